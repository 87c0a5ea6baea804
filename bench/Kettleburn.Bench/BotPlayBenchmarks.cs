using BenchmarkDotNet.Attributes;
using Kettleburn.Tools.Simulation;
using Kettleburn.Tools.Simulation.Bots;

namespace Kettleburn.Bench;

/// <summary>
/// Whole bot games of a 9 x 9, 25-move level whose score goal is out of reach, so every game
/// plays all its moves through the game scene. One game per operation on one thread: plays a
/// second per core is 1 / the mean.
/// </summary>
[MemoryDiagnoser]
public class BotPlayBenchmarks
{
    private string levelText = "";
    private int seed;

    [Params("random", "casual", "expert")]
    public string Bot { get; set; } = "casual";

    [GlobalSetup]
    public void Setup() => levelText = BoardBenchmarks.NineByNine();

    [Benchmark]
    public int OneGame()
    {
        // a fresh seed each time, so the mean is over many different games
        var result = BotRun.Play(levelText, "bench-9x9", ++seed, BotKind.Find(Bot)!, 0);
        return result.won ? throw new InvalidOperationException("The bench level was won.") : result.movesPlayed;
    }
}
