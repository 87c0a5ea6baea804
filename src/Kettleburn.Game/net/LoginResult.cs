using System.Text.Json;

/// <summary>How a login went, as the server answers it.</summary>
public enum LoginStatusCode
{
    Success = 0,
    Failure = 1,
    LockedOut = 2,
    RequiresVerification = 3,
}

/// <summary>The server's answer to a login; members are matched by their exact names.</summary>
public sealed record LoginResult(LoginStatusCode Status, DateTime? Date, string UID, int GameLevel)
{
    /// <summary>The answer read, or null when it is not a login answer at all (an error page, garbage).</summary>
    public static LoginResult? Read(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("Status", out var status) || !status.TryGetInt32(out var code)) return null;
            var uid = root.TryGetProperty("UID", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString()! : "";
            var level = root.TryGetProperty("GameLevel", out var l) && l.TryGetInt32(out var n) ? n : 0;
            DateTime? date = root.TryGetProperty("Date", out var d) && d.ValueKind == JsonValueKind.String && d.TryGetDateTime(out var t) ? t : null;
            return new LoginResult((LoginStatusCode)code, date, uid, level);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
