/*
 * Handles the three steps of an account: registering, confirming the address and logging in.
 * RegisterAsync stores a new account with only the hash of its token and puts the link in the
 * outbox, VerifyAsync hashes the token that comes back to find it, and LoginAsync succeeds only
 * once that is done. State lives in the store; the service itself keeps just its collaborators and
 * one decoy hash.
 */
using Kettleburn.Server.Hosting;
using Kettleburn.Server.Storage;

namespace Kettleburn.Server.Accounts;

public enum RegistrationOutcome
{
    Created,
    AlreadyExists,
    InvalidEmail,
    PasswordTooShort,
    PasswordTooLong,
}

/// <summary>Logins, registrations and verification links. An unknown address and a wrong password look the
/// same from outside: the same answer, the same hashing work, the same failure count.</summary>
public sealed class AccountService
{
    private readonly IGameStore store;
    private readonly ServerSettings settings;
    private readonly TimeProvider time;
    private readonly ILogger<AccountService> log;
    private readonly PasswordHasher hasher;
    private readonly string decoyHash;

    public AccountService(IGameStore store, ServerSettings settings, TimeProvider time, PasswordHasher hasher, ILogger<AccountService> log)
    {
        this.store = store;
        this.settings = settings;
        this.time = time;
        this.log = log;
        this.hasher = hasher;
        // Made once with the hasher's current iteration count, so checking against it costs the
        // same as checking an up-to-date hash.
        decoyHash = hasher.DecoyHash();
    }

    public async Task<LoginResult> LoginAsync(string rawEmail, string password, CancellationToken ct)
    {
        var now = time.GetUtcNow();
        var email = EmailAddress.Normalize(rawEmail);
        // A malformed address cannot belong to an account, so the store is not asked, but the
        // hashing below still runs.
        var wellFormed = EmailAddress.IsValid(email);
        var account = wellFormed ? await store.FindAccountAsync(email, ct) : null;
        var lockedUntil = wellFormed ? await store.LockedUntilAsync(email, now, ct) : null;

        // Hash even when there is no account or it is locked, so the time taken tells nothing.
        var passwordMatches = hasher.Verify(password, account?.PasswordHash ?? decoyHash) && account is not null;

        // Tested before the password result, so even the right password is refused during a lock.
        // Returning here also means that tries made while locked are not recorded as further
        // failures.
        if (lockedUntil is not null)
        {
            log.LogWarning("Login refused for {Email}: locked until {Until:u}", email, lockedUntil);
            return Answer(LoginStatusCode.LockedOut, now);
        }
        if (!passwordMatches)
        {
            // Failures are counted by address, whether or not it has an account.
            if (wellFormed) await store.RecordLoginFailureAsync(email, now, settings.LoginPolicy, ct);
            log.LogInformation("Login failed for {Email}", wellFormed ? email : "(malformed address)");
            return Answer(LoginStatusCode.Failure, now);
        }

        // The password was right, so the count is cleared even if the address still waits for
        // verification. That status is given only at this point, after a matching password.
        await store.ClearLoginFailuresAsync(email, ct);
        if (!account!.Verified)
        {
            log.LogInformation("Login of {Email} waits for the address to be verified", email);
            return Answer(LoginStatusCode.RequiresVerification, now);
        }
        // The plain password is at hand only during a login, so this is where an old hash can be
        // replaced: one stored with 100,000 iterations is redone when the hasher is set to
        // 600,000.
        if (hasher.NeedsRehash(account.PasswordHash)) await store.UpdatePasswordHashAsync(email, hasher.Hash(password), ct);

        var progress = await store.FindPlayerAsync(account.Uid, ct);
        log.LogInformation("Login of {Email} as {Uid}", email, account.Uid);
        // A player with no saved progress starts at level 1, and one who has started level 7 gets
        // 7.
        return new LoginResult(LoginStatusCode.Success, now.UtcDateTime, account.Uid, Math.Max(1, progress?.HighestStarted ?? 0));
    }

    /// <summary>
    /// Refusals carry an empty UID and level 0, so no account data goes with them.
    /// </summary>
    private static LoginResult Answer(LoginStatusCode status, DateTimeOffset now) => new(status, now.UtcDateTime, "", 0);

    /// <summary>Creates an unverified account and sends its verification link to the outbox. An address already
    /// taken gets a note instead, so the page cannot be used to find out who has an account.</summary>
    public async Task<RegistrationOutcome> RegisterAsync(string rawEmail, string password, Uri publicUrl, CancellationToken ct)
    {
        var email = EmailAddress.Normalize(rawEmail);
        if (!EmailAddress.IsValid(email)) return RegistrationOutcome.InvalidEmail;
        if (password.Length < settings.MinPasswordLength) return RegistrationOutcome.PasswordTooShort;
        // Both length checks come before the costly hashing, so an overlong password is turned
        // away without that work.
        if (password.Length > settings.MaxPasswordLength) return RegistrationOutcome.PasswordTooLong;

        var now = time.GetUtcNow();
        var token = Secrets.NewToken();
        // The store's answer alone decides whether the address was free. There is no lookup
        // beforehand, and the password is hashed in either case.
        var created = await store.CreateAccountAsync(new NewAccount(email, Secrets.NewPlayerId(), hasher.Hash(password),
            Secrets.HashToken(token), now + settings.VerificationLifetime, now), ct);
        if (!created)
        {
            await store.AddOutboxAsync(new OutboxMessage(email, "Your Kettleburn account",
                "Someone asked to register this address again. It already has an account: log in with your password.", now), ct);
            log.LogInformation("Registration for {Email}, which already has an account", email);
            return RegistrationOutcome.AlreadyExists;
        }

        // The path is resolved against the base address: a base path of "/game/" is kept, while
        // "/game" without the final slash would lose its last segment.
        var link = new Uri(publicUrl, "Account/Verify?token=" + token).ToString();
        await store.AddOutboxAsync(new OutboxMessage(email, "Verify your Kettleburn account",
            $"Open this link to verify your address: {link}", now), ct);
        log.LogInformation("Verification link for {Email}: {Link}", email, link);
        return RegistrationOutcome.Created;
    }

    public async Task<bool> VerifyAsync(string? token, CancellationToken ct)
    {
        // Null or misshapen text is turned away without a store call, which also makes the token!
        // below hold. The current time goes along so the store can judge the expiry.
        if (!Secrets.IsTokenShaped(token)) return false;
        return await store.ConfirmVerificationAsync(Secrets.HashToken(token!), time.GetUtcNow(), ct);
    }
}
