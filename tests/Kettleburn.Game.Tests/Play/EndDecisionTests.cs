using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Tests.Board;

namespace Kettleburn.Game.Tests.Play;

public class EndDecisionTests
{
    // Swapping (2,1) up lines up three reds; the blue that falls into (0,1) then lines up with the two below.
    private static readonly string[] CascadeAfterMatch = ["B.Y.R.G.", "R.R.G.Y.", "B.G.Y.O.", "B.O.P.G."];

    [Fact]
    public void The_last_move_whose_cascade_completes_the_goals_wins_once()
    {
        const string goal = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 100}""";
        var text = BoardFixture.Level(CascadeAfterMatch, limit: 1, goals: goal);
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true);
        var scene = b.Harness.Scene;
        var logs = new List<string>();
        b.World.Log.MessageLogged += m => logs.Add(m.Text);

        Assert.True(b.Move(2, 1, 2, 0));
        Assert.Equal(0, b.Board.currentLimit);
        Assert.True(b.Board.gameState.score >= 100);
        Assert.True(scene.Won);
        b.Host.RunSeconds(1);
        Assert.NotNull(scene.TopPopup<WinPopup>());
        Assert.Single(scene.currentPopups);
        Assert.Single(PuzzleMatchManager.instance!.reportedFinishes);
        Assert.Single(logs, l => l.StartsWith("Level 1 solved in", StringComparison.Ordinal));
    }
}

public class BestScoreTests
{
    [Theory]
    [InlineData(0, 150, 150)]
    [InlineData(100, 150, 150)]
    [InlineData(500, 150, 500)]
    [InlineData(150, 150, 150)]
    public void The_best_score_is_only_ever_raised(int stored, int score, int expected)
    {
        var text = BoardFixture.Level(["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."], goals: "");
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true,
            prefsSetup: p => { if (stored > 0) p.SetInt("level_score_1", stored); });
        b.Board.gameState.score = score;
        b.Harness.Scene.EndGame();
        b.Harness.Scene.OpenWinPopup();
        b.Host.Step();
        Assert.Equal(expected, b.World.Preferences.GetInt("level_score_1"));
        Assert.Equal(score.ToString(), b.Harness.Scene.TopPopup<WinPopup>()!.scoreText!.Text);
    }
}
