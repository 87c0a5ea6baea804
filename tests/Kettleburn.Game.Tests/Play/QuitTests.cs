/*
 * Plays short levels on a headless host and checks what leaving or closing the game does to the
 * saved preferences: the lives left and, for a win, its stars, score and next level. Each test
 * starts a scene, presses the buttons of its popups through their handlers, then reads the
 * preferences back. The tests advance the host's clock themselves, so the seconds or frames run
 * between two presses decide which popup is on top and whether a fade or an award is still going
 * on. WonAndAwarding prepares the half-finished win that two of the classes share.
 */
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Tests.Board;

namespace Kettleburn.Game.Tests.Play;

public class QuitTests
{
    /// <summary>
    /// Cells are two characters wide. Swapping column 2 of rows 1 and 0 lifts an R into the top
    /// row, which then reads R R R: the one match the tests play.
    /// </summary>
    private static readonly string[] OneMatch = ["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."];
    private const string ScoreGoal60 = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 60}""";
    /// <summary>
    /// A match of three reds leaves this goal far from met, so a level with it runs out of moves or
    /// time.
    /// </summary>
    private const string RedGoal = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 30}""";

    /// <summary>
    /// Playing and LeftThroughExit are reached without a move. The other four first spend the
    /// level's only move, and Replayed passes through the steps of Lost.
    /// </summary>
    public enum Moment { Playing, OutOfMoves, Won, Lost, LeftThroughExit, Replayed }

    // Lives the player has after closing the game at that moment, from 5.
    [Theory]
    [InlineData(Moment.Playing, 4)]
    [InlineData(Moment.OutOfMoves, 4)]
    [InlineData(Moment.Won, 5)]         // a win costs no life, closing the game after it neither
    [InlineData(Moment.Lost, 4)]        // the loss took the life; closing does not take a second
    [InlineData(Moment.LeftThroughExit, 4)]
    [InlineData(Moment.Replayed, 3)]    // the replayed level is at stake again
    public void Closing_the_game_costs_the_life_of_a_level_still_in_play_once(Moment moment, int livesAfter)
    {
        // With a limit of one move, the goal alone decides how that move ends the level: 60 points
        // make it a win, 30 reds leave it out of moves.
        var goals = moment == Moment.Won ? ScoreGoal60 : RedGoal;
        var text = BoardFixture.Level(OneMatch, limit: 1, goals: goals);
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true, prefsSetup: p => p.SetInt("num_lives", 5));
        var scene = b.Harness.Scene;
        if (moment != Moment.Playing && moment != Moment.LeftThroughExit)
        {
            Assert.True(b.Move(2, 1, 2, 0));
            b.Host.RunSeconds(0.8);
        }
        if (moment is Moment.Lost or Moment.Replayed)
        {
            // Turning down the offer to play on makes the loss final and brings up the lose popup,
            // which the replay below needs on top.
            scene.TopPopup<NoMovesOrTimePopup>()!.OnExitButtonPressed();
            b.Host.RunSeconds(0.1);
        }
        if (moment == Moment.Replayed)
        {
            scene.TopPopup<LosePopup>()!.OnReplayButtonPressed();
            b.Host.RunSeconds(3);
            // The replay must be running before the game closes, or its life would not be at
            // stake: 5, less one for the loss, less one for quitting, gives 3.
            Assert.True(scene.gameStarted);
        }
        if (moment == Moment.LeftThroughExit)
        {
            scene.OnPauseButtonPressed();
            b.Host.Step();
            scene.TopPopup<InGameSettingsPopup>()!.OnExitButtonPressed();
            b.Host.RunSeconds(0.1);
            scene.TopPopup<ExitGamePopup>()!.OnExitButtonPressed();
            b.Host.RunSeconds(0.2); // still fading out of the level
        }

        // For Lost and LeftThroughExit a life is already gone here, so a result of 4 and not 3
        // shows that quitting did not charge again.
        b.World.Application.Quit();
        Assert.Equal(livesAfter, b.World.Preferences.GetInt("num_lives"));
    }
}

public class LeavingTests
{
    [Fact]
    public void Leaving_a_time_level_as_its_time_runs_out_sends_no_finish_report()
    {
        // A goal that stays unmet, with no move played, so the level can end only by its clock or
        // by leaving.
        var goal = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 30}""";
        var text = BoardFixture.Level(["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."], limit: 2, limitType: "Time", goals: goal);
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true);
        var scene = b.Harness.Scene;
        scene.OnPauseButtonPressed();
        b.Host.Step();
        scene.TopPopup<InGameSettingsPopup>()!.OnExitButtonPressed();
        // The clock keeps running behind the popups: 1.7 s here and 0.35 s after the exit press
        // pass the limit of 2 s while the level is still fading out.
        b.Host.RunSeconds(1.7);
        // Read just before the exit is confirmed, because this test sets no starting count and can
        // only compare.
        var lives = b.World.Preferences.GetInt("num_lives");
        scene.TopPopup<ExitGamePopup>()!.OnExitButtonPressed(); // the fade out of the level takes half a second
        b.Host.RunSeconds(0.35); // past the end of the time, before the map loads
        // Proves that the time did run out during the fade; without it, an empty list of reports
        // would say nothing.
        Assert.Equal(0, b.Board.currentLimit);
        Assert.Empty(PuzzleMatchManager.instance!.reportedFinishes);
        Assert.Equal(lives - 1, b.World.Preferences.GetInt("num_lives"));
    }
}

public class UnreadableLevelTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_that_could_not_be_read_costs_no_life_to_leave_or_to_close(bool throughExit)
    {
        var host = new Kettleburn.Engine.HeadlessHost();
        host.World.Preferences.SetInt("num_lives", 5);
        // The level loader throws, so the scene comes up with an alert and no level to play.
        var harness = Kettleburn.Game.Content.GameSceneBuilder.Build(host.World, () => throw new InvalidDataException("Levels/99: no such level"));
        host.RunFrames(2);
        var scene = harness.Scene;
        // The alert has to be dismissed and given time to go before the pause button can lead to
        // the settings popup.
        scene.TopPopup<AlertPopup>()!.OnButtonPressed();
        host.RunSeconds(0.6);
        if (throughExit)
        {
            scene.OnPauseButtonPressed();
            host.RunFrames(2);
            scene.TopPopup<InGameSettingsPopup>()!.OnExitButtonPressed();
            host.RunFrames(2);
            scene.TopPopup<ExitGamePopup>()!.OnExitButtonPressed();
        }
        else host.World.Application.Quit();
        Assert.Equal(5, host.World.Preferences.GetInt("num_lives"));
    }
}

public class LeavingDuringTheAwardTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_level_left_or_closed_while_its_moves_are_awarded_keeps_its_stars_and_score(bool closeTheGame)
    {
        var b = WonAndAwarding();
        var scene = b.Harness.Scene;
        // Taken in the middle of the award. The remaining moves may still add points, so the saved
        // score is compared with "at least".
        var score = b.Board.gameState.score;

        if (closeTheGame) b.World.Application.Quit();
        else
        {
            scene.OnPauseButtonPressed();
            b.Host.RunFrames(2);
            scene.TopPopup<InGameSettingsPopup>()!.OnExitButtonPressed();
            b.Host.RunFrames(2);
            scene.TopPopup<ExitGamePopup>()!.OnExitButtonPressed();
        }

        // Both ways out must record the win although the win popup was never reached: level 1 has
        // its star and score, level 2 is next, and all five lives remain.
        var prefs = b.World.Preferences;
        Assert.True(prefs.GetInt("level_stars_1") >= 1);
        Assert.True(prefs.GetInt("level_score_1") >= score);
        Assert.Equal(2, prefs.GetInt("next_level"));
        Assert.Equal(5, prefs.GetInt("num_lives"));
    }

    /// <summary>A level won by its first move, whose five moves left are being turned into candies.</summary>
    internal static HeadlessBoard WonAndAwarding()
    {
        const string goal = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 1}""";
        // The level text is edited by exact match, and Replace changes nothing when its search
        // text is absent, so these strings must keep the spacing the fixture writes. The first
        // star drops to 50 points so that a single match earns it.
        var text = BoardFixture.Level(["R.R.G.B.Y.", "B.G.R.Y.O.", "G.Y.B.O.P.", "O.B.Y.P.G."], limit: 6, goals: goal)
            .Replace("\"collectableChance\"", "\"awardSpecialCandies\": true, \"awardedSpecialCandyType\": \"Striped\", \"collectableChance\"")
            .Replace("\"score1\": 100", "\"score1\": 50");
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true, prefsSetup: p => p.SetInt("num_lives", 5));
        Assert.True(b.Move(2, 1, 2, 0));
        // Checked again after the wait below: the notice must be gone so that callers can open the
        // pause popups, yet the award must not have finished.
        Assert.True(b.Board.CurrentlyAwarding);
        Assert.True(b.Host.RunUntil(() => !b.Harness.Scene.HasOpenPopup, 3)); // the award notice has gone
        Assert.True(b.Board.CurrentlyAwarding); // the moves are still being turned into candies
        return b;
    }
}

public class ExitWarningTests
{
    [Theory]
    [InlineData(false, ExitGamePopup.LifeLostText)]
    [InlineData(true, ExitGamePopup.NoLifeLostText)]  // won, its moves still being awarded
    public void The_exit_popup_warns_of_a_lost_life_only_when_leaving_costs_one(bool won, string said)
    {
        // The level not yet won asks for 1000 points and gets no move, so it is still in play when
        // the popup opens.
        var b = won ? LeavingDuringTheAwardTests.WonAndAwarding()
            : HeadlessBoard.Start(() => BoardHarness.ReadLevel(BoardFixture.Level(["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."], limit: 5,
                    goals: """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 1000}"""), "level"),
                withHud: true, prefsSetup: p => p.SetInt("num_lives", 5));
        var scene = b.Harness.Scene;
        scene.OnPauseButtonPressed();
        b.Host.RunFrames(2);
        scene.TopPopup<InGameSettingsPopup>()!.OnExitButtonPressed();
        b.Host.RunFrames(2);
        var exit = scene.TopPopup<ExitGamePopup>()!;
        // The text is read before the exit is pressed; the life count afterwards shows that the
        // warning told the truth, 5 for the won level and 4 for the other.
        Assert.Equal(said, exit.text!.Text);
        exit.OnExitButtonPressed();
        Assert.Equal(won ? 5 : 4, b.World.Preferences.GetInt("num_lives"));
    }
}
