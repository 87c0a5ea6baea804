/*
 * Compares FruitBag with a plain list under random operations, then checks its behaviour at the
 * largest count an int can hold.
 */
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Board;

public class FruitBagTests
{
    /// <summary>The bag must pick and drop exactly as a flat list did, or replays of old seeds change.</summary>
    [Fact]
    public void Runs_behave_as_the_flat_list_they_stand_for()
    {
        // The fixed seed repeats the same operations on every run, so a failure can be reproduced.
        var random = new Random(7);
        for (var game = 0; game < 300; game++)
        {
            var bag = new FruitBag();
            var list = new List<CollectableType>();
            for (var op = 0; op < 60; op++)
            {
                var type = (CollectableType)random.Next(2);
                // A draw of 3, or of 2 while the list is empty, changes nothing; the comparisons
                // below still run.
                switch (random.Next(4))
                {
                    case 0:
                        // Draws 0 to 3, so adding none of a type is covered as well.
                        var n = random.Next(0, 4);
                        bag.Add(type, n);
                        list.AddRange(Enumerable.Repeat(type, n));
                        break;
                    case 1:
                        // Both calls run and must agree on whether something was removed; the
                        // sequence check below then shows that the same occurrence went.
                        Assert.Equal(list.Remove(type), bag.Remove(type));
                        break;
                    case 2 when list.Count > 0:
                        var at = random.Next(list.Count);
                        Assert.Equal(list[at], bag[at]);
                        list.RemoveAt(at);
                        bag.RemoveAt(at);
                        break;
                }
                Assert.Equal(list, bag);
                Assert.Equal(list.Count, bag.Count);
                Assert.Equal(list.Count(t => t == type), bag.CountOf(type));
            }
        }
    }

    [Fact]
    public void Two_goals_of_two_billion_fill_the_bag_to_its_top_without_overflowing()
    {
        var bag = new FruitBag();
        // The first Add already reaches the limit, so the watermelons and the extra cherry must be
        // dropped without wrapping the count to a negative number.
        bag.Add(CollectableType.Cherry, int.MaxValue);
        bag.Add(CollectableType.Watermelon, int.MaxValue);
        bag.Add(CollectableType.Cherry);
        Assert.Equal(int.MaxValue, bag.Count);
        Assert.Equal(0, bag.CountOf(CollectableType.Watermelon));
        // The last valid index of a full bag.
        bag.RemoveAt(int.MaxValue - 1);
        Assert.Equal(int.MaxValue - 1, bag.Count);
    }
}
