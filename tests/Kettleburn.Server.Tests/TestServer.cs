/*
 * Hosts the complete server inside the test process, with requests passed in memory instead of
 * over a socket. StartAsync prepares a temporary database, a fake clock and a log collector,
 * builds the app around them and returns them together, so that a test can send requests, move
 * time and inspect the results. The helper methods wrap the calls that tests repeat, such as
 * logging in or starting a level. A test disposes the server at the end, which also removes the
 * folder.
 */
using System.Net;
using Kettleburn.Server.Accounts;
using Kettleburn.Server.Hosting;
using Kettleburn.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Kettleburn.Server.Tests;

/// <summary>The whole server in memory on a fresh SQLite file, with a clock the test moves and every log line kept.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// A small count keeps password hashing cheap, since each registration and login in a test pays
    /// for it.
    /// </summary>
    public const int TestIterations = 1_000;

    private readonly WebApplication app;
    private readonly string folder;

    private TestServer(WebApplication app, string folder, SqlGameStore store, FakeTimeProvider clock, LogCapture logs)
    {
        this.app = app;
        this.folder = folder;
        Store = store;
        Clock = clock;
        Logs = logs;
        Client = app.GetTestClient();
    }

    public HttpClient Client { get; }
    /// <summary>
    /// The SQLite store created in StartAsync, even when the server was given an override; in that
    /// case it does not show what the server writes.
    /// </summary>
    public SqlGameStore Store { get; }
    public FakeTimeProvider Clock { get; }
    public LogCapture Logs { get; }
    public IServiceProvider Services => app.Services;

    public static Task<TestServer> StartAsync(IGameStore? storeOverride = null) => StartAsync(TestSettings(), storeOverride);

    /// <summary>
    /// The fixed PublicUrl makes the links in messages predictable, and tests match on this host.
    /// </summary>
    public static ServerSettings TestSettings() => new() { PasswordIterations = TestIterations, PublicUrl = "http://game.test/" };

    public static async Task<TestServer> StartAsync(ServerSettings settings, IGameStore? storeOverride = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        var folder = Directory.CreateTempSubdirectory("kettleburn-server-test").FullName;
        var store = StoreFactory.Create(folder, null);
        await store.MigrateAsync();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        var logs = new LogCapture();
        var app = ServerApp.Build(settings, storeOverride ?? store, clock, builder =>
        {
            builder.WebHost.UseTestServer();
            builder.Logging.AddProvider(logs);
            // Runs after the in-memory host and the log collector are registered, so a test's own
            // settings are applied on top of them.
            configure?.Invoke(builder);
        });
        await app.StartAsync();
        return new TestServer(app, folder, store, clock, logs);
    }

    public static string NewUid() => Guid.NewGuid().ToString("D");

    /// <summary>
    /// Adds the UID without header validation, so that tests can send malformed values too; null
    /// sends no header at all. The caller owns the response.
    /// </summary>
    public Task<HttpResponseMessage> GetAsync(string path, string? uid)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (uid is not null) request.Headers.TryAddWithoutValidation("UID", uid);
        return Client.SendAsync(request);
    }

    public async Task<(HttpStatusCode Status, string Body)> CallAsync(string path, string? uid)
    {
        using var response = await GetAsync(path, uid);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Fails the test at once unless the answer is 200, so that an error page is not passed on as a
    /// level token.
    /// </summary>
    public async Task<string> StartLevelAsync(string uid, int level)
    {
        var (status, token) = await CallAsync($"/pz/StartLevel?v=&level={level}", uid);
        Assert.Equal(HttpStatusCode.OK, status);
        return token;
    }

    public async Task<(HttpStatusCode Status, string Body)> LoginAsync(string email, string password)
    {
        using var response = await Client.PostAsync("/Account/APILogin",
            new FormUrlEncodedContent([new("Email", email), new("Password", password)]));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>A verified account the way the admin makes one.</summary>
    public async Task<Account> AddVerifiedAccountAsync(string email, string password)
    {
        // Registers through the service, so the password is hashed as usual, then sets the
        // verified flag in the store. The same address string is used for both, so it must already
        // be in the form the store keeps.
        var accounts = Services.GetRequiredService<AccountService>();
        Assert.Equal(RegistrationOutcome.Created, await accounts.RegisterAsync(email, password, new Uri("http://game.test/"), default));
        Assert.True(await Store.MarkVerifiedAsync(email));
        return (await Store.FindAccountAsync(email))!;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.DisposeAsync();
        await Store.DisposeAsync();
        // A file still in use makes the delete throw an IOException. The folder is then left
        // behind rather than failing a test that has passed.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// Collects the log lines of every category in one list. Requests log from several threads, so the
/// list is touched only under its lock.
/// </summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Returns a copy made under the lock, so a test can search it while the server goes on
            // logging.
            lock (lines) return lines.ToList();
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private void Add(string line)
    {
        lock (lines) lines.Add(line);
    }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Appends the exception text to the line, so searches for a link or a password cover
        /// exceptions as well as messages.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            owner.Add($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
