/*
 * Plays small generated levels through the play command and checks the "ended" and "stars" values
 * it prints. Level builds the JSON around a fixed 4 by 4 board, with the move limit, the goal and
 * the award setting as the variables. Play writes it to a temporary folder, runs it and returns
 * one element per output line, the starting board first. The same swap is used throughout, so the
 * limit and the goal decide whether the level goes on, is lost or is won.
 */
using System.Text.Json;

namespace Kettleburn.Tools.Tests;

/// <summary>play says when a level ends, how, and with how many stars.</summary>
public class PlayEndTests
{
    // Swapping (2,1) up lines up three reds in the top row.
    private static string Level(int limit, string goal, bool award = false) => $$"""
        {
          "id": 1, "width": 4, "height": 4, "limitType": "Moves", "limit": {{limit}},
          "goals": [{{goal}}],
          "availableColors": ["Blue", "Green", "Orange", "Purple", "Red", "Yellow"],
          "score1": 60, "score2": 200, "score3": 100000,
          "awardSpecialCandies": {{(award ? "true" : "false")}}, "awardedSpecialCandyType": "Wrapped",
          "availableBoosters": {"Lollipop": true, "Bomb": true, "Switch": true, "ColorBomb": true},
          "tiles": [{{string.Join(",", "R.R.G.B.B.G.R.Y.G.Y.B.O.O.B.Y.P.".Chunk(2).Select(Cell))}}]
        }
        """;

    /// <summary>
    /// Only the colour letter of the two characters is used. Y has index 5 and takes the default
    /// arm, as would a letter missing from the list, so new board text must keep to these six.
    /// </summary>
    private static string Cell(char[] code)
    {
        var colour = "BGOPRY".IndexOf(code[0]) switch { 0 => "Blue", 1 => "Green", 2 => "Orange", 3 => "Purple", 4 => "Red", _ => "Yellow" };
        return $$"""{"$type": "Kettleburn.Game.Common.CandyTile", "type": "{{colour}}Candy"}""";
    }

    /// <summary>
    /// The goal equals score1 in Level, so reaching it always earns at least one star.
    /// </summary>
    private const string Score60 = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 60}""";
    /// <summary>
    /// Fifty reds are far more than the 16 cells can hold, which keeps the goal open after a single
    /// move.
    /// </summary>
    private const string ManyReds = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 50}""";

    private static List<JsonElement> Play(string level, string moves)
    {
        using var folder = new TempFolder();
        var run = ToolRun.Of("play", folder.Write("level.json", level), "--moves", moves);
        Assert.Equal(0, run.ExitCode);
        return run.OutLines.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static string? Ended(JsonElement line) => line.GetProperty("ended").GetString();
    /// <summary>
    /// GetInt32 throws on a JSON null, so that case is tested first. GetString, used for "ended",
    /// returns null by itself.
    /// </summary>
    private static int? Stars(JsonElement line) => line.GetProperty("stars").ValueKind == JsonValueKind.Null ? null : line.GetProperty("stars").GetInt32();

    [Fact]
    public void A_level_still_running_has_no_end_and_no_stars()
    {
        var lines = Play(Level(5, ManyReds), "2,1>2,0");
        Assert.All(lines, l => Assert.Null(Ended(l)));
        Assert.All(lines, l => Assert.Null(Stars(l)));
    }

    [Fact]
    public void Running_out_of_moves_with_goals_left_is_lost()
    {
        // The limit of 1 is used up by the only swap, while the goal is still open.
        var last = Play(Level(1, ManyReds), "2,1>2,0")[^1];
        Assert.Equal("lost", Ended(last));
        Assert.Null(Stars(last));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_win_reports_the_stars_of_the_final_score(bool award)
    {
        var lines = Play(Level(3, Score60, award), "2,1>2,0");
        var last = lines[^1];
        Assert.Equal("won", Ended(last));
        var score = last.GetProperty("score").GetInt32();
        // Reaching 60 gives one star and 200 gives two. The third needs 100000, so it is left out:
        // a score of 180 expects 1, and 240 expects 2.
        Assert.Equal(score >= 200 ? 2 : 1, Stars(last));
        if (award)
        {
            // The two moves left became wrapped candies that went off before the stars were counted.
            Assert.True(score > 60 * 2, $"the award added nothing: {score}");
            Assert.Equal(0, last.GetProperty("limit").GetInt32());
        }
    }
}
