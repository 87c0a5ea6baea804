/*
 * Carries out the account, coin, outbox and statistics commands for an operator at a terminal.
 * Each command writes its results to output and its complaints to errors, and returns 0 for
 * success or 1 for failure, for use as an exit code. Adding an account goes through AccountService
 * and so follows the same rules as any other registration; the rest call the store directly.
 * Addresses are normalized before a lookup, so case and outer blanks do not matter.
 */
using System.Globalization;
using Kettleburn.Server.Accounts;
using Kettleburn.Server.Api;
using Kettleburn.Server.Hosting;
using Kettleburn.Server.Storage;

namespace Kettleburn.Server.Admin;

/// <summary>The administration commands, straight on the store, without a running server.</summary>
public sealed class AdminCommands(IGameStore store, ServerSettings settings, AccountService accounts, TextWriter output, TextWriter errors)
{
    /// <summary>
    /// Kept by hand: a new command or option has to be added here too.
    /// </summary>
    public const string Usage = """
        usage: kettleburn-server COMMAND [--data-dir DIR] [--postgres CONNECTION-STRING]
          serve [--urls URL[;URL]] [--cert FILE.pfx] [--public-url URL]
          account add EMAIL          (the password is read from standard input)
          account verify EMAIL
          account list
          coins grant EMAIL|UID AMOUNT
          outbox
          stats
        """;

    public async Task<int> AddAccountAsync(string email, TextReader input)
    {
        var password = PasswordInput.Read(input, output);
        // Without a password the command ends before the store is touched.
        if (password is null)
        {
            errors.WriteLine("no password given on standard input");
            return 1;
        }
        // This becomes the base of the verification link, so the setting should name the address
        // under which players reach the server; otherwise the default is used.
        var publicUrl = new Uri(settings.PublicUrl ?? Serve.DefaultUrl);
        var outcome = await accounts.RegisterAsync(email, password, publicUrl, CancellationToken.None);
        switch (outcome)
        {
            case RegistrationOutcome.Created:
                output.WriteLine($"Account {EmailAddress.Normalize(email)} created; its verification link is in the outbox.");
                return 0;
            // Said openly to the operator. RegisterAsync has by then also put its note to the
            // address in the outbox.
            case RegistrationOutcome.AlreadyExists:
                errors.WriteLine($"{EmailAddress.Normalize(email)} already has an account");
                return 1;
            case RegistrationOutcome.InvalidEmail:
                errors.WriteLine("not a valid e-mail address");
                return 1;
            case RegistrationOutcome.PasswordTooShort:
                errors.WriteLine($"the password needs at least {settings.MinPasswordLength} characters");
                return 1;
            // Stands for PasswordTooLong, the only outcome left. A new outcome would end up here
            // with the wrong message unless it gets a case of its own.
            default:
                errors.WriteLine($"the password may have at most {settings.MaxPasswordLength} characters");
                return 1;
        }
    }

    public async Task<int> VerifyAccountAsync(string email)
    {
        // Marks the address as verified without its token, for when the link cannot be used. A
        // false answer is reported as a missing account.
        if (await store.MarkVerifiedAsync(EmailAddress.Normalize(email)))
        {
            output.WriteLine($"{EmailAddress.Normalize(email)} is verified.");
            return 0;
        }
        errors.WriteLine($"no account for {EmailAddress.Normalize(email)}");
        return 1;
    }

    public async Task<int> ListAccountsAsync()
    {
        var list = await store.ListAccountsAsync();
        // The widths must match those of the rows below. A UID fills its 36 characters exactly,
        // while a longer address is not cut but pushes its row to the right.
        output.WriteLine($"{"e-mail",-36} {"UID",-36} {"verified",-8} created");
        foreach (var account in list)
            output.WriteLine($"{account.Email,-36} {account.Uid,-36} {(account.Verified ? "yes" : "no"),-8} {account.Created:u}");
        output.WriteLine($"{list.Count} account(s)");
        return 0;
    }

    public async Task<int> GrantCoinsAsync(string target, string amountText)
    {
        // NumberStyles.None takes digits only, so "-5", "+5", "1,000" and " 5" all fail, as does a
        // number too large for int. "0" parses but is stopped by the lower bound.
        if (!int.TryParse(amountText, NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount < 1
            || amount > settings.MaxCoinGrant)
        {
            errors.WriteLine($"the amount must be a whole number from 1 to {settings.MaxCoinGrant}");
            return 1;
        }
        var uid = await ResolvePlayerAsync(target);
        // ResolvePlayerAsync has already written the reason, so nothing is added here.
        if (uid is null) return 1;
        // A second limit besides the one on a single grant: the store refuses when the player's
        // unclaimed coins would pass MaxPendingCoins, and then nothing is reported as granted.
        if (!await store.GrantCoinsAsync(uid, amount, settings.MaxPendingCoins, DateTimeOffset.UtcNow))
        {
            errors.WriteLine($"{uid} would have more than {settings.MaxPendingCoins} unclaimed coins");
            return 1;
        }
        output.WriteLine($"Granted {amount} coins to {uid}; the game claims them at its next poll.");
        return 0;
    }

    public async Task<int> ListOutboxAsync()
    {
        var messages = await store.ListOutboxAsync();
        foreach (var message in messages)
            output.WriteLine($"{message.Created:u}  to {message.To}  \"{message.Subject}\"\n    {message.Body}");
        output.WriteLine($"{messages.Count} message(s)");
        return 0;
    }

    public async Task<int> StatsAsync()
    {
        var stats = await store.StatsAsync();
        output.WriteLine($"store            {Serve.StoreName(store)}");
        output.WriteLine($"players          {stats.Players}");
        output.WriteLine($"accounts         {stats.Accounts} ({stats.VerifiedAccounts} verified)");
        output.WriteLine($"level tokens     {stats.TokensIssued} issued, {stats.TokensUsed} used");
        // Waiting coins are worked out here as granted minus claimed: 500 granted and 420 claimed
        // leave 80.
        output.WriteLine($"coins            {stats.CoinsGranted} granted, {stats.CoinsClaimed} claimed, {stats.CoinsGranted - stats.CoinsClaimed} waiting");
        output.WriteLine($"outbox messages  {stats.OutboxMessages}");
        return 0;
    }

    private async Task<string?> ResolvePlayerAsync(string target)
    {
        // An "@" marks the target as an address, since a UID cannot contain one; the account found
        // supplies the UID.
        if (target.Contains('@'))
        {
            var account = await store.FindAccountAsync(EmailAddress.Normalize(target));
            if (account is null) errors.WriteLine($"no account for {EmailAddress.Normalize(target)}");
            return account?.Uid;
        }
        // Returns the UID in lower case, the form in which NewPlayerId makes them, so an
        // upper-case entry still matches. It is checked for shape only, not looked up in the
        // store.
        if (target.Length == 36 && Guid.TryParseExact(target, "D", out var id)) return id.ToString("D");
        errors.WriteLine("give an e-mail address or a 36-character UID");
        return null;
    }
}
