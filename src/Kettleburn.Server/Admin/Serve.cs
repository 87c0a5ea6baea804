/*
 * Turns the parsed command line into a running web server and keeps it up until shutdown.
 * StartAsync works out the addresses, loads the certificate, has ServerApp build the application
 * and then starts it. RunAsync adds the console line, the wait for shutdown and the exit code.
 * Expected failures are written to the error writer and come back as null, which RunAsync turns
 * into exit code 1.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Kettleburn.Server.Hosting;
using Kettleburn.Server.Storage;

namespace Kettleburn.Server.Admin;

/// <summary>The `serve` command: the HTTP server on the given addresses, HTTPS too once a certificate is set.</summary>
public static class Serve
{
    public const string DefaultUrl = "http://127.0.0.1:5080/";
    public const string DefaultHttpsUrl = "https://127.0.0.1:5443/";

    public static async Task<int> RunAsync(CommandLine command, ServerSettings settings, IGameStore store, TextWriter output, TextWriter errors)
    {
        // Disposes the application after the wait below ends; await using accepts null, so the
        // early return is fine.
        await using var app = await StartAsync(command, settings, store, errors);
        if (app is null) return 1;
        output.WriteLine($"Kettleburn server on {string.Join(", ", app.Urls)} with {StoreName(store)}. Ctrl+C stops it.");
        await app.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>The started server, or null once the reason it cannot start has been written.</summary>
    public static async Task<WebApplication?> StartAsync(CommandLine command, ServerSettings settings, IGameStore store, TextWriter errors,
        Action<WebApplicationBuilder>? configure = null)
    {
        // Depends on whether a certificate is named, not on whether it loads; a load failure
        // returns before the addresses are used.
        var urls = ListenAddresses(command.Option("--urls"), command.Option("--cert") is not null);
        X509Certificate2? certificate;
        try
        {
            certificate = LoadCertificate(command.Option("--cert"), command.CertificatePassword);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            errors.WriteLine($"cannot read the certificate {command.Option("--cert")}: {e.Message}");
            return null;
        }
        var app = ServerApp.Build(settings, store, configure: builder =>
        {
            // Applies to HTTPS endpoints that set no certificate of their own. It has to be
            // registered before the application is built, hence the callback.
            if (certificate is not null)
                builder.WebHost.ConfigureKestrel(kestrel => kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate));
            configure?.Invoke(builder);
        });
        // Addresses must be added before StartAsync, which is when the server binds them.
        foreach (var url in urls) app.Urls.Add(url);
        try
        {
            await app.StartAsync();
            // From here the caller owns the application and must dispose it; on the failures
            // caught below it is disposed here.
            return app;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException or UriFormatException)
        {
            errors.WriteLine($"cannot listen on {string.Join(", ", urls)}: {e.Message}");
            await app.DisposeAsync();
            return null;
        }
    }

    public static IReadOnlyList<string> ListenAddresses(string? urls, bool hasCertificate)
    {
        var list = (urls ?? DefaultUrl).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        if (hasCertificate && !list.Any(u => u.StartsWith("https:", StringComparison.OrdinalIgnoreCase))) list.Add(DefaultHttpsUrl);
        return list;
    }

    private static X509Certificate2? LoadCertificate(string? path, string? password) =>
        path is null ? null : X509CertificateLoader.LoadPkcs12FromFile(path, password);

    public static string StoreName(IGameStore store) => store is SqlGameStore sql ? sql.Name : store.GetType().Name;
}
