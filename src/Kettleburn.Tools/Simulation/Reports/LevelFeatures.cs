/*
 * Derives a level's mechanics from its tiles, goals, limit and colour count, as a list of display
 * names. FirstUses walks the levels by ascending id and keeps from each list only the names not
 * met before. The names double as the keys of that comparison, so rewording one changes both the
 * text and what counts as the same mechanic.
 */
using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Simulation.Reports;

/// <summary>The mechanics a level uses, by the names the chapter teaches them under.</summary>
internal static class LevelFeatures
{
    public static IReadOnlyList<string> Of(Level level)
    {
        var found = new List<string>();
        // Names are appended in the order of the calls below, which is therefore the order a
        // reader sees.
        void Add(bool present, string name)
        {
            if (present) found.Add(name);
        }
        // Cells of the grid may be null; they are dropped here so that the tests below need no
        // check.
        var tiles = level.tiles.Where(t => t is not null).Select(t => t!).ToList();
        var elements = tiles.Select(t => t.elementType).ToHashSet();
        Add(level.goals.Any(g => g is CollectCandyGoal), "collect colours");
        Add(tiles.Any(t => t is HoleTile), "holes");
        Add(elements.Contains(ElementType.Honey), "honey");
        Add(elements.Contains(ElementType.Ice), "ice");
        // A level with double syrup gets both this name and the next, so single syrup on a later
        // level is no longer new.
        Add(elements.Contains(ElementType.Syrup1) || elements.Contains(ElementType.Syrup2), "syrup");
        Add(elements.Contains(ElementType.Syrup2), "double syrup");
        Add(tiles.Any(t => t is SpecialBlockTile { type: SpecialBlockType.Marshmallow }), "marshmallow");
        Add(tiles.Any(t => t is SpecialBlockTile { type: SpecialBlockType.Unbreakable }), "unbreakable");
        Add(tiles.Any(t => t is SpecialBlockTile { type: SpecialBlockType.Chocolate }), "chocolate");
        Add(tiles.Any(t => t is CollectableTile) || level.goals.Any(g => g is CollectCollectableGoal), "fruit");
        Add(level.limitType == LimitType.Time, "time limit");
        Add(tiles.Any(t => t is SpecialCandyTile), "placed special candies");
        // The count is part of the name, so five and six colours are separate features and each
        // can be introduced once. Fewer than five are not listed.
        Add(level.availableColors.Count >= 5, $"{level.availableColors.Count} colours");
        return found;
    }

    /// <summary>For each level in order, what it uses that no level before it did.</summary>
    public static IReadOnlyDictionary<int, IReadOnlyList<string>> FirstUses(IEnumerable<Level> levels)
    {
        var seen = new HashSet<string>();
        var firsts = new Dictionary<int, IReadOnlyList<string>>();
        // Add returns true only for a name not yet in the set, so the filter also records what it
        // lets through. ToList must run it inside the loop: left lazy, it would fill the set at
        // reading time, in whatever order the entries were read.
        foreach (var level in levels.OrderBy(l => l.id))
            firsts[level.id] = Of(level).Where(seen.Add).ToList();
        return firsts;
    }
}
