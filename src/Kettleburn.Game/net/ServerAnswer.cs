using System.Globalization;

namespace Kettleburn.Game.Common;

/// <summary>How the game reads the server's plain-text answers, and forms the queries it sends.</summary>
public static class ServerAnswer
{
    /// <summary>"true" or "false" in any letter case, white space around ignored; null for anything else.</summary>
    public static bool? ReadBool(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "true" => true,
        "false" => false,
        _ => null,
    };

    /// <summary>A decimal 32-bit whole number with an optional sign, white space around ignored; null for anything else.</summary>
    public static int? ReadInt(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>Name=value pairs joined by "&amp;", every name and value URL-encoded, so no value can change the query.</summary>
    public static string Query(params (string Name, string Value)[] pairs) =>
        string.Join("&", pairs.Select(p => Uri.EscapeDataString(p.Name) + "=" + Uri.EscapeDataString(p.Value)));
}
