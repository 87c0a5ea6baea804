using System.Text.Json.Serialization;

namespace Kettleburn.Server.Accounts;

public enum LoginStatusCode
{
    Success = 0,
    Failure = 1,
    LockedOut = 2,
    RequiresVerification = 3,
}

/// <summary>The login answer; the game matches the member names exactly, so they are fixed here.</summary>
public sealed record LoginResult(
    [property: JsonPropertyName("Status")] LoginStatusCode Status,
    [property: JsonPropertyName("Date")] DateTime Date,
    [property: JsonPropertyName("UID")] string UID,
    [property: JsonPropertyName("GameLevel")] int GameLevel);
