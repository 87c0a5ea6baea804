/*
 * Tests password hashing alone and then its cost within a login. PasswordHasherTests calls Hash,
 * Verify and NeedsRehash directly, with low iteration counts that keep the tests quick.
 * LoginWorkTests starts a server with a hasher that records each key derivation, brings an account
 * into the wanted state, clears the record and checks what a single login adds to it.
 */
using Microsoft.Extensions.DependencyInjection;
using Kettleburn.Server.Accounts;
using Kettleburn.Server.Hosting;

namespace Kettleburn.Server.Tests;

public sealed class PasswordHasherTests
{
    [Fact]
    public void A_real_server_hashes_with_at_least_600000_iterations()
    {
        Assert.True(PasswordHasher.DefaultIterations >= 600_000);
        // The settings must not quietly lower the hasher's own default, so both are tied together
        // here.
        Assert.Equal(PasswordHasher.DefaultIterations, new ServerSettings().PasswordIterations);
    }

    [Fact]
    public void A_hash_takes_its_own_password_only_and_the_same_password_hashes_differently_each_time()
    {
        var hasher = new PasswordHasher(1_000);
        var first = hasher.Hash("päss wörd");
        var second = hasher.Hash("päss wörd");

        // Two different hashes that both verify mean that whatever makes them differ can be
        // recovered from the stored text.
        Assert.NotEqual(first, second);
        Assert.True(hasher.Verify("päss wörd", first));
        Assert.True(hasher.Verify("päss wörd", second));
        Assert.False(hasher.Verify("päss word", first));
        Assert.False(hasher.Verify("", first));
        Assert.DoesNotContain("päss", first);
    }

    [Fact]
    public void A_hash_is_checked_with_the_iteration_count_it_was_made_with()
    {
        // The hash is made with 500 iterations and checked by a hasher set to 2000. Verify
        // therefore has to take the count from the stored text, while NeedsRehash compares that
        // count with its own.
        var old = new PasswordHasher(500).Hash("secret");
        var current = new PasswordHasher(2_000);

        Assert.True(current.Verify("secret", old));
        Assert.True(current.NeedsRehash(old));
        Assert.False(current.NeedsRehash(current.Hash("secret")));
    }

    /// <summary>
    /// A stored hash has four parts divided by $: scheme, iterations, salt and key. The rows break
    /// them in turn with an unknown scheme, a count of zero or below, bad base64 and a missing
    /// part. The row "secret" equals the password tried, so a password stored as plain text must
    /// not match either.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("secret")]
    [InlineData("md5$1000$c2FsdA==$aGFzaA==")]
    [InlineData("pbkdf2-sha256$0$c2FsdA==$aGFzaA==")]
    [InlineData("pbkdf2-sha256$-5$c2FsdA==$aGFzaA==")]
    [InlineData("pbkdf2-sha256$1000$not base64$aGFzaA==")]
    [InlineData("pbkdf2-sha256$1000$c2FsdA==$aGFzaA==")]
    [InlineData("pbkdf2-sha256$1000$c2FsdA==")]
    public void A_damaged_stored_hash_matches_no_password_and_throws_nothing(string stored)
    {
        var hasher = new PasswordHasher(1_000);

        Assert.False(hasher.Verify("secret", stored));
        Assert.True(hasher.NeedsRehash(stored));
    }
}

public sealed class LoginWorkTests
{
    /// <summary>Notes the iteration count of every key it derives.</summary>
    private sealed class CountingHasher(int iterations) : PasswordHasher(iterations)
    {
        public List<int> Derived { get; } = [];

        protected override byte[] Derive(string password, byte[] salt, int iterations)
        {
            // Requests may derive keys on different threads, so access to the list is locked.
            lock (Derived) Derived.Add(iterations);
            return base.Derive(password, salt, iterations);
        }
    }

    public enum Attempt { Success, WrongPassword, UnknownAddress, MalformedAddress, Unverified, Locked }

    [Theory]
    [InlineData(Attempt.Success)]
    [InlineData(Attempt.WrongPassword)]
    [InlineData(Attempt.UnknownAddress)]
    [InlineData(Attempt.MalformedAddress)]
    [InlineData(Attempt.Unverified)]
    [InlineData(Attempt.Locked)]
    public async Task Every_login_costs_one_full_key_derivation_whatever_its_outcome(Attempt attempt)
    {
        var hasher = new CountingHasher(TestServer.TestIterations);
        // Registers the counting hasher as PasswordHasher, so that the login code works with it in
        // place of the usual one.
        await using var server = await TestServer.StartAsync(TestServer.TestSettings(), configure: b => b.Services.AddSingleton<PasswordHasher>(hasher));
        await server.AddVerifiedAccountAsync("ann@example.org", "a long passphrase");
        var accounts = server.Services.GetRequiredService<AccountService>();
        await accounts.RegisterAsync("new@example.org", "a long passphrase", new Uri("http://game.test/"), default);
        // Five wrong guesses lock the account. The measured login then uses the right password, as
        // in the Success case.
        if (attempt == Attempt.Locked)
            for (var i = 0; i < 5; i++) await server.LoginAsync("ann@example.org", "guess");
        var (email, password) = attempt switch
        {
            Attempt.WrongPassword => ("ann@example.org", "guess"),
            Attempt.UnknownAddress => ("ghost@example.org", "a long passphrase"),
            Attempt.MalformedAddress => ("ghost", "a long passphrase"),
            Attempt.Unverified => ("new@example.org", "a long passphrase"),
            _ => ("ann@example.org", "a long passphrase"),
        };
        // Creating the accounts and locking one derive keys as well, so the list is emptied to
        // leave just the login below.
        lock (hasher.Derived) hasher.Derived.Clear();

        await server.LoginAsync(email, password);

        // Expects exactly one entry with the full count. If a login for an unknown address or a
        // locked account returned early, the list would be empty, and the quicker answer would
        // give the reason away.
        Assert.Equal([TestServer.TestIterations], hasher.Derived);
    }
}
