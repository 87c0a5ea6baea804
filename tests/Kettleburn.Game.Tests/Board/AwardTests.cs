/*
 * Checks the award that follows a won level: remaining moves turn into special candies, these go
 * off one after another, and the win popup opens. Levels come from `BoardFixture.Level` with the
 * award settings added, and run on a headless board with its HUD. Two tests win through a real
 * move; the others end the game by hand, set `currentLimit` and call `AwardSpecialCandies`
 * directly. Progress is followed through the limit, the number of special candies, the sounds
 * played and the log line "Won level 1".
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Tests.Board;

public class AwardTests
{
    /// <summary>
    /// A single point is enough, so the first match wins the level and the award can start.
    /// </summary>
    private const string AnyScore = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 1}""";

    private static HeadlessBoard Start(string[] rows, int limit, string awarded = "Striped", int seed = 1)
    {
        // The settings are slipped in just before the "collectableChance" key of the level text.
        // If the fixture stopped writing that key, the replacement would silently do nothing and
        // the level would have no award settings.
        var text = BoardFixture.Level(rows, limit: limit, goals: AnyScore).Replace("\"collectableChance\"",
            $"\"awardSpecialCandies\": true, \"awardedSpecialCandyType\": \"{awarded}\", \"collectableChance\"");
        return HeadlessBoard.Start(text, seed, withHud: true);
    }

    /// <summary>
    /// Collects only lines logged after the call, so it has to come before the action whose
    /// messages a test waits for.
    /// </summary>
    private static List<string> Logged(HeadlessBoard b)
    {
        var lines = new List<string>();
        b.World.Log.MessageLogged += m => lines.Add(m.Text);
        return lines;
    }

    private static int Specials(GameBoard board) => board.tiles.Count(board.IsSpecialCandy);

    // The red at (2,1) moved up lines up the top row and wins at once.
    private static readonly string[] OneMatch = ["R.R.G.B.Y.", "B.G.R.Y.O.", "G.Y.B.O.P.", "O.B.Y.P.G."];

    [Theory]
    [InlineData("Striped", typeof(StripedCandy))]
    [InlineData("Wrapped", typeof(WrappedCandy))]
    public void MovesLeftBecomeSpecialCandiesHalfASecondApartThenEachGoesOffAndTheWinPopupOpens(string awarded, Type kind)
    {
        var b = Start(OneMatch, limit: 4, awarded);
        var board = b.Board;
        var logs = Logged(b);

        Assert.True(b.Move(2, 1, 2, 0));
        Assert.True(board.CurrentlyAwarding);
        // The winning move costs one of the four, which leaves three to convert.
        Assert.Equal(3, board.currentLimit);
        var start = b.World.Time.Time;

        Assert.True(b.Host.RunUntil(() => b.Harness.Scene.TopPopup<SpecialCandiesAwardPopup>() is not null, 2));
        Assert.Equal(GameBoard.AwardPopupDelay, b.World.Time.Time - start, 0.04);

        var conversions = new List<double>();
        // Each pass waits for the limit to drop by one, then checks that the HUD shows it and that
        // exactly one more special candy of the awarded kind exists.
        for (var left = 2; left >= 0; left--)
        {
            Assert.True(b.Host.RunUntil(() => board.currentLimit == left, 3));
            conversions.Add(b.World.Time.Time - start);
            Assert.Equal(left.ToString(), b.Harness.Ui.LimitText);
            Assert.Equal(3 - left, Specials(board));
            Assert.All(board.tiles.Where(board.IsSpecialCandy), t => Assert.IsType(kind, t));
        }
        Assert.Equal(GameBoard.AwardPopupDelay + GameBoard.AwardConversionDelay, conversions[0], 0.02);
        Assert.Equal(0.5, conversions[1] - conversions[0], 0.02);
        Assert.Equal(0.5, conversions[2] - conversions[1], 0.02);
        Assert.Equal(3, b.Played("BoosterAward"));

        var explosions = new List<double>();
        // Runs on the number of special candies left, not on a fixed three, because one explosion
        // may take others with it.
        while (Specials(board) > 0)
        {
            // The first special candy in tile order is noted before waiting, and must be the one
            // that is gone afterwards.
            var first = board.tiles.First(board.IsSpecialCandy)!;
            var count = Specials(board);
            Assert.True(b.Host.RunUntil(() => Specials(board) < count, 3));
            Assert.True(board.IndexOfTile(first) < 0);
            explosions.Add(b.World.Time.Time - start);
            Assert.Empty(board.suggestedMatch);
        }
        Assert.Equal(conversions[2] + 0.5, explosions[0], 0.02);
        // Only a minimum gap is required here; an explosion may take longer than a second to be
        // followed by the next.
        Assert.All(explosions.Zip(explosions.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 1.0 - 0.02));

        Assert.True(b.Host.RunUntil(() => logs.Contains("Won level 1"), 5));
        // The award state still holds when the win is logged; the popup is looked for two frames
        // later.
        Assert.True(board.CurrentlyAwarding);
        b.Host.RunFrames(2);
        Assert.NotNull(b.Harness.Scene.TopPopup<WinPopup>());
    }

    [Fact]
    public void ALevelReplayedAfterItsAwardCanBePlayed()
    {
        var b = Start(OneMatch, limit: 3);
        var scene = b.Harness.Scene;
        Assert.True(b.Move(2, 1, 2, 0));
        Assert.True(b.Host.RunUntil(() => scene.TopPopup<WinPopup>() is not null, 20));

        scene.TopPopup<WinPopup>()!.OnReplayButtonPressed();
        Assert.False(scene.gameStarted);
        Assert.True(b.Host.RunUntil(() => scene.gameStarted, HeadlessBoard.LevelGoalsPopupWait));
        Assert.False(b.Board.CurrentlyAwarding);

        // The same move works again because the level has no random cells, and the limit of 2
        // shows that the count restarted from 3.
        Assert.True(b.Move(2, 1, 2, 0));
        Assert.Equal(2, b.Board.currentLimit);
    }

    [Fact]
    public void SpecialCandiesOnTheBoardBeforeTheAwardGoOffTooTopLeftFirst()
    {
        var b = Start(["B.Y.G.O@", "R-R.P.G.", "O.G.R.B."], limit: 5);
        var board = b.Board;
        var logs = Logged(b);
        b.Harness.Scene.EndGame();
        // No moves left means nothing is converted, so the only special candies are the two from
        // the level.
        board.currentLimit = 0;
        var wrapped = board.GetTile(3, 0)!;
        var striped = board.GetTile(0, 1)!;

        board.AwardSpecialCandies();
        // With four columns the wrapped candy at (3,0) has index 3 and the striped one at (0,1)
        // index 4. The order is by row first, even though the striped candy stands further left.
        Assert.True(b.Host.RunUntil(() => board.IndexOfTile(wrapped) < 0, 5));
        Assert.True(board.IndexOfTile(striped) >= 0);

        Assert.True(b.Host.RunUntil(() => logs.Contains("Won level 1"), 10));
        Assert.Equal(0, Specials(board));
    }

    [Theory]
    [InlineData(new[] { "R.R-", "G@B." }, 2)]           // two plain candies for five moves
    [InlineData(new[] { "R-MMUU", "CHchG@" }, 0)]       // none at all
    public void WithMoreMovesLeftThanPlainCandiesTheRestIsNotConvertedAndTheWinPopupStillOpens(string[] rows, int converted)
    {
        var b = Start(rows, limit: 9);
        var board = b.Board;
        var logs = Logged(b);
        b.Harness.Scene.EndGame();
        // Replaces the level's limit of 9, so the expected remainder is counted from 5.
        board.currentLimit = 5;

        board.AwardSpecialCandies();

        Assert.True(b.Host.RunUntil(() => logs.Contains("Won level 1"), 30));
        Assert.Equal(converted, b.Played("BoosterAward"));
        // Moves without a candy to convert stay in the limit: 5 - 2 = 3 for the first board, and
        // all 5 for the second.
        Assert.Equal(5 - converted, board.currentLimit);
        Assert.Equal(0, Specials(board));
        Assert.True(board.CurrentlyAwarding);
    }
}
