/*
 * Reads the level and configuration documents found under TextResources.Root and asserts that they
 * parse, validate, ignore no member and keep to the design of the first chapter. LevelNumbers
 * lists the level files and feeds both the per-level theories and Chapter, which loads the whole
 * set in ascending order. The chapter-wide tests depend on that order, since they read "first" and
 * "last" from list positions. Nothing is cached: each test reads the files again, so the tests
 * share no state and can run in any order.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Data;

/// <summary>Every shipped document loads and validates; chapter 1 is a real first chapter.</summary>
public class ShippedDocumentsTests
{
    /// <summary>
    /// Each file name without its extension must be an integer, or int.Parse throws and the
    /// theories get no data. Sorting happens after parsing, so 10 follows 9 rather than 1. The
    /// object[] wrapper is the row shape that MemberData expects.
    /// </summary>
    public static IEnumerable<object[]> LevelNumbers() =>
        Directory.EnumerateFiles(Path.Combine(TextResources.Root, "Levels"), "*.json")
            .Select(p => int.Parse(Path.GetFileNameWithoutExtension(p), System.Globalization.CultureInfo.InvariantCulture))
            .Order()
            .Select(n => new object[] { n });

    /// <summary>
    /// Asserts success before touching Value, so a broken document fails with its own list of read
    /// errors instead of a null reference later in a test.
    /// </summary>
    private static Level Load(int number)
    {
        var result = FileUtils.LoadJsonDocument<Level>("Levels/" + number);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        return result.Value!;
    }

    /// <summary>
    /// Ascending by number, so index 0 is the lowest level. Index and level number agree (index 0
    /// is level 1) only while the numbering has no gaps, which a separate test checks.
    /// </summary>
    private static List<Level> Chapter() => LevelNumbers().Select(n => Load((int)n[0])).ToList();

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void EveryLevelLoadsAndValidatesWithoutFindings(int number)
    {
        // Goes through both loading entry points: LoadJsonFile gives the bare level, while
        // LoadJsonDocument further down also reports members of the JSON that were ignored, which
        // is how a misspelt key shows up.
        var level = FileUtils.LoadJsonFile<Level>("Levels/" + number);
        Assert.NotNull(level);
        Assert.Equal(number, level.id);
        // Warnings fail here as well as errors, because the list is not filtered by severity.
        // Mapping to strings makes a failure print the messages themselves.
        Assert.Empty(LevelValidator.Validate(level, "Levels/" + number).Select(m => m.ToString()));
        Assert.NotNull(LevelValidator.LoadPlayableLevel(number, out _));
        Assert.Empty(FileUtils.LoadJsonDocument<Level>("Levels/" + number).IgnoredMembers.Select(m => m.ToString()));
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void EveryLevelReadsBackFromItsShownForm(int number)
    {
        // Compares two written texts, not the file with its rewritten form, so layout differences
        // in the shipped file do not matter. A value that the writer emits but the reader drops or
        // alters changes the second text.
        var text = JsonDocumentWriter.Write(Load(number));
        Assert.Equal(text, JsonDocumentWriter.Write(Docs.Read<Level>(text).Value!));
    }

    [Fact]
    public void TheConfigurationLoadsAndValidates()
    {
        var config = FileUtils.LoadJsonFile<GameConfiguration>("game_configuration");
        Assert.NotNull(config);
        Assert.Empty(GameConfigurationValidator.Validate(config).Select(m => m.ToString()));
        Assert.Empty(FileUtils.LoadJsonDocument<GameConfiguration>("game_configuration").IgnoredMembers.Select(m => m.ToString()));
        Assert.Equal(5, config.maxLives);
        Assert.Equal(30 * 60, config.timeToNextLife);
        // Sixty for three tiles pins the score of one normal candy at 20.
        Assert.Equal(60, 3 * config.GetTileScore(TileScoreType.NormalCandy)); // a plain match of three
        Assert.True(config.initialCoins > 0 && config.initialCoins < config.iapItems[0].numCoins);
        // InRange includes both ends, so with the upper bound at initialCoins a new player can
        // afford any single in-game booster once.
        Assert.All(config.ingameBoosterCost.Values, cost => Assert.InRange(cost, 100, config.initialCoins));
        Assert.Equal(7, config.dailyBonus.Count);
        Assert.Equal(8, config.spinWheelItems.Count);
        Assert.Equal(4, config.ingameBoosterAmount.Count);
        var text = JsonDocumentWriter.Write(config);
        Assert.Equal(text, JsonDocumentWriter.Write(Docs.Read<GameConfiguration>(text).Value!));
    }

    [Fact]
    public void AtLeastFortyLevelsNumberedFromOneWithoutGaps()
    {
        var numbers = LevelNumbers().Select(n => (int)n[0]).ToList();
        Assert.True(numbers.Count >= 40, $"only {numbers.Count} levels");
        // The sorted numbers must equal 1..Count, which rules out gaps and duplicates together: 1,
        // 2, 4 is compared with 1, 2, 3 and fails.
        Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
        Assert.True(FileUtils.FileExists("Levels/1"));
        Assert.True(FileUtils.FileExists("game_configuration"));
        // One past the last number must be absent, which also shows that FileExists can answer
        // false.
        Assert.False(FileUtils.FileExists("Levels/" + (numbers.Count + 1)));
    }

    [Fact]
    public void LimitsAndBoardsStayInTheChaptersRanges()
    {
        foreach (var level in Chapter())
        {
            if (level.limitType == LimitType.Moves)
                Assert.InRange(level.limit, 15, 35);
            else
                Assert.InRange(level.limit, 60, 120);
            Assert.InRange(level.width, 5, 9);
            Assert.InRange(level.height, 5, 9);
            Assert.InRange(level.availableColors.Count, 4, 6);
        }
    }

    [Fact]
    public void TheFirstLevelsTeachTheBasics()
    {
        var chapter = Chapter();
        foreach (var level in chapter.Take(4))
        {
            Assert.All(level.goals, g => Assert.IsType<ReachScoreGoal>(g));
            Assert.True(level.availableColors.Count <= 5);
            Assert.True(level.limit >= 20);
            // The pattern rejects null cells, holes, blockers and fixed colours alike. It does not
            // look at elementType.
            Assert.All(level.tiles, t => Assert.True(t is CandyTile { type: CandyType.RandomCandy }));
        }
        Assert.Equal(4, chapter[0].availableColors.Count);
        Assert.DoesNotContain(true, chapter[0].availableBoosters.Values);
    }

    [Fact]
    public void EachMechanicIsIntroducedAloneBeforeItIsCombined()
    {
        var chapter = Chapter();
        // Each predicate tells whether a level uses the mechanic. The keys double as failure text
        // and as the lookup names in the obstacles list, so rename them in both places. Null cells
        // simply count as not matching. "chocolate" needs both a chocolate block and the goal to
        // destroy it, so blocks alone do not count.
        var mechanics = new Dictionary<string, Func<Level, bool>>
        {
            ["collect candy"] = l => l.goals.Any(g => g is CollectCandyGoal),
            ["holes"] = l => l.tiles.Any(t => t is HoleTile),
            ["honey"] = l => l.tiles.Any(t => t?.elementType == ElementType.Honey),
            ["ice"] = l => l.tiles.Any(t => t?.elementType == ElementType.Ice),
            ["syrup"] = l => l.tiles.Any(t => t?.elementType == ElementType.Syrup1),
            ["double syrup"] = l => l.tiles.Any(t => t?.elementType == ElementType.Syrup2),
            ["marshmallow"] = l => l.tiles.Any(t => t is SpecialBlockTile { type: SpecialBlockType.Marshmallow }),
            ["unbreakable"] = l => l.tiles.Any(t => t is SpecialBlockTile { type: SpecialBlockType.Unbreakable }),
            ["chocolate"] = l => l.tiles.Any(t => t is SpecialBlockTile { type: SpecialBlockType.Chocolate }) && l.goals.Any(g => g is DestroyAllChocolateGoal),
            ["cherry"] = l => l.goals.Any(g => g is CollectCollectableGoal { collectableType: CollectableType.Cherry }),
            ["watermelon"] = l => l.goals.Any(g => g is CollectCollectableGoal { collectableType: CollectableType.Watermelon }),
            ["time"] = l => l.limitType == LimitType.Time,
            ["special candies in place"] = l => l.tiles.Any(t => t is SpecialCandyTile),
            ["wrapped award"] = l => l.awardSpecialCandies && l.awardedSpecialCandyType == AwardedSpecialCandyType.Wrapped,
            ["striped award"] = l => l.awardSpecialCandies && l.awardedSpecialCandyType == AwardedSpecialCandyType.Striped,
        };
        // Must pass before the search below, because First throws when no level has the mechanic.
        foreach (var (name, has) in mechanics)
            Assert.True(chapter.Any(has), name + " never appears");

        // the layer and blocker mechanics first appear in a level that has no other of them
        var obstacles = new[] { "honey", "ice", "syrup", "marshmallow", "unbreakable", "chocolate" };
        // "syrup" stands for single syrup only; a level holding just double syrup is not seen as
        // an obstacle level here.
        foreach (var name in obstacles)
        {
            var first = chapter.First(mechanics[name]);
            var others = obstacles.Where(o => o != name && mechanics[o](first)).ToList();
            Assert.True(others.Count == 0, $"{name} is introduced in level {first.id} together with {string.Join(", ", others)}");
        }
        // and the chapter ends with levels that combine several
        Assert.Contains(chapter.Skip(chapter.Count - 6), l => obstacles.Count(o => mechanics[o](l)) >= 3);
    }

    [Fact]
    public void BoostersAreIntroducedOneByOne()
    {
        var chapter = Chapter();
        var offered = chapter.Select(l => l.availableBoosters.Count(b => b.Value)).ToList();
        Assert.Equal(0, offered[0]);
        Assert.Equal(4, offered.Max());
        // The sets are compared as joined key text, so the order of the keys counts: the same
        // boosters listed in another order would be taken for a different set.
        var distinctSets = chapter.Select(l => string.Join(",", l.availableBoosters.Where(b => b.Value).Select(b => b.Key))).Distinct().Count();
        Assert.True(distinctSets >= 5, "levels should offer different boosters");
    }

    [Fact]
    public void StarScoresFitTheLimit()
    {
        foreach (var level in Chapter())
        {
            // Measured by the casual bot's wins: a move level scores 200 to 600 a move, the award of
            // the moves left included (four colours cascade more); a timed level 50 to 130 a second.
            var perUnit = level.score3 / (double)level.limit;
            // The cast above keeps the fraction: a score3 of 6000 over 20 moves gives 300 a move,
            // inside the range. Any limit type other than Moves is held to the per-second range.
            if (level.limitType == LimitType.Moves)
                Assert.InRange(perUnit, 150, 650);
            else
                Assert.InRange(perUnit, 40, 130);
            var scoreGoals = level.goals.OfType<ReachScoreGoal>().ToList();
            foreach (var goal in scoreGoals)
                Assert.Equal(level.score1, goal.score);
            // A score goal makes one star the win itself; elsewhere one star should still take some play.
            if (scoreGoals.Count == 0)
                Assert.True(level.score1 >= level.score3 / 4, $"level {level.id}: one star should not be trivial");
        }
    }
}
