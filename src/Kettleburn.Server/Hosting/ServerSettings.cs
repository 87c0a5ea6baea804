using Kettleburn.Server.Accounts;
using Kettleburn.Server.Storage;

namespace Kettleburn.Server.Hosting;

public sealed record ServerSettings
{
    /// <summary>Tests lower this; a real server never runs below the default.</summary>
    public int PasswordIterations { get; init; } = PasswordHasher.DefaultIterations;

    public int MaxFailedLogins { get; init; } = 5;
    public TimeSpan Lockout { get; init; } = TimeSpan.FromMinutes(15);
    public int MinPasswordLength { get; init; } = 12;
    public int MaxPasswordLength { get; init; } = 128;
    public TimeSpan VerificationLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Whole request bodies; the login and registration forms are a few hundred bytes.</summary>
    public long MaxRequestBodyBytes { get; init; } = 16 * 1024;
    public int MaxFormValueLength { get; init; } = 1024;
    public int MaxLevel { get; init; } = 100_000;
    public int MaxCoinGrant { get; init; } = 1_000_000;

    /// <summary>Unclaimed coins a player may have waiting; the claim answer must fit a 32-bit number.</summary>
    public long MaxPendingCoins { get; init; } = 1_000_000_000;

    /// <summary>The address verification links point at. Never taken from a request's Host header, which a
    /// client chooses; when unset the first address the server listens on is used.</summary>
    public string? PublicUrl { get; init; }

    /// <summary>Where the keys that sign the forms' tokens are kept; instances sharing a database should share it too.</summary>
    public string? KeysDirectory { get; init; }

    public LoginPolicy LoginPolicy => new(MaxFailedLogins, Lockout);
}
