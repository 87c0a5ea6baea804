/*
 * Checks that GameRandom is repeatable for a seed, keeps to its ranges and shuffles without losing
 * items.
 */
using Kettleburn.Engine;

namespace Kettleburn.Engine.Tests;

public class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_it_is_pinned()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // ToArray draws the numbers once. A lazy sequence would draw new ones at the second
        // comparison.
        var first = Enumerable.Range(0, 8).Select(_ => a.Range(0, 100)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => b.Range(0, 100)).ToArray());
        // Pinned so that a replay recorded on one machine replays on every other one.
        Assert.Equal(first, PinnedSeed42);
    }

    private static readonly int[] PinnedSeed42 = [54, 4, 42, 50, 25, 58, 94, 6];

    [Fact]
    public void Range_stays_in_its_half_open_interval_and_reaches_both_ends()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(-3, 3);
            Assert.InRange(v, -3, 2);
            seen.Add(v);
        }
        // The values -3 to 2 make six, so both ends were drawn.
        Assert.Equal(6, seen.Count);
        // An empty interval gives its lower bound.
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void Shuffle_is_a_permutation()
    {
        var list = Enumerable.Range(0, 50).ToList();
        new GameRandom(3).Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // Reliable because the seed is fixed.
        Assert.NotEqual(Enumerable.Range(0, 50), list);
    }
}
