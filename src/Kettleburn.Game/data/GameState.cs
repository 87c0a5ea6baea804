/*
 * Tallies score and cleared pieces for a level, which score and collecting goals compare with
 * their targets. Reset writes a zero for every enumerator, and each Add call raises one entry by
 * one. The dictionaries start empty, so indexing them directly needs Reset first.
 */
namespace Kettleburn.Game.Common;

/// <summary>The counters of the level being played. Reset before use.</summary>
public class GameState
{
    public int score;
    public Dictionary<CandyColor, int> collectedCandies = new();
    public Dictionary<ElementType, int> collectedElements = new();
    public Dictionary<SpecialBlockType, int> collectedSpecialBlocks = new();
    public Dictionary<CollectableType, int> collectedCollectables = new();
    public bool destroyedAllChocolates;

    /// <summary>Score 0, every enumerator of each key type counted 0, chocolate flag cleared.</summary>
    public void Reset()
    {
        score = 0;
        Fill(collectedCandies);
        Fill(collectedElements);
        Fill(collectedSpecialBlocks);
        Fill(collectedCollectables);
        destroyedAllChocolates = false;
    }

    public void AddCandy(CandyColor candy) => Add(collectedCandies, candy);
    public void AddElement(ElementType element) => Add(collectedElements, element);
    public void AddSpecialBlock(SpecialBlockType block) => Add(collectedSpecialBlocks, block);
    public void AddCollectable(CollectableType collectable) => Add(collectedCollectables, collectable);

    private static void Fill<T>(Dictionary<T, int> map) where T : struct, Enum
    {
        // Clearing also drops keys outside the enumerators, which a cast integer can add.
        map.Clear();
        foreach (var value in Enum.GetValues<T>())
            map[value] = 0;
    }

    /// <summary>
    /// A missing key reads as 0, so its first Add stores 1 instead of throwing.
    /// </summary>
    private static void Add<T>(Dictionary<T, int> map, T key) where T : notnull =>
        map[key] = map.GetValueOrDefault(key) + 1;
}
