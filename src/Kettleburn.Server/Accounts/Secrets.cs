using System.Security.Cryptography;
using System.Text;

namespace Kettleburn.Server.Accounts;

/// <summary>Tokens handed out (level tokens, verification links) and the only form in which the store keeps them.</summary>
public static class Secrets
{
    /// <summary>256 random bits as 64 lower-case hex digits: safe in a URL without encoding.</summary>
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static string HashToken(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static bool IsTokenShaped(string? text) =>
        text is { Length: 64 } && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    public static string NewPlayerId() => Guid.NewGuid().ToString("D");
}
