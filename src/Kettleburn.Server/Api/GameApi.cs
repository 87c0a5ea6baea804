/*
 * Maps the game's GET calls and answers them from the store in plain text. Each handler reads the
 * player id first and stops there if it is malformed, so the store is not called for such a
 * request. StartLevel and CompleteLevel form a pair: the first issues a token for a player and
 * level, the second redeems it with the same three values. Times come from the injected
 * TimeProvider, so a different clock can be supplied when the server is built.
 */
using System.Globalization;
using Kettleburn.Server.Accounts;
using Kettleburn.Server.Hosting;
using Kettleburn.Server.Storage;

namespace Kettleburn.Server.Api;

/// <summary>The calls the game makes under "pz/", each identified by the "UID" header.</summary>
public static class GameApi
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var pz = app.MapGroup("/pz");
        pz.MapGet("/ping", Ping);
        pz.MapGet("/StartLevel", StartLevel);
        pz.MapGet("/CompleteLevel", CompleteLevel);
        pz.MapGet("/HasClaimable", HasClaimable);
        pz.MapGet("/ClaimPurchases", ClaimPurchases);
    }

    /// <summary>
    /// Unlike the other handlers, a malformed id gets "false" with status 200 here, not a 400.
    /// </summary>
    private static async Task<IResult> Ping(HttpRequest request, IGameStore store, TimeProvider time, CancellationToken ct)
    {
        if (!PlayerRequest.TryReadUid(request, out var uid)) return Answers.False;
        await store.TouchPlayerAsync(uid, time.GetUtcNow(), ct);
        return Answers.True;
    }

    private static async Task<IResult> StartLevel(HttpRequest request, IGameStore store, TimeProvider time, ServerSettings settings,
        CancellationToken ct)
    {
        if (!PlayerRequest.TryReadUid(request, out var uid)) return Answers.Bad("bad UID");
        if (!PlayerRequest.TryReadLevel(request, settings.MaxLevel, out var level)) return Answers.Bad("bad level");
        // The game receives the token itself while the store receives its hash. CompleteLevel must
        // hash the returned token the same way, or no token would match.
        var token = Secrets.NewToken();
        await store.IssueLevelTokenAsync(uid, level, Secrets.HashToken(token), time.GetUtcNow(), ct);
        return Answers.Text(token);
    }

    private static async Task<IResult> CompleteLevel(HttpRequest request, IGameStore store, TimeProvider time, ServerSettings settings,
        CancellationToken ct)
    {
        if (!PlayerRequest.TryReadUid(request, out var uid)) return Answers.Bad("bad UID");
        if (!PlayerRequest.TryReadLevel(request, settings.MaxLevel, out var level)) return Answers.Bad("bad level");
        var token = PlayerRequest.ReadToken(request);
        // A missing or repeated "v" arrives here as an empty string. Checking the shape first
        // means a malformed token gets a 400 without a store call, while a well-formed one that is
        // refused gets a 409.
        if (!Secrets.IsTokenShaped(token)) return Answers.Bad("bad token");
        var accepted = await store.RedeemLevelTokenAsync(uid, level, Secrets.HashToken(token), time.GetUtcNow(), ct);
        // Unknown, spent and someone else's tokens get one answer: which of them it was is nobody's business.
        return accepted ? Answers.Text("ok") : Answers.Text("token not accepted", StatusCodes.Status409Conflict);
    }

    private static async Task<IResult> HasClaimable(HttpRequest request, IGameStore store, CancellationToken ct)
    {
        if (!PlayerRequest.TryReadUid(request, out var uid)) return Answers.Bad("bad UID");
        return Answers.Bool(await store.HasClaimableAsync(uid, ct));
    }

    private static async Task<IResult> ClaimPurchases(HttpRequest request, IGameStore store, TimeProvider time, CancellationToken ct)
    {
        if (!PlayerRequest.TryReadUid(request, out var uid)) return Answers.Bad("bad UID");
        var coins = await store.ClaimCoinsAsync(uid, time.GetUtcNow(), ct);
        // The invariant culture keeps the number's text independent of the server's locale.
        return Answers.Text(coins.ToString(CultureInfo.InvariantCulture));
    }
}
