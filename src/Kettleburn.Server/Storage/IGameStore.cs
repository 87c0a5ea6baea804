namespace Kettleburn.Server.Storage;

/// <summary>Everything the server keeps. Each call is one atomic step in the database, so several
/// server instances can share one store.</summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the tables, or brings an older database up to date.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task TouchPlayerAsync(string uid, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Stores a fresh level token and raises the player's highest started level.</summary>
    Task IssueLevelTokenAsync(string uid, int level, string tokenHash, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Uses up a token issued to this player for this level and records the level as completed;
    /// false when there is no such unused token.</summary>
    Task<bool> RedeemLevelTokenAsync(string uid, int level, string tokenHash, DateTimeOffset now, CancellationToken ct = default);

    Task<PlayerProgress?> FindPlayerAsync(string uid, CancellationToken ct = default);

    /// <summary>False when the grant would push the player's unclaimed coins over <paramref name="pendingLimit"/>.</summary>
    Task<bool> GrantCoinsAsync(string uid, int amount, long pendingLimit, DateTimeOffset now, CancellationToken ct = default);

    Task<bool> HasClaimableAsync(string uid, CancellationToken ct = default);

    /// <summary>Hands out every unclaimed grant of the player; a grant is handed out once, whoever asks at the same moment.</summary>
    Task<long> ClaimCoinsAsync(string uid, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>False when an account with that e-mail address exists already.</summary>
    Task<bool> CreateAccountAsync(NewAccount account, CancellationToken ct = default);

    Task<Account?> FindAccountAsync(string email, CancellationToken ct = default);

    Task UpdatePasswordHashAsync(string email, string passwordHash, CancellationToken ct = default);

    /// <summary>Marks the account whose live verification token has this hash as verified.</summary>
    Task<bool> ConfirmVerificationAsync(string tokenHash, DateTimeOffset now, CancellationToken ct = default);

    Task<bool> MarkVerifiedAsync(string email, CancellationToken ct = default);

    Task<IReadOnlyList<Account>> ListAccountsAsync(CancellationToken ct = default);

    Task<DateTimeOffset?> LockedUntilAsync(string email, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Counts one failed login; the failure that reaches <see cref="LoginPolicy.MaxFailures"/> within the window
    /// locks the address for the lockout time.</summary>
    Task RecordLoginFailureAsync(string email, DateTimeOffset now, LoginPolicy policy, CancellationToken ct = default);

    Task ClearLoginFailuresAsync(string email, CancellationToken ct = default);

    Task AddOutboxAsync(OutboxMessage message, CancellationToken ct = default);

    Task<IReadOnlyList<OutboxMessage>> ListOutboxAsync(CancellationToken ct = default);

    Task<StoreStats> StatsAsync(CancellationToken ct = default);
}

public sealed record PlayerProgress(string Uid, int HighestStarted, int HighestCompleted);

public sealed record NewAccount(string Email, string Uid, string PasswordHash, string VerificationHash,
    DateTimeOffset VerificationExpires, DateTimeOffset Created);

public sealed record Account(string Email, string Uid, string PasswordHash, bool Verified, DateTimeOffset Created);

public sealed record OutboxMessage(string To, string Subject, string Body, DateTimeOffset Created);

public sealed record LoginPolicy(int MaxFailures, TimeSpan Lockout);

public sealed record StoreStats(long Players, long Accounts, long VerifiedAccounts, long TokensIssued, long TokensUsed,
    long CoinsGranted, long CoinsClaimed, long OutboxMessages);
