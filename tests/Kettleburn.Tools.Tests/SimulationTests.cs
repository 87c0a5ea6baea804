/*
 * Plays the simulation's bots on shipped levels and checks the figures drawn from their games.
 * Some tests drive a headless board move by move, or call the runner and the statistics directly;
 * others run the whole simulate command through ToolRun and read its JSON, report or chart. The
 * summary tests skip playing: Won and Lost build results by hand and Summary wraps them, so the
 * expected medians and shares can be worked out on paper.
 */
using System.Text.Json;
using Kettleburn.Game.Common;
using Kettleburn.Game.UI;
using Kettleburn.Tools.Commands;
using Kettleburn.Tools.Simulation;
using Kettleburn.Tools.Simulation.Bots;

namespace Kettleburn.Tools.Tests;

/// <summary>The balancing simulation: the bots keep to a player's moves, the workers do not change results, the figures add up.</summary>
public class SimulationTests
{
    public static TheoryData<string, int> BotsOnObstacleLevels => new()
    {
        // ice, blockers, chocolate and placed special candies: the cells a player cannot drag
        { "random", 14 }, { "casual", 14 }, { "expert", 14 },
        { "random", 20 }, { "casual", 20 }, { "expert", 20 },
        { "random", 25 }, { "casual", 25 }, { "expert", 25 },
        { "random", 33 }, { "casual", 33 }, { "expert", 33 },
    };

    [Theory]
    [MemberData(nameof(BotsOnObstacleLevels))]
    public void EveryBotMoveIsASwapTheBoardTakesAndNoBoosterIsTouched(string botName, int levelNumber)
    {
        // Shipped level numbers resolve as text, so the number is formatted without regard to the
        // machine's culture.
        var source = Documents.Resolve(levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), DocumentKind.Level)!;
        var game = HeadlessBoard.Start(() => BoardHarness.ReadLevel(source.Text, source.Name), seed: 5, withHud: true,
            prefsSetup: prefs =>
            {
                // Three of each booster are stocked and, below, allowed on the level, so a bot
                // could spend one. The count read back after the game then proves that none was
                // used.
                foreach (var type in Enum.GetValues<BoosterType>()) prefs.SetInt(BuyBoosterButton.CountKey(type), 3);
            });
        var level = game.Board.level;
        foreach (var type in Enum.GetValues<BoosterType>()) level.availableBoosters[type] = true;
        var bot = BotKind.Find(botName)!.Create(game.Board, 5);
        var scene = game.Harness.Scene;

        // Eight moves bound the test, and a game that is won or lost earlier ends the loop.
        for (var moves = 0; moves < 8 && scene.Outcome is null; moves++)
        {
            // Cascades must finish first, or the bot would choose from a grid that is still
            // changing.
            Assert.True(game.RunUntilStill(), "the board did not settle");
            // A bot that finds no move returns null, which ends the game here without failing the
            // test.
            if (bot.Choose(new HashSet<BotMove>()) is not { } move) break;
            // The distances along x and y add up to 1 only for direct neighbours: (2,1) and (2,2)
            // pass, a diagonal gives 2.
            Assert.Equal(1, Math.Abs(move.ax - move.bx) + Math.Abs(move.ay - move.by));
            // A swap drags both cells, so both ends must hold a movable tile without ice.
            foreach (var (x, y) in new[] { (move.ax, move.ay), (move.bx, move.by) })
            {
                Assert.False(game.Board.GetTile(x, y) is null or SpecialBlock, $"move {move} drags a blocker or an empty cell");
                // The level stores its cells row by row, so x + y * width finds the cell's
                // description, where the ice is recorded.
                Assert.NotEqual(ElementType.Ice, level.tiles[x + y * level.width]?.elementType);
            }
            Assert.True(game.Move(move.ax, move.ay, move.bx, move.by), $"the board refused move {move}");
            Assert.False(scene.boosterMode);
        }
        foreach (var type in Enum.GetValues<BoosterType>())
            Assert.Equal(3, game.World.Preferences.GetInt(BuyBoosterButton.CountKey(type)));
    }

    [Fact]
    public void AnyNumberOfWorkersGivesTheResultsOfOne()
    {
        static string Run(string jobs)
        {
            var run = ToolRun.Of("simulate", "2", "31", "--runs", "3", "--bot", "random,casual,expert", "--seed", "4", "--jobs", jobs, "--json");
            Assert.True(run.ExitCode == 0, run.Err);
            return run.Out;
        }
        var one = Run("1");
        // Two levels times three bots give six summaries, one to a line.
        Assert.Equal(6, one.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // The whole text is compared, so both the figures and the order of the lines must be
        // independent of which worker finishes first.
        Assert.Equal(one, Run("3"));
        Assert.Equal(one, Run("8"));
    }

    [Fact]
    public void EachGameLandsInTheSlotOfItsLevelBotAndSeed()
    {
        var levels = new[] { "2", "12" }.Select(n => Documents.Resolve(n, DocumentKind.Level)!)
            .Select(s => new SimulatedLevel(s, BoardHarness.ReadLevel(s.Text, s.Name))).ToList();
        var runs = SimulationRunner.Run(levels, [BotKind.Random, BotKind.Expert], runs: 2, seed: 10, think: null, jobs: 4);

        // Levels form the outer order and bots the inner one, whatever order the four jobs end in.
        Assert.Equal(["Levels/2 random", "Levels/2 expert", "Levels/12 random", "Levels/12 expert"],
            runs.Select(r => $"{r.level.source.Name} {r.bot.Name}"));
        // Slot runs[2] is level 12 with the random bot, and results[1] is its second game. Seeds
        // count up from 10, so that game has seed 11 and must match one played alone with it.
        var alone = BotRun.Play(levels[1].source.Text, levels[1].source.Name, 11, BotKind.Random, 0);
        var pooled = runs[2].results[1];
        Assert.Equal((alone.won, alone.score, alone.movesPlayed, alone.frames), (pooled.won, pooled.score, pooled.movesPlayed, pooled.frames));
    }

    /// <summary>
    /// The bounds are for 95 percent, z about 1.96. With 0 wins in 10 the upper bound is z² / (n +
    /// z²) = 3.84 / 13.84 = 0.2775, so a bot that never won still gets a range above zero.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(1, 10, 0.0179, 0.4042)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(0, 20, 0.0, 0.1611)]
    [InlineData(180, 200, 0.8506, 0.9343)]
    public void TheWinRateIntervalIsWilsons(int wins, int games, double low, double high)
    {
        var (l, h) = Statistics.Wilson(wins, games);
        Assert.Equal(low, l, 4);
        Assert.Equal(high, h, 4);
    }

    /// <summary>
    /// Without games there is no rate to divide out, and nothing rules out any win rate from 0 to
    /// 1.
    /// </summary>
    [Fact]
    public void NoGamesGiveTheWholeRange() => Assert.Equal((0.0, 1.0), Statistics.Wilson(0, 0));

    /// <summary>
    /// Both goals are met in full, so a won game adds nothing to the short goals. Only the score
    /// and the share of the limit used vary.
    /// </summary>
    private static BotResult Won(int score, double used) =>
        new(true, true, score, score, 1, 0, 10, 30, 100, used, [new GoalProgress("Collect 10 Red", 10, 10), new GoalProgress("Collect 4 Honey", 4, 4)]);

    /// <summary>
    /// The arguments are the amounts collected out of 10 reds and 4 honey; an amount equal to its
    /// target does not count as short.
    /// </summary>
    private static BotResult Lost(int reds, int honey) =>
        new(false, true, 500, 0, null, 0, 20, 60, 200, 1, [new GoalProgress("Collect 10 Red", reds, 10), new GoalProgress("Collect 4 Honey", honey, 4)]);

    /// <summary>
    /// Level 1 only fills the place of a level here, since the asserted figures come from the
    /// results passed in.
    /// </summary>
    private static LevelSummary Summary(params BotResult[] results)
    {
        var source = Documents.Resolve("1", DocumentKind.Level)!;
        return new LevelSummary(new LevelRuns(new SimulatedLevel(source, BoardHarness.ReadLevel(source.Text, source.Name)),
            BotKind.Casual, 1, 0, results));
    }

    [Fact]
    public void TheSummaryReadsLimitUsedStarsAndShortGoalsOffTheGames()
    {
        // The wins are out of order on purpose of neither list being sorted: by score they run
        // 1000, 1200, 1400, 1600, 2000, by limit used 0.5 to 0.9. The last loss met both goals, so
        // it lowers the win rate but adds no short goal.
        var summary = Summary(
            Won(1000, 0.9), Won(1200, 0.5), Won(1400, 0.7), Won(1600, 0.6), Won(2000, 0.8),
            Lost(reds: 10, honey: 2), Lost(reds: 5, honey: 3), Lost(reds: 10, honey: 4));

        Assert.Equal(5 / 8.0, summary.WinRate);
        Assert.Equal(0.7, summary.LimitUsedMedian);
        // Nearest rank takes entry 5 of 5 for the 90th percentile, as 0.9 * 5 = 4.5 rounds up.
        Assert.Equal(0.9, summary.LimitUsedP90);
        // one star for the weakest win, two at the median win, three at the best fifth
        Assert.Equal((1000, 1400, 1600), summary.SuggestedStars());
        // the reds fell short once, at half; the honey twice, at a half and three quarters
        Assert.Equal(
            [new ShortGoal("Collect 10 Red", 1, 0.5), new ShortGoal("Collect 4 Honey", 2, 0.625)],
            summary.ShortGoals);
    }

    [Fact]
    public void WithoutWinsThereIsNoLimitUsedNorStarSuggestion()
    {
        var summary = Summary(Lost(0, 0), Lost(3, 1));
        Assert.Null(summary.LimitUsedMedian);
        Assert.Null(summary.SuggestedStars());
        // The interval still exists without wins: for 0 of 2 the upper bound is 3.84 / 5.84 =
        // 0.6576.
        Assert.Equal((0.0, 0.6576), (summary.WinInterval.low, Math.Round(summary.WinInterval.high, 4)));
    }

    [Fact]
    public void TheChartAndTheReportAreWrittenWithARowPerLevel()
    {
        using var folder = new TempFolder();
        var chart = Path.Combine(folder.Path, "curve.png");
        var report = Path.Combine(folder.Path, "levels.md");
        var run = ToolRun.Of("simulate", "1", "8", "--runs", "2", "--bot", "random,casual", "--chart", chart, "--report", report);
        Assert.True(run.ExitCode == 0, run.Err);

        // A PNG file starts with these four bytes, so this checks the format and not the picture.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(chart)[..4]);
        // The space after the bar keeps the header and the level rows; with two levels that makes
        // three.
        var rows = File.ReadAllLines(report).Where(l => l.StartsWith("| ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, rows.Count);
        Assert.StartsWith("| level | name | introduces | limit | goals | random | casual | used (casual) | stars |", rows[0]);
        Assert.StartsWith("| 1 | ", rows[1]);
        Assert.Contains("| holes", rows[2]);
        // The chart lies in the report's folder, so the link is its bare file name.
        Assert.Contains("![Difficulty curve](curve.png)", File.ReadAllText(report));
        // the table goes to the output as well
        Assert.Contains("Levels/8", run.Out);
    }

    [Fact]
    public void AllPlaysEveryShippedLevel()
    {
        var run = ToolRun.Of("simulate", "--all", "--runs", "1", "--bot", "random", "--json");
        Assert.True(run.ExitCode == 0, run.Err);
        var ids = run.OutLines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetInt32()).ToList();
        // Comparing the lists in order catches a level that is skipped, repeated or out of place.
        Assert.Equal(Documents.ShippedLevelNumbers(), ids);
    }
}
