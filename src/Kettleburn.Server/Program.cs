/*
 * Parses the command line, opens the store and runs one command, whose result is the process exit
 * code. Main only supplies the real console and environment; RunAsync takes them as parameters, so
 * it can be driven with others. The order matters: words are checked first, settings are completed
 * next, and the store is migrated before any command uses it. Usage errors return 2 and a store
 * that cannot be opened returns 1.
 */
using Kettleburn.Server.Accounts;
using Kettleburn.Server.Admin;
using Kettleburn.Server.Hosting;
using Kettleburn.Server.Storage;

namespace Kettleburn.Server;

public static class Program
{
    public static async Task<int> Main(string[] args) =>
        await RunAsync(args, Environment.GetEnvironmentVariable, Console.In, Console.Out, Console.Error);

    public static async Task<int> RunAsync(string[] args, Func<string, string?> environment, TextReader input, TextWriter output,
        TextWriter errors, ServerSettings? baseSettings = null)
    {
        var command = CommandLine.Parse(args, environment, out var parseError);
        if (command is null || command.Words.Count == 0)
        {
            errors.WriteLine(command is null ? parseError : "no command given");
            errors.WriteLine(AdminCommands.Usage);
            return 2;
        }

        // Checked before the store is created, so a mistyped command does not touch or migrate any
        // data.
        if (!IsKnown(command.Words)) return Unknown(errors, string.Join(' ', command.Words));

        var settings = baseSettings ?? new ServerSettings();
        // A directory in the base settings wins. Otherwise the keys sit beside the data: a data
        // directory of /srv/k gives /srv/k/keys.
        settings = settings with { KeysDirectory = settings.KeysDirectory ?? Path.Combine(command.DataDirectory, "keys") };
        // Here the option wins over the base settings, the reverse of the keys directory above.
        if (command.Option("--public-url") is { } publicUrl) settings = settings with { PublicUrl = publicUrl };

        await using var store = StoreFactory.Create(command.DataDirectory, command.Option("--postgres"));
        try
        {
            await store.MigrateAsync();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            errors.WriteLine($"cannot open the store ({store.Name}): {e.Message}");
            return 1;
        }

        using var logs = LoggerFactory.Create(builder => builder.AddSimpleConsole(o => o.SingleLine = true));
        // Used by the admin commands; serve gets a separate AccountService from the container that
        // ServerApp builds.
        var accounts = new AccountService(store, settings, TimeProvider.System, new PasswordHasher(settings.PasswordIterations),
            logs.CreateLogger<AccountService>());
        var admin = new AdminCommands(store, settings, accounts, output, errors);
        var words = command.Words;
        // Keep these arms in step with IsKnown. A command added only here is refused above, and
        // one added only there opens and migrates the store before it ends in Unknown.
        return (words[0], words.Count) switch
        {
            ("serve", 1) => await Serve.RunAsync(command, settings, store, output, errors),
            ("account", 3) when words[1] == "add" => await admin.AddAccountAsync(words[2], input),
            ("account", 3) when words[1] == "verify" => await admin.VerifyAccountAsync(words[2]),
            ("account", 2) when words[1] == "list" => await admin.ListAccountsAsync(),
            ("coins", 4) when words[1] == "grant" => await admin.GrantCoinsAsync(words[2], words[3]),
            ("outbox", 1) => await admin.ListOutboxAsync(),
            ("stats", 1) => await admin.StatsAsync(),
            _ => Unknown(errors, string.Join(' ', words)),
        };
    }

    /// <summary>
    /// Needs at least one word, which RunAsync has checked. The count is part of the match:
    /// "account list" passes with two words, while "account list x" has three and fails because its
    /// second word is neither add nor verify.
    /// </summary>
    private static bool IsKnown(IReadOnlyList<string> words) => (words[0], words.Count) switch
    {
        ("serve" or "outbox" or "stats", 1) => true,
        ("account", 3) => words[1] is "add" or "verify",
        ("account", 2) => words[1] == "list",
        ("coins", 4) => words[1] == "grant",
        _ => false,
    };

    private static int Unknown(TextWriter errors, string words)
    {
        errors.WriteLine($"unknown command: {words}");
        errors.WriteLine(AdminCommands.Usage);
        return 2;
    }
}
