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
