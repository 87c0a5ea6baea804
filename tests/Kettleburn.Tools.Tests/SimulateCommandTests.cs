using System.Text.Json;
using Kettleburn.Game.Common;
using Kettleburn.Tools.Commands;
using Kettleburn.Tools.Simulation;

namespace Kettleburn.Tools.Tests;

/// <summary>simulate: what it prints, that a seed replays, what the bot prefers, and how it refuses bad input.</summary>
public class SimulateCommandTests
{
    private const string Score60 = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 60}""";
    private const string ManyReds = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 500}""";
    private const string TenGreens = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Green", "amount": 10}""";
    private const string FarScore = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 1000000}""";

    // Every swap the board allows lines up three, which is worth 60 points.
    private static readonly string[] Small = ["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."];

    /// <summary>A level of fixed candies, rows two characters a cell: "R." red, "R-" / "R|" striped.</summary>
    private static string Level(string[] rows, string goal, int limit = 3, string limitType = "Moves", bool award = false)
    {
        var width = rows[0].Length / 2;
        var cells = rows.SelectMany(r => r.Chunk(2).Select(c => Cell(new string(c))));
        return $$"""
            {
              "id": 1, "width": {{width}}, "height": {{rows.Length}}, "limitType": "{{limitType}}", "limit": {{limit}},
              "goals": [{{goal}}],
              "availableColors": ["Blue", "Green", "Orange", "Purple", "Red", "Yellow"],
              "score1": 60, "score2": 200, "score3": 100000,
              "awardSpecialCandies": {{(award ? "true" : "false")}},
              "availableBoosters": {"Lollipop": true, "Bomb": true, "Switch": true, "ColorBomb": true},
              "tiles": [{{string.Join(",", cells)}}]
            }
            """;
    }

    private static string Cell(string code)
    {
        var colour = "BGOPRY".IndexOf(code[0]) switch { 0 => "Blue", 1 => "Green", 2 => "Orange", 3 => "Purple", 4 => "Red", _ => "Yellow" };
        var (kind, type) = code[1] switch
        {
            '-' => ("SpecialCandyTile", colour + "CandyHorizontalStriped"),
            '|' => ("SpecialCandyTile", colour + "CandyVerticalStriped"),
            _ => ("CandyTile", colour + "Candy"),
        };
        return $$"""{"$type": "Kettleburn.Game.Common.{{kind}}", "type": "{{type}}"}""";
    }

    private static JsonElement Simulate(string level, params string[] options)
    {
        using var folder = new TempFolder();
        var run = ToolRun.Of(["simulate", folder.Write("level.json", level), "--json", .. options]);
        Assert.True(run.ExitCode == 0, run.Err);
        Assert.Single(run.OutLines);
        return JsonDocument.Parse(run.Out).RootElement.Clone();
    }

    [Fact]
    public void ItPrintsOneSummaryWithEveryField()
    {
        using var folder = new TempFolder();
        var run = ToolRun.Of("simulate", folder.Write("level.json", Level(Small, Score60)), "--runs", "3", "--seed", "7", "--json");
        Assert.Equal(0, run.ExitCode);
        var summary = JsonDocument.Parse(Assert.Single(run.OutLines)).RootElement;
        Assert.Equal(
            ["level", "id", "bot", "runs", "seed", "think", "limitType", "limit", "thresholds", "wins", "winRate", "winRate95", "unfinished",
             "score", "wonScore", "wonScoreBeforeAward", "winsByStars", "limitUsedInWins", "shortInLosses", "suggestedStars",
             "meanLimitLeftInWins", "meanMovesPlayed", "meanGameSeconds"],
            summary.EnumerateObject().Select(p => p.Name));
        Assert.Equal(3, summary.GetProperty("runs").GetInt32());
        Assert.Equal(7, summary.GetProperty("seed").GetInt32());
        Assert.Equal("expert", summary.GetProperty("bot").GetString());
        Assert.Equal("Moves", summary.GetProperty("limitType").GetString());
        Assert.Equal(60, summary.GetProperty("thresholds").GetProperty("score1").GetInt32());
        Assert.Equal(100000, summary.GetProperty("thresholds").GetProperty("score3").GetInt32());
        foreach (var name in new[] { "score", "wonScore", "wonScoreBeforeAward" })
        {
            var s = summary.GetProperty(name);
            var values = new[] { "min", "p10", "p50", "p90", "max" }.Select(p => s.GetProperty(p).GetInt32()).ToList();
            Assert.Equal(values.Order(), values);
        }
        var byStars = summary.GetProperty("winsByStars");
        Assert.Equal(["0", "1", "2", "3"], byStars.EnumerateObject().Select(p => p.Name));
        Assert.Equal(summary.GetProperty("wins").GetInt32(), byStars.EnumerateObject().Sum(p => p.Value.GetInt32()));
        // The real time is no part of the summary, so that it can be compared; it goes to stderr.
        Assert.Matches(@"^simulate: 3 runs in [0-9.]+ s real time, [0-9.]+ s a run", run.Err);
    }

    public static TheoryData<string, string, bool, string> Outcomes => new()
    {
        // every allowed swap reaches the goal at once
        { Level(Small, Score60, limit: 3), "won", false, "Moves" },
        { Level(Small, Score60, limit: 3, award: true), "won", true, "Moves" },
        { Level(Small, Score60, limit: 60, limitType: "Time"), "won", false, "Time" },
        // far more red than the limit can bring
        { Level(Small, ManyReds, limit: 2), "lost", false, "Moves" },
        { Level(Small, ManyReds, limit: 5, limitType: "Time"), "lost", false, "Time" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void ALevelTheBotAlwaysWinsOrNeverWins(string level, string outcome, bool award, string limitType)
    {
        var summary = Simulate(level, "--runs", "4");
        Assert.Equal(limitType, summary.GetProperty("limitType").GetString());
        Assert.Equal(0, summary.GetProperty("unfinished").GetInt32());
        var byStars = summary.GetProperty("winsByStars");
        if (outcome == "won")
        {
            Assert.Equal(4, summary.GetProperty("wins").GetInt32());
            Assert.Equal(1.0, summary.GetProperty("winRate").GetDouble());
            // score1 is the goal's score, so no win goes without a star
            Assert.Equal(0, byStars.GetProperty("0").GetInt32());
            Assert.True(summary.GetProperty("wonScore").GetProperty("min").GetInt32() >= 60);
            if (limitType == "Moves")
            {
                // the first move wins, and an award turns the moves left into points
                Assert.Equal(2.0, summary.GetProperty("meanLimitLeftInWins").GetDouble());
                Assert.Equal(1.0, summary.GetProperty("meanMovesPlayed").GetDouble());
                var after = summary.GetProperty("wonScore");
                var before = summary.GetProperty("wonScoreBeforeAward");
                if (award)
                    Assert.True(after.GetProperty("min").GetInt32() > before.GetProperty("min").GetInt32(), "the award added nothing");
                else Assert.Equal(before.GetRawText(), after.GetRawText());
            }
        }
        else
        {
            Assert.Equal(0, summary.GetProperty("wins").GetInt32());
            Assert.Equal(0.0, summary.GetProperty("winRate").GetDouble());
            Assert.Equal(JsonValueKind.Null, summary.GetProperty("wonScore").ValueKind);
            Assert.Equal(JsonValueKind.Null, summary.GetProperty("meanLimitLeftInWins").ValueKind);
            Assert.All(byStars.EnumerateObject(), p => Assert.Equal(0, p.Value.GetInt32()));
            if (limitType == "Moves") Assert.Equal(2.0, summary.GetProperty("meanMovesPlayed").GetDouble());
            else // the clock ran out; a cascade may still end in its last second
            Assert.InRange(summary.GetProperty("meanGameSeconds").GetDouble(), 4, 6);
        }
    }

    [Theory]
    [InlineData("0", 1.0)]
    [InlineData("2.5", 1.0)]
    [InlineData("4", 0.0)] // the clock has run out before the first move
    public void OnATimedLevelTheBotsThinkingTimeCounts(string think, double winRate)
    {
        var summary = Simulate(Level(Small, Score60, limit: 4, limitType: "Time"), "--runs", "2", "--think", think);
        Assert.Equal(double.Parse(think, System.Globalization.CultureInfo.InvariantCulture), summary.GetProperty("think").GetDouble());
        Assert.Equal(winRate, summary.GetProperty("winRate").GetDouble());
    }

    [Fact]
    public void TheSameSeedReplaysTheSameGamesAndAnotherSeedOthers()
    {
        static string Run(string seed)
        {
            var run = ToolRun.Of("simulate", "12", "--runs", "2", "--seed", seed, "--json");
            Assert.True(run.ExitCode == 0, run.Err);
            return run.Out;
        }
        var first = Run("3");
        Assert.Equal(first, Run("3"));
        Assert.NotEqual(first.Replace("\"seed\":3", "\"seed\":4"), Run("4"));
    }

    public static TheoryData<string[], string, (int, int, int, int)> Choices => new()
    {
        // five reds in the top row beat three yellows at the bottom
        { ["R.R.B.R.R.", "G.Y.R.Y.G.", "B.O.G.O.B.", "P.B.Y.P.Y.", "O.Y.P.Y.O."], FarScore, (2, 0, 2, 1) },
        // two striped candies side by side beat the five reds
        { ["R.R.B.R.R.", "G.Y.R.Y.G.", "B.O.G.O.B.", "P.B.Y.P.Y.", "O.Y.P.R-G|"], FarScore, (3, 4, 4, 4) },
        // three of a kind each: the goal's green first, else the lowest
        { ["G.G.B.O.P.", "B.P.G.Y.O.", "O.Y.O.B.Y.", "P.B.P.O.B.", "Y.Y.B.Y.P."], TenGreens, (2, 0, 2, 1) },
        { ["G.G.B.O.P.", "B.P.G.Y.O.", "O.Y.O.B.Y.", "P.B.P.O.B.", "Y.Y.B.Y.P."], FarScore, (2, 4, 3, 4) },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheBotPrefersCombosThenSpecialCandiesThenGoalsThenTheBottom(string[] rows, string goal, (int, int, int, int) expected)
    {
        var game = HeadlessBoard.Start(Level(rows, goal), seed: 1);
        var move = new MovePicker(game.Board).Choose(new HashSet<BotMove>());
        Assert.NotNull(move);
        var (ax, ay, bx, by) = expected;
        var cells = new[] { (move.Value.ax, move.Value.ay), (move.Value.bx, move.Value.by) }.Order();
        Assert.Equal(new[] { (ax, ay), (bx, by) }.Order(), cells);
    }

    // Three plain lines of three and nothing better: the greens in the middle row leave the reds
    // above to fall beside the two reds on the right, one swap from a colour bomb; the yellows at
    // the bottom are the lowest move but leave nothing.
    private static readonly string[] SetUpBoard = ["B.O.P.Y.G.", "R.R.G.O.B.", "G.G.Y.R.R.", "O.P.R.B.Y.", "P.Y.Y.B.Y."];

    [Fact]
    public void TheExpertPlaysTheLineThatSetsUpAColourBombOverTheLowestLine()
    {
        var game = HeadlessBoard.Start(Level(SetUpBoard, FarScore), seed: 1);
        var before = BoardText.BoardRows(game.Board);

        var move = new MovePicker(game.Board).Choose(new HashSet<BotMove>());

        Assert.NotNull(move);
        Assert.Equal(new[] { (2, 1), (2, 2) }, new[] { (move.Value.ax, move.Value.ay), (move.Value.bx, move.Value.by) }.Order());
        // the look-ahead played on a copy: the real grid is as it was
        Assert.Equal(before, BoardText.BoardRows(game.Board));
        Assert.True(game.Move(move.Value.ax, move.Value.ay, move.Value.bx, move.Value.by));
    }

    public static TheoryData<(int, int, int, int), int> SetUps => new()
    {
        // the greens go, the reds fall into R R Y R R: a colour bomb next
        { (2, 1, 2, 2), 3 },
        { (2, 2, 2, 1), 3 },
        // the yellows go and nothing better than a plain line is left
        { (3, 4, 4, 4), 0 },
        // a swap that makes no line clears nothing and sets up nothing
        { (0, 0, 1, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(SetUps))]
    public void TheLookAheadScoresTheBestSwapLeftAfterTheFall((int, int, int, int) move, int expected)
    {
        var game = HeadlessBoard.Start(Level(SetUpBoard, FarScore), seed: 1);
        var picker = new MovePicker(game.Board);
        var (ax, ay, bx, by) = move;
        Assert.Equal(expected, new LookAhead(game.Board, picker).Setup(new BotMove(ax, ay, bx, by)));
    }

    [Theory]
    [InlineData(new[] { 7 }, 7, 7, 7)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 1, 5, 9)]
    [InlineData(new[] { 10, 20, 30 }, 10, 20, 30)]
    public void PercentilesAreNearestRank(int[] sorted, int p10, int p50, int p90)
    {
        Assert.Equal(p10, Statistics.Percentile(sorted, 10));
        Assert.Equal(p50, Statistics.Percentile(sorted, 50));
        Assert.Equal(p90, Statistics.Percentile(sorted, 90));
    }

    [Theory]
    [InlineData("--runs", "0")]
    [InlineData("--runs", "many")]
    [InlineData("--runs", "1001")]
    [InlineData("--seed", "x")]
    [InlineData("--seed")]
    [InlineData("--fast")]
    [InlineData("--bot", "genius")]
    [InlineData("--bot")]
    [InlineData("--jobs", "0")]
    [InlineData("--jobs", "four")]
    [InlineData("--all")]
    [InlineData("--seed", "2147483647", "--runs", "2")]
    [InlineData("--think", "-1")]
    [InlineData("--think", "11")]
    [InlineData("--think", "soon")]
    [InlineData("--think", "NaN")]
    [InlineData("--think", "Infinity")]
    public void AWrongArgumentExitsTwoWithTheReason(params string[] options)
    {
        var run = ToolRun.Of(["simulate", "1", .. options]);
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("simulate: ", run.Err);
        Assert.Empty(run.Out);
    }

    [Fact]
    public void NoLevelExitsTwo() => Assert.Equal(2, ToolRun.Of("simulate").ExitCode);

    [Theory]
    [InlineData("no-such-level.json", null, "no such file or shipped level")]
    [InlineData("99999", null, "no such file or shipped level")]
    [InlineData("broken.json", "{\"id\": 1, \"width\": ", "error")]
    [InlineData("no-colours.json", "{\"id\": 1, \"width\": 1, \"height\": 1, \"limit\": 5, \"score3\": 10, \"tiles\": [null]}", "error")]
    public void ALevelThatCannotBeReadExitsOneWithTheReason(string name, string? text, string message)
    {
        using var folder = new TempFolder();
        var file = text is null ? name : folder.Write(name, text);
        var run = ToolRun.Of("simulate", file);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Err);
        Assert.Empty(run.Out);
    }
}
