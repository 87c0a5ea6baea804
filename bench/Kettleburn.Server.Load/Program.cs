/*
 * Runs the game server in this process and loads it over HTTP with many simulated players while
 * coins are granted behind its back. Main reads the options and owns a temporary folder; RunAsync
 * starts the server, one granting loop and one playing loop per player, and ends them with a
 * shared cancellation token. The loops record tokens, grants, claims and failures in one Tally.
 * When they have stopped, a last claim per player empties the balances, and Report compares the
 * sums and turns the outcome into the exit code.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Kettleburn.Server.Hosting;
using Kettleburn.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Kettleburn.Server.Load;

/// <summary>Many players at once against a server on a loopback port: each pings, starts and completes levels,
/// tries its spent token again and polls for coins from two devices, while an admin grants coins through a
/// second store on the same database. Ends with every coin granted claimed exactly once, or says what went wrong.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var players = IntOption(args, "--players", 50);
        var seconds = IntOption(args, "--seconds", 20);
        var grantsPerSecond = IntOption(args, "--grants-per-second", 50);
        var postgres = Option(args, "--postgres") ?? Environment.GetEnvironmentVariable("KETTLEBURN_SERVER_POSTGRES");
        var folder = Directory.CreateTempSubdirectory("kettleburn-load").FullName;
        try
        {
            // The await keeps the finally block from running early: the folder may go only after
            // the run has ended and its stores are disposed.
            return await RunAsync(players, TimeSpan.FromSeconds(seconds), grantsPerSecond, folder, postgres);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<int> RunAsync(int playerCount, TimeSpan duration, int grantsPerSecond, string folder, string? postgres)
    {
        await using var store = StoreFactory.Create(folder, postgres);
        await store.MigrateAsync();
        // A separate store on the same folder or database, so grants reach the server's store only
        // through the shared data. The first store has already migrated the schema.
        await using var adminStore = StoreFactory.Create(folder, postgres);
        var app = ServerApp.Build(new ServerSettings(), store, configure: b => b.Logging.SetMinimumLevel(LogLevel.Warning));
        // Port 0 lets the system choose a free port. The real address is known only after
        // StartAsync, which is why the base URL is read below it.
        app.Urls.Add("http://127.0.0.1:0");
        await app.StartAsync();
        var baseUrl = app.Urls.First().TrimEnd('/');
        Console.WriteLine($"{playerCount} players for {duration.TotalSeconds:0} s, {grantsPerSecond} grants a second, against {baseUrl} on {store.Name}");

        // A player has at most two requests in flight, the paired claims, so a limit of four
        // connections per player keeps requests from queuing in the client.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4 * playerCount }) { BaseAddress = new Uri(baseUrl) };
        var tally = new Tally();
        // New ids in each run keep balances left in a lasting database out of this run's sums.
        var uids = Enumerable.Range(0, playerCount).Select(_ => Guid.NewGuid().ToString("D")).ToArray();
        using var stop = new CancellationTokenSource(duration);

        // The pause is the inverse of the rate, 20 ms for 50 a second. It comes on top of the time
        // a grant itself takes, so the rate is an upper bound.
        var granting = GrantAsync(adminStore, uids, TimeSpan.FromSeconds(1.0 / grantsPerSecond), tally, stop.Token);
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(uids.Select(uid => PlayAsync(http, uid, tally, stop.Token)));
        var elapsed = clock.Elapsed;
        // The granting loop must have ended before the last claims; a grant landing after its
        // player's claim would be reported as coins granted but not claimed.
        await granting;
        // Granting has stopped: one last claim per player collects what is left.
        foreach (var uid in uids) await ClaimAsync(http, uid, tally);

        await app.StopAsync();
        return tally.Report(uids, elapsed);
    }

    /// <summary>
    /// The token is checked only between rounds and isn't passed to the requests, so a round once
    /// begun is finished. A claim cut off halfway could empty a balance without its coins being
    /// counted.
    /// </summary>
    private static async Task PlayAsync(HttpClient http, string uid, Tally tally, CancellationToken stop)
    {
        var level = 1;
        while (!stop.IsCancellationRequested)
        {
            await tally.ExpectAsync(http, uid, "/pz/ping", HttpStatusCode.OK, "true");
            var token = await tally.ExpectAsync(http, uid, $"/pz/StartLevel?v=&level={level}", HttpStatusCode.OK, null);
            if (token is not null && !tally.Tokens.TryAdd(token, 0)) tally.Fail("a level token handed out twice");
            await tally.ExpectAsync(http, uid, $"/pz/CompleteLevel?v={token}&level={level}", HttpStatusCode.OK, "ok");
            // The same token is sent a second time, and the only right answer is 409 Conflict.
            // SendAsync is used directly because the refusal is expected and needs its own
            // messages.
            var again = await tally.SendAsync(http, uid, $"/pz/CompleteLevel?v={token}&level={level}");
            if (again.Status == HttpStatusCode.OK) tally.Fail("a level token accepted twice");
            else if (again.Status != HttpStatusCode.Conflict) tally.Fail($"replayed token answered {(int)again.Status}");
            // Two claims at the same moment play the two devices. Both amounts are added to the
            // player's sum, so coins paid out twice show up in Report as more claimed than
            // granted.
            if (await tally.ExpectAsync(http, uid, "/pz/HasClaimable", HttpStatusCode.OK, null) == "true")
                await Task.WhenAll(ClaimAsync(http, uid, tally), ClaimAsync(http, uid, tally));
            // Levels run from 1 to 200 and start over: 200 % 200 + 1 = 1.
            level = level % 200 + 1;
        }
    }

    private static async Task ClaimAsync(HttpClient http, string uid, Tally tally)
    {
        var body = await tally.ExpectAsync(http, uid, "/pz/ClaimPurchases", HttpStatusCode.OK, null);
        // NumberStyles.None takes digits only, so a sign, a space or an empty body counts as a
        // failure. An answer of "0" is valid and adds nothing, which is normal for the slower of
        // two claims.
        if (body is not null && long.TryParse(body, NumberStyles.None, CultureInfo.InvariantCulture, out var coins))
            tally.Claimed.AddOrUpdate(uid, coins, (_, sum) => sum + coins);
        else tally.Fail($"claim answered \"{body}\"");
    }

    private static async Task GrantAsync(IGameStore admin, string[] uids, TimeSpan pause, Tally tally, CancellationToken stop)
    {
        // The fixed seed repeats the same sequence of player positions and amounts in each run;
        // amounts are 1 to 100, as the upper bound is exclusive.
        var random = new Random(7);
        while (!stop.IsCancellationRequested)
        {
            var uid = uids[random.Next(uids.Length)];
            var amount = random.Next(1, 101);
            // Only a grant the store reports as made is counted, since Report holds this sum
            // against the claims.
            if (await admin.GrantCoinsAsync(uid, amount, long.MaxValue, DateTimeOffset.UtcNow))
                tally.Granted.AddOrUpdate(uid, amount, (_, sum) => sum + amount);
            // Cancellation during the pause is swallowed, so the loop ends by its own condition
            // and awaiting the granting task doesn't throw.
            try
            {
                await Task.Delay(pause, stop);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    private sealed class Tally
    {
        private long requests;
        private readonly ConcurrentQueue<string> failures = new();
        public ConcurrentDictionary<string, byte> Tokens { get; } = new();
        public ConcurrentDictionary<string, long> Granted { get; } = new();
        public ConcurrentDictionary<string, long> Claimed { get; } = new();

        public void Fail(string what) => failures.Enqueue(what);

        public async Task<(HttpStatusCode Status, string Body)> SendAsync(HttpClient http, string uid, string path)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            request.Headers.Add("UID", uid);
            // Players send in parallel, so a plain increment could lose counts. It comes before
            // the send, and failed requests are counted too.
            Interlocked.Increment(ref requests);
            using var response = await http.SendAsync(request);
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        /// <summary>
        /// Gives back the body when the status matches and, unless the expected body is null, the
        /// text matches as well. Any mismatch or connection error is recorded as a failure and
        /// gives null, so callers can go on with their round.
        /// </summary>
        public async Task<string?> ExpectAsync(HttpClient http, string uid, string path, HttpStatusCode status, string? body)
        {
            try
            {
                var answer = await SendAsync(http, uid, path);
                if (answer.Status == status && (body is null || answer.Body == body)) return answer.Body;
                // The query is cut off because it holds tokens and levels; without it, equal
                // failures share one text and Report can group them.
                Fail($"{path.Split('?')[0]} answered {(int)answer.Status} \"{answer.Body}\"");
            }
            catch (HttpRequestException e)
            {
                Fail($"{path.Split('?')[0]}: {e.Message}");
            }
            return null;
        }

        public int Report(string[] uids, TimeSpan elapsed)
        {
            foreach (var uid in uids)
            {
                var granted = Granted.GetValueOrDefault(uid);
                var claimed = Claimed.GetValueOrDefault(uid);
                if (granted != claimed) Fail($"{uid}: {granted} coins granted, {claimed} claimed");
            }
            Console.WriteLine($"requests         {requests} in {elapsed.TotalSeconds:0.0} s = {requests / elapsed.TotalSeconds:0} per second");
            // This looks for the word "twice" in the failure texts, so the two messages in
            // PlayAsync that contain it must keep it.
            Console.WriteLine($"level tokens     {Tokens.Count} handed out, none twice: {!failures.Any(f => f.Contains("twice"))}");
            Console.WriteLine($"coins            {Granted.Values.Sum()} granted, {Claimed.Values.Sum()} claimed");
            var list = failures.ToArray();
            Console.WriteLine($"errors           {list.Length}");
            foreach (var group in list.GroupBy(f => f).Take(10)) Console.WriteLine($"  {group.Count()} × {group.Key}");
            return list.Length == 0 ? 0 : 1;
        }
    }

    private static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>
    /// A missing, unreadable, zero or negative value gives the fallback, so the division by the
    /// grant rate never meets a zero.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is { } text && int.TryParse(text, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
}
