using Kettleburn.Game.Common;
using Kettleburn.Tools.Commands;
using Kettleburn.Tools.Simulation.Bots;

namespace Kettleburn.Tools.Simulation;

/// <summary>One level with the text the games are started from.</summary>
internal sealed record SimulatedLevel(DocumentSource source, Level level);

/// <summary>All games of one level by one bot, in seed order.</summary>
internal sealed record LevelRuns(SimulatedLevel level, BotKind bot, int seed, double think, IReadOnlyList<BotResult> results);

/// <summary>A game that threw: which one, so it can be replayed alone.</summary>
internal sealed class SimulationFailure(string level, string bot, int seed, Exception inner)
    : Exception($"{level} with the {bot} bot and seed {seed}: the game failed: {inner.GetType().Name}: {inner.Message}", inner);

/// <summary>
/// Plays every (level, bot, run) game on a number of worker threads. Each game has its own
/// world seeded by its run alone, and every result lands in its own slot, so the outcome is
/// the same for any number of workers.
/// </summary>
internal static class SimulationRunner
{
    /// <param name="think">Seconds to look before each move; null gives each bot its own pause, on timed levels only.</param>
    public static IReadOnlyList<LevelRuns> Run(IReadOnlyList<SimulatedLevel> levels, IReadOnlyList<BotKind> bots, int runs, int seed,
        double? think, int jobs, Action? gameDone = null)
    {
        var games = (from l in Enumerable.Range(0, levels.Count)
                     from b in Enumerable.Range(0, bots.Count)
                     from r in Enumerable.Range(0, runs)
                     select (l, b, r)).ToArray();
        var results = new BotResult[games.Length];
        var next = -1;
        Exception? failure = null;
        // The resource folder is chosen per thread; the workers read from the caller's.
        var resources = Kettleburn.Engine.TextResources.Root;

        void Work()
        {
            Kettleburn.Engine.TextResources.Root = resources;
            int i;
            while (Volatile.Read(ref failure) is null && (i = Interlocked.Increment(ref next)) < games.Length)
            {
                var (l, b, r) = games[i];
                var level = levels[l];
                try
                {
                    results[i] = BotRun.Play(level.source.Text, level.source.Name, seed + r, bots[b], ThinkFor(level.level, bots[b], think));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Interlocked.CompareExchange(ref failure, new SimulationFailure(level.source.Name, bots[b].Name, seed + r, e), null);
                }
                gameDone?.Invoke();
            }
        }

        var workers = Enumerable.Range(0, Math.Max(1, Math.Min(jobs, games.Length)))
            .Select(_ => new Thread(Work, maxStackSize: 16 << 20) { IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        if (failure is not null) throw failure;

        var runsByLevel = new List<LevelRuns>();
        for (var l = 0; l < levels.Count; l++)
            for (var b = 0; b < bots.Count; b++)
            {
                var first = (l * bots.Count + b) * runs;
                runsByLevel.Add(new LevelRuns(levels[l], bots[b], seed, ThinkFor(levels[l].level, bots[b], think),
                    results[first..(first + runs)]));
            }
        return runsByLevel;
    }

    /// <summary>On a move-limited level a pause changes nothing but the time the simulation takes.</summary>
    public static double ThinkFor(Level level, BotKind bot, double? think) =>
        think ?? (level.limitType == LimitType.Time ? bot.TimedThinkSeconds : 0);
}
