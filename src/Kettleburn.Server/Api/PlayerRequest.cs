using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace Kettleburn.Server.Api;

/// <summary>Reads the parts of a game call: the "UID" header and the query values.</summary>
public static class PlayerRequest
{
    public const string UidHeader = "UID";

    /// <summary>A player id is a GUID in its 36-character hyphenated form; it is kept in lower case.</summary>
    public static bool TryReadUid(HttpRequest request, out string uid)
    {
        uid = "";
        if (!request.Headers.TryGetValue(UidHeader, out var values) || values.Count != 1) return false;
        var text = values[0];
        if (text is not { Length: 36 } || !Guid.TryParseExact(text, "D", out var id)) return false;
        uid = id.ToString("D");
        return true;
    }

    public static bool TryReadLevel(HttpRequest request, int maxLevel, out int level)
    {
        level = 0;
        return TrySingle(request.Query["level"], out var text)
            && text.Length <= 9
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out level)
            && level >= 1 && level <= maxLevel;
    }

    /// <summary>The level token the game sends back as "v"; it may be empty (the first level of a run).</summary>
    public static string ReadToken(HttpRequest request) => TrySingle(request.Query["v"], out var text) ? text : "";

    private static bool TrySingle(StringValues values, out string text)
    {
        text = values.Count == 1 ? values[0] ?? "" : "";
        return values.Count == 1;
    }
}
