/*
 * Runs the server's command line in process and checks its exit codes, its printed text and what
 * ends up in the store. RunAsync passes each command the test's own data folder, so successive
 * commands in a test build on each other's data, and WithStoreAsync opens that same data directly.
 * xUnit creates a new instance for every test case, so accounts and coins do not carry over, and
 * Dispose removes the folder. The exit codes checked are 0 for done, 1 for a refused command and 2
 * for wrong usage.
 */
using Kettleburn.Server.Admin;
using Kettleburn.Server.Hosting;
using Kettleburn.Server.Storage;

namespace Kettleburn.Server.Tests;

public sealed class AdminCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-admin-test").FullName;
    /// <summary>
    /// Handed to the program as its variable lookup in place of the process environment; a name not
    /// set here reads as null.
    /// </summary>
    private readonly Dictionary<string, string> environment = [];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed record Run(int Code, string Output, string Errors);

    /// <summary>
    /// The line is split at spaces, so no argument can contain one; a password with spaces goes in
    /// through the input text. An empty line leaves only the data folder option.
    /// </summary>
    private async Task<Run> RunAsync(string line, string input = "")
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Append("--data-dir").Append(folder).ToArray();
        var code = await Program.RunAsync(args, name => environment.GetValueOrDefault(name), new StringReader(input), output, errors,
            new ServerSettings { PasswordIterations = TestServer.TestIterations });
        return new Run(code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The store is open only while the callback runs and is disposed before the next command opens
    /// the data for itself.
    /// </summary>
    private async Task<T> WithStoreAsync<T>(Func<SqlGameStore, Task<T>> look)
    {
        await using var store = StoreFactory.Create(folder, null);
        return await look(store);
    }

    [Fact]
    public async Task An_account_added_with_the_password_on_standard_input_logs_in_once_verified()
    {
        var added = await RunAsync("account add Ann@Example.org", "a long passphrase\n");
        Assert.Equal(0, added.Code);
        // The password must not be echoed on either stream.
        Assert.DoesNotContain("a long passphrase", added.Output + added.Errors);

        var outbox = await RunAsync("outbox");
        Assert.Contains("ann@example.org", outbox.Output);
        Assert.Contains("/Account/Verify?token=", outbox.Output);
        Assert.Contains("no", (await RunAsync("account list")).Output.Split('\n').Single(l => l.StartsWith("ann@")));

        Assert.Equal(0, (await RunAsync("account verify ANN@example.org")).Code);

        var row = (await RunAsync("account list")).Output.Split('\n').Single(l => l.StartsWith("ann@"));
        Assert.Contains("yes", row);
        // Opened on the same folder, so the login is tested against what the commands wrote. The
        // server is declared last and therefore disposed before the store it uses.
        await using var store = StoreFactory.Create(folder, null);
        await using var server = await TestServer.StartAsync(store);
        Assert.Contains("\"Status\":0", (await server.LoginAsync("ann@example.org", "a long passphrase")).Body);
    }

    /// <summary>
    /// The four rows with a well-formed UID differ only in the amount. No account exists in the
    /// fresh folder, yet the reason expected is the amount's range and not a missing account.
    /// </summary>
    [Theory]
    [InlineData("account add ann@example.org", "", "no password")]
    [InlineData("account add ann@example.org", "short\n", "at least 12")]
    [InlineData("account add not-an-address", "a long passphrase\n", "not a valid")]
    [InlineData("account verify nobody@example.org", "", "no account")]
    [InlineData("coins grant nobody@example.org 10", "", "no account")]
    [InlineData("coins grant player-7 10", "", "36-character UID")]
    [InlineData("coins grant 0f8fad5b-d9cb-469f-a165-70867728950e 0", "", "from 1 to")]
    [InlineData("coins grant 0f8fad5b-d9cb-469f-a165-70867728950e -5", "", "from 1 to")]
    [InlineData("coins grant 0f8fad5b-d9cb-469f-a165-70867728950e 1000001", "", "from 1 to")]
    [InlineData("coins grant 0f8fad5b-d9cb-469f-a165-70867728950e lots", "", "from 1 to")]
    public async Task A_refused_command_says_why_and_exits_1(string line, string input, string reason)
    {
        var run = await RunAsync(line, input);

        Assert.Equal(1, run.Code);
        Assert.Contains(reason, run.Errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("serve now")]
    [InlineData("account")]
    [InlineData("account remove ann@example.org")]
    [InlineData("coins take x 1")]
    [InlineData("stats --verbose")]
    public async Task An_unknown_command_prints_the_usage_exits_2_and_creates_no_data(string line)
    {
        var run = await RunAsync(line);

        Assert.Equal(2, run.Code);
        Assert.Contains("usage:", run.Errors);
        // The folder itself exists already, so finding it empty shows that the command line was
        // rejected before any database was created.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public async Task Coins_granted_by_address_or_by_uid_reach_the_same_player_and_show_in_the_stats()
    {
        await RunAsync("account add ann@example.org", "a long passphrase\n");
        // The UID is made when the account is added, so it has to be read back from the store.
        var uid = (await WithStoreAsync(s => s.FindAccountAsync("ann@example.org")))!.Uid;

        Assert.Equal(0, (await RunAsync("coins grant ann@example.org 250")).Code);
        // In upper case, to show that the case of a UID does not matter.
        Assert.Equal(0, (await RunAsync($"coins grant {uid.ToUpperInvariant()} 50")).Code);

        // Both grants arrive in one claim, 250 + 50 = 300. The claim has to come before the stats,
        // which would otherwise count the coins as waiting.
        Assert.Equal(300, await WithStoreAsync(s => s.ClaimCoinsAsync(uid, DateTimeOffset.UtcNow)));
        var stats = (await RunAsync("stats")).Output;
        Assert.Contains("300 granted, 300 claimed, 0 waiting", stats);
        Assert.Contains("1 (0 verified)", stats);
    }

    [Fact]
    public async Task The_data_folder_can_come_from_the_environment()
    {
        // Not created here, so the command has to make it. It lies inside the test's folder and is
        // deleted along with it.
        var elsewhere = Path.Combine(folder, "from-env");
        environment["KETTLEBURN_SERVER_DATA_DIR"] = elsewhere;
        var output = new StringWriter();

        // Called directly because RunAsync would add a data folder option, and the variable would
        // not be what is tested.
        var code = await Program.RunAsync(["stats"], name => environment.GetValueOrDefault(name), TextReader.Null, output, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(elsewhere, StoreFactory.DatabaseFileName)));
        Assert.Contains(elsewhere, output.ToString());
    }

    /// <summary>
    /// In the last row the list is split at the semicolon, trimmed, and its blank entry dropped;
    /// what remains has no https address, so the certificate adds the default one. The row before
    /// it already names one, and nothing is added.
    /// </summary>
    [Theory]
    [InlineData(null, false, "http://127.0.0.1:5080/")]
    [InlineData(null, true, "http://127.0.0.1:5080/ https://127.0.0.1:5443/")]
    [InlineData("http://0.0.0.0:80/", false, "http://0.0.0.0:80/")]
    [InlineData("http://0.0.0.0:80/;https://0.0.0.0:443/", true, "http://0.0.0.0:80/ https://0.0.0.0:443/")]
    [InlineData(" http://a:1/ ; ", true, "http://a:1/ https://127.0.0.1:5443/")]
    public void Serve_listens_on_the_given_addresses_and_adds_https_once_a_certificate_is_set(string? urls, bool certificate, string expected)
    {
        Assert.Equal(expected.Split(' '), Serve.ListenAddresses(urls, certificate));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    public async Task A_bad_option_prints_the_usage(string option)
    {
        var errors = new StringWriter();

        // RunAsync is bypassed here too: the folder option it appends would follow the bare
        // --data-dir, which must stay last and without a value.
        Assert.Equal(2, await Program.RunAsync(["stats", option], _ => null, TextReader.Null, TextWriter.Null, errors));
        Assert.Contains("usage:", errors.ToString());
    }
}
