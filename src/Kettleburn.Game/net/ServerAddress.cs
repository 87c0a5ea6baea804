using System.Net;
using System.Reflection;

namespace Kettleburn.Game.Common;

/// <summary>
/// Which game server the game talks to, and whether it may: an HTTPS address, or plain HTTP to this
/// machine only (local development with our own server). Anything else is refused and never contacted,
/// since the requests carry the player's identifier and the login its password.
/// </summary>
public static class ServerAddress
{
    public const string EnvironmentVariable = "KETTLEBURN_SERVER";

    /// <summary>The address this build was made with (empty: none, the game plays offline).</summary>
    public static string BuildDefault =>
        typeof(ServerAddress).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "KettleburnServer")?.Value ?? "";

    /// <summary>The command line wins over the environment, which wins over the build's default; blank counts as not given.</summary>
    public static string Choose(string? commandLine, string? environment, string buildDefault) =>
        !string.IsNullOrWhiteSpace(commandLine) ? commandLine.Trim()
        : !string.IsNullOrWhiteSpace(environment) ? environment.Trim()
        : buildDefault.Trim();

    /// <summary>The address as a base URL ending with "/", or why it cannot be used.</summary>
    public static bool TryAccept(string text, out string baseUrl, out string problem)
    {
        baseUrl = "";
        problem = "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            problem = "it is not an http or https address";
        else if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
            problem = "plain http is only for a server on this machine (127.0.0.1, ::1 or localhost); use https";
        else if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
            problem = "a server address has no query or fragment";
        else if (uri.UserInfo.Length > 0)
            problem = "a server address carries no user name or password";
        if (problem.Length > 0) return false;
        var url = uri!.AbsoluteUri;
        baseUrl = url.EndsWith('/') ? url : url + "/";
        return true;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
