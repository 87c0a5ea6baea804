/*
 * Checks over HTTP that coins granted to a player are handed out exactly once and to that player
 * alone. Coins go in directly through the server's store, then come out through the HasClaimable
 * poll and ClaimPurchases, whose body is the number of coins paid. xUnit builds a new instance for
 * each test and runs InitializeAsync before it and DisposeAsync after it, so a test talks to the
 * server it started itself.
 */
using System.Globalization;
using System.Net;

namespace Kettleburn.Server.Tests;

public sealed class ClaimApiTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Granted_coins_are_claimable_once_and_then_the_poll_says_false()
    {
        var uid = TestServer.NewUid();
        Assert.Equal("false", (await server.CallAsync("/pz/HasClaimable", uid)).Body);
        await server.Store.GrantCoinsAsync(uid, 200, long.MaxValue, server.Clock.GetUtcNow());
        await server.Store.GrantCoinsAsync(uid, 50, long.MaxValue, server.Clock.GetUtcNow());

        Assert.Equal("true", (await server.CallAsync("/pz/HasClaimable", uid)).Body);
        // Both grants are paid in one claim: 200 + 50 = 250. The claim also empties the balance,
        // which the next two calls confirm.
        Assert.Equal((HttpStatusCode.OK, "250"), await server.CallAsync("/pz/ClaimPurchases", uid));
        Assert.Equal("false", (await server.CallAsync("/pz/HasClaimable", uid)).Body);
        Assert.Equal((HttpStatusCode.OK, "0"), await server.CallAsync("/pz/ClaimPurchases", uid));
    }

    [Fact]
    public async Task Coins_of_one_player_are_never_handed_to_another()
    {
        var rich = TestServer.NewUid();
        await server.Store.GrantCoinsAsync(rich, 75, long.MaxValue, server.Clock.GetUtcNow());

        Assert.Equal("false", (await server.CallAsync("/pz/HasClaimable", TestServer.NewUid())).Body);
        Assert.Equal("0", (await server.CallAsync("/pz/ClaimPurchases", TestServer.NewUid())).Body);
        Assert.Equal("75", (await server.CallAsync("/pz/ClaimPurchases", rich)).Body);
    }

    [Fact]
    public async Task Two_devices_claiming_while_coins_are_granted_get_every_coin_exactly_once()
    {
        var uid = TestServer.NewUid();
        const int grants = 60;
        var granting = Task.Run(async () =>
        {
            for (var i = 1; i <= grants; i++) await server.Store.GrantCoinsAsync(uid, i, long.MaxValue, server.Clock.GetUtcNow());
        });
        var claimed = new List<long>();
        async Task Device()
        {
            for (var i = 0; i < 40; i++)
            {
                var body = (await server.CallAsync("/pz/ClaimPurchases", uid)).Body;
                // Three devices share this list, and List is not thread-safe, so an unguarded Add
                // could lose an amount and spoil the sum.
                lock (claimed) claimed.Add(long.Parse(body, CultureInfo.InvariantCulture));
            }
        }

        await Task.WhenAll(granting, Device(), Device(), Device());
        // The devices may use up their 40 claims before the last grant lands, so one more claim
        // collects what is left.
        claimed.Add(long.Parse((await server.CallAsync("/pz/ClaimPurchases", uid)).Body, CultureInfo.InvariantCulture));

        // The grants are 1, 2, up to 60, which add up to 60 * 61 / 2 = 1830. A lost grant lowers
        // the sum and a doubled one raises it.
        Assert.Equal(grants * (grants + 1) / 2, claimed.Sum());
    }
}
