/*
 * Starts the server through the serve command's own path, with a certificate file, to check HTTPS
 * and the handling of a certificate that cannot be read. InitializeAsync writes a self-signed
 * certificate to a password-protected file in a temporary folder, and the tests hand its path to
 * Serve.StartAsync through a parsed command line. A good start returns a running app, while a
 * failed one returns null and writes the reason to the given writer.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Kettleburn.Server.Admin;
using Kettleburn.Server.Storage;

namespace Kettleburn.Server.Tests;

public sealed class ServeTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-serve-test").FullName;
    private SqlGameStore store = null!;
    private X509Certificate2 certificate = null!;
    private string certificatePath = "";

    public async Task InitializeAsync()
    {
        store = StoreFactory.Create(folder, null);
        await store.MigrateAsync();
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Valid from a day ago until a day ahead, so the certificate is in force for the whole
        // run.
        certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        certificatePath = Path.Combine(folder, "server.pfx");
        await File.WriteAllBytesAsync(certificatePath, certificate.Export(X509ContentType.Pfx, "pfx secret"));
    }

    public async Task DisposeAsync()
    {
        await store.DisposeAsync();
        certificate.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The password reaches the parser through the variable lookup, not as an argument, and any
    /// other variable reads as unset. The arguments must be valid, since a null result is not
    /// handled.
    /// </summary>
    private static CommandLine Parse(string password, params string[] args) =>
        CommandLine.Parse(["serve", .. args], name => name == CommandLine.CertificatePasswordVariable ? password : null, out _)!;

    [Fact]
    public async Task With_a_certificate_the_server_answers_over_https_with_that_certificate()
    {
        var command = Parse("pfx secret", "--cert", certificatePath, "--urls", "http://127.0.0.1:0;https://127.0.0.1:0");

        await using var app = await Serve.StartAsync(command, TestServer.TestSettings(), store, TextWriter.Null);

        // Both addresses ask for port 0, so the actual HTTPS port has to be taken from the running
        // app.
        var https = Assert.Single(app!.Urls, u => u.StartsWith("https://"));
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == certificate.Thumbprint,
        };
        using var client = new HttpClient(handler);
        using var request = new HttpRequestMessage(HttpMethod.Get, https + "/pz/ping");
        request.Headers.Add("UID", TestServer.NewUid());
        Assert.Equal("true", await (await client.SendAsync(request)).Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The first case has a real file and a wrong password, the second the right password and no
    /// file. Both must end in the same message, without the password in it.
    /// </summary>
    [Theory]
    [InlineData("wrong secret", true, "cannot read the certificate")]
    [InlineData("pfx secret", false, "cannot read the certificate")]
    public async Task An_unreadable_certificate_stops_the_start_with_a_message(string password, bool realFile, string message)
    {
        var errors = new StringWriter();
        var command = Parse(password, "--cert", realFile ? certificatePath : Path.Combine(folder, "missing.pfx"), "--urls", "https://127.0.0.1:0");

        Assert.Null(await Serve.StartAsync(command, TestServer.TestSettings(), store, errors));
        Assert.Contains(message, errors.ToString());
        Assert.DoesNotContain(password, errors.ToString());
    }
}
