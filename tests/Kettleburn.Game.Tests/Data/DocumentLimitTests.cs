/*
 * Checks the upper bounds on numbers and lists in levels and configurations, and how the board
 * copes with extreme values. The first two theories build JSON text, read it through Docs and
 * compare the validators' error messages, place included. The last two tests go past validation:
 * one starts a headless board with a huge fruit goal and measures the memory used, the other hands
 * the board a level whose shape was changed after reading.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Tests.Board;

namespace Kettleburn.Game.Tests.Data;

/// <summary>Every number and list a document holds has a bound, reported with its place.</summary>
public class DocumentLimitTests
{
    private const string Ns = Docs.Ns;

    /// <summary>
    /// Joins place and text with a colon, so an expected string pins both where the error is
    /// reported and its wording. Messages that are not errors are dropped and cannot fail a row.
    /// </summary>
    private static List<string> Errors(Level level) =>
        LevelValidator.Validate(level, "Levels/1").Where(m => m.IsError).Select(m => m.Place + ": " + m.Text).ToList();

    private static string Goal(string kind, string members) => $$"""{ "$type": "{{Ns}}{{kind}}", {{members}} }""";

    private static string Goals(int count) => string.Join(", ", Enumerable.Repeat(Goal("ReachScoreGoal", "\"score\": 100"), count));

    /// <summary>
    /// A null second value means the level must give no errors, which pins the last allowed value
    /// beside the first refused one, such as 999 and 1000 moves. Other rows only need their message
    /// among the errors. The Replace calls match exact text from Docs.Level, so its spacing matters
    /// here.
    /// </summary>
    public static TheoryData<string, string?> Levels => new()
    {
        { Docs.Level(33, 2), "width: is 33; a board has at most 32 columns" },
        { Docs.Level(2, 8000), "height: is 8000; a board has at most 32 rows" },
        { Docs.Level(32, 32), null },
        { Docs.Level().Replace("\"limit\": 20", "\"limit\": 1000"), "limit: is 1000 moves; a level has at most 999" },
        { Docs.Level().Replace("\"limit\": 20", "\"limit\": 999"), null },
        { Docs.Level().Replace("\"Moves\", \"limit\": 20", "\"Time\", \"limit\": 3601"), "limit: is 3601 seconds; a timed level lasts at most 3600" },
        { Docs.Level(goals: Goal("CollectCollectableGoal", "\"collectableType\": \"Cherry\", \"amount\": 2147483647")), "goals[0].amount: is 2147483647; a goal asks for at most 9999" },
        { Docs.Level(goals: Goal("CollectCandyGoal", "\"candyType\": \"Red\", \"amount\": 10000")), "goals[0].amount: is 10000; a goal asks for at most 9999" },
        { Docs.Level(goals: Goal("CollectCandyGoal", "\"candyType\": \"Red\", \"amount\": 9999")), null },
        { Docs.Level(goals: Goals(9)), "goals: holds 9 goals; the HUD shows at most 8" },
        { Docs.Level(goals: Goals(8)), null },
        { Docs.Level().Replace("[ \"Blue\", \"Green\", \"Red\", \"Yellow\" ]", "[" + string.Join(", ", Enumerable.Repeat("\"Red\", \"Blue\"", 13)) + "]"), "availableColors: holds 26 entries; at most 24" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_number_or_list_beyond_its_bound_is_an_error_at_its_place(string json, string? expected)
    {
        var errors = Errors(Docs.ReadLevel(json));
        if (expected is null) Assert.Empty(errors);
        else Assert.Contains(expected, errors);
    }

    [Theory]
    [InlineData("\"maxLives\": 100", "maxLives: is 100; at most 99")]
    [InlineData("\"iapItems\": [LIST]", "iapItems: holds 65 entries; at most 64")]
    public void The_configuration_has_bounds_too(string member, string expected)
    {
        // ID becomes the index, giving the 65 items distinct store ids from coins_0 to coins_64,
        // one item over the bound of 64.
        var item = """{ "storeId": "coins_ID", "numCoins": 1 }""";
        var items = string.Join(", ", Enumerable.Range(0, 65).Select(i => item.Replace("ID", i.ToString())));
        var config = Docs.ReadConfig("{ " + member.Replace("LIST", items) + " }");
        Assert.Contains(expected, GameConfigurationValidator.Validate(config).Where(m => m.IsError).Select(m => m.Place + ": " + m.Text));
    }

    [Fact]
    public void A_fruit_goal_of_two_billion_builds_its_board_without_a_list_that_long()
    {
        var text = BoardFixture.Level(["chR.G.B.", "B.G.R.Y.", "G.Y.B.O."],
            goals: """{"$type": "Kettleburn.Game.Common.CollectCollectableGoal", "collectableType": "Cherry", "amount": 2147483647}""", collectableChance: 50);
        // The counter covers this thread only. A real list of 2147483646 entries would need over
        // two billion bytes even at one byte each, far beyond the 200 million allowed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var b = HeadlessBoard.Start(text);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 200_000_000);
        Assert.Equal(int.MaxValue - 1, b.Board.eligibleCollectables.Count); // the placed cherry is one of them
        Assert.Equal(int.MaxValue - 1, b.Board.eligibleCollectables.CountOf(CollectableType.Cherry));
    }

    [Theory]
    [InlineData(33, 2)]
    [InlineData(2, 40000)]
    [InlineData(0, 3)]
    public void The_board_refuses_a_shape_out_of_bounds_before_building_anything(int width, int height)
    {
        // The shape is overwritten after a valid 3 by 3 level has been read, so LoadLevel itself
        // has to refuse it.
        var level = Docs.ReadLevel(Docs.Level(3, 3));
        level.width = width;
        level.height = height;
        var host = new HeadlessHost();
        var harness = BoardHarness.Create(host.World, () => level);
        var e = Assert.Throws<InvalidDataException>(() => harness.Board.LoadLevel());
        Assert.Contains("1 to 32 cells a side", e.Message);
    }
}
