/*
 * Checks that replaying a level, after a loss or after a win, brings back its opening state and a
 * board that accepts moves. Both tests play to the end popup, press its replay button, look at the
 * scene and HUD, and make the opening move again. The booster is picked with a real pointer press
 * through Click, while popup buttons are pressed by calling their handlers. The waits between
 * steps matter, since popups and the start of a level take simulated time.
 */
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Tests.Board;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Tests.Play;

public class RestartTests
{
    private static readonly string[] OneMatch = ["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."];
    private const string RedGoal = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 30}""";

    /// <summary>Presses and releases the pointer over the middle of an on-screen control.</summary>
    internal static void Click(HeadlessBoard b, GameObject control)
    {
        var rect = control.GetComponent<RectTransform>()!;
        // Input takes screen points, so the centre of the drawn rectangle is converted from canvas
        // space first.
        var at = rect.Canvas!.CanvasToScreen(rect.DrawnRect.Center);
        b.Host.Input.Press(at);
        // A step between press and release lets the UI see them in separate frames.
        b.Host.Step();
        b.Host.Input.Release(at);
        b.Host.Step();
    }

    // The time runs out while the player aims; the level is given up and replayed.
    [Theory]
    [InlineData(BoosterType.Lollipop, 0.1)]
    [InlineData(BoosterType.Bomb, 0.5)]
    [InlineData(BoosterType.Switch, 0.5)]
    [InlineData(BoosterType.ColorBomb, 0.5)]
    public void A_replay_after_the_time_ran_out_while_aiming_starts_without_booster_mode(BoosterType type, double aimedBeforeEnd)
    {
        var text = BoardFixture.Level(OneMatch, limit: 2, limitType: "Time", goals: RedGoal);
        // A known stock of three lets the later checks show that aiming spent nothing.
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true,
            prefsSetup: p => p.SetInt(BuyBoosterButton.CountKey(type), 3));
        var scene = b.Harness.Scene;
        // For the lollipop this runs 1.8 s, and 0.15 s follows the click, so aiming starts just
        // short of the 2 s limit. The other types run 1.4 s and have longer to aim.
        b.Host.RunSeconds(1.9 - aimedBeforeEnd);
        // The enum's number is used as an index, so the bar's buttons must stay in the order of
        // BoosterType.
        Click(b, b.Board.boosterBar!.Buttons.ElementAt((int)type)!.GameObject);
        b.Host.RunSeconds(0.15);
        Assert.True(scene.boosterMode);
        if (type == BoosterType.Switch) b.Host.Input.Press(b.ScreenPointOf(1, 1)); // the tile is held when the time runs out
        b.Host.Step();

        Assert.True(b.Host.RunUntil(() => scene.gameFinished, 2));
        b.Host.Input.Release();
        b.Host.RunSeconds(0.8);
        scene.TopPopup<NoMovesOrTimePopup>()!.OnExitButtonPressed();
        b.Host.RunSeconds(0.1);
        scene.TopPopup<LosePopup>()!.OnReplayButtonPressed();
        b.Host.RunSeconds(2.6);

        Assert.True(scene.gameStarted);
        Assert.False(scene.boosterMode);
        Assert.Equal(0f, scene.ingameBoosterPanel!.Alpha);
        Assert.Equal(0f, scene.ingameBoosterTextGroup!.Alpha);
        // A panel that is invisible but still blocks raycasts would swallow presses meant for the
        // tiles.
        Assert.False(scene.ingameBoosterPanel.BlocksRaycasts);
        Assert.Equal(3, b.World.Preferences.GetInt(BuyBoosterButton.CountKey(type)));

        // A press on a tile is a plain move again, not a booster.
        Assert.True(b.Move(2, 1, 2, 0));
        Assert.Equal(3, b.World.Preferences.GetInt(BuyBoosterButton.CountKey(type)));
    }

    [Fact]
    public void A_replay_shows_the_level_as_it_began_empty_bar_stars_off_goals_untouched()
    {
        // The first match meets both goals. Only the candy goal has an element in the HUD, which
        // is why Single() works below.
        const string goals = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 60}, {"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 3}""";
        var text = BoardFixture.Level(OneMatch, limit: 3, goals: goals).Replace("\"score1\": 100", "\"score1\": 50");
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true);
        var scene = b.Harness.Scene;
        var ui = b.Harness.Ui;
        Assert.True(b.Move(2, 1, 2, 0));
        Assert.True(ui.progressBar!.star1Achieved);
        Assert.True(ui.GoalElements.Single().isCompleted);
        b.Host.RunSeconds(5); // the moves left are awarded, then the win popup
        scene.TopPopup<WinPopup>()!.OnReplayButtonPressed();
        // Just one step, so the HUD has to be reset at once and not when the new game gets going.
        b.Host.Step();

        Assert.Equal("0", ui.scoreText!.Text);
        Assert.Equal("3", ui.LimitText);
        Assert.Equal(0f, ui.progressBar.Fill01);
        Assert.False(ui.progressBar.star1Achieved);
        Assert.Same(ui.progressBar.star1Image!.offSprite, ui.progressBar.star1Image.image!.Sprite);
        // Looked up again after the replay, so the checks read the element the HUD shows now.
        var element = ui.GoalElements.Single();
        Assert.False(element.isCompleted);
        Assert.Equal("3", element.amountText!.Text);
        Assert.True(element.amountText.GameObject.ActiveSelf);
        Assert.False(element.tickImage!.GameObject.ActiveSelf);

        b.Host.RunSeconds(2.5);
        Assert.True(b.Move(2, 1, 2, 0));
        Assert.True(ui.progressBar.star1Achieved); // the star pops again on the way up
    }
}
