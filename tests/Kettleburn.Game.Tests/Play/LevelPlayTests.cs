/*
 * Plays single levels on a headless board with the HUD and checks how they start, are won or lost,
 * continue and restart, along with boosters, goals, the star bar and compliments. Most tests begin
 * with Play, which builds a level from text rows and returns once moves can be made; those about
 * the time before play build the scene on a bare host. A test then makes a move or presses a
 * button, runs simulated time so that popups can open or close, and reads the scene, the HUD and
 * the saved preferences. PuzzleMatchManager.instance is static, so it has to be read after the
 * board under test has been started.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.Tests.Board;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Tests.Play;

public class LevelPlayTests
{
    // A red line of three waits at the left: swapping (2,1) up makes it, worth 60 points.
    private static readonly string[] OneMatch = ["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."];
    private const string ScoreGoal60 = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 60}""";
    private const string RedGoal = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 30}""";

    /// <summary>
    /// Starts a level ready for its first move. Several goals go in as one string with commas
    /// between them, and prefs runs during set-up, so what it stores is there when the scene reads
    /// it. The id is swapped in the finished level text, which relies on the fixture writing it
    /// exactly as "id": 1.
    /// </summary>
    private static HeadlessBoard Play(string[] rows, int limit = 5, string goals = ScoreGoal60, string limitType = "Moves",
        Action<Preferences>? prefs = null, int id = 1)
    {
        var text = BoardFixture.Level(rows, limit: limit, limitType: limitType, goals: goals).Replace("\"id\": 1", $"\"id\": {id}");
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true, prefsSetup: prefs);
        return b;
    }

    private static GameScene Scene(HeadlessBoard b) => b.Harness.Scene;

    /// <summary>
    /// Coordinates are column, then row counted from the top. The red at (2,1) goes up between the
    /// two reds of row 0 and the blue, giving R R R. The assertion stops a test at once if the swap
    /// was refused, since what follows depends on it.
    /// </summary>
    private static void MakeTheMatch(HeadlessBoard b) => Assert.True(b.Move(2, 1, 2, 0));

    [Fact]
    public void The_goals_show_for_2_4_seconds_before_play_begins()
    {
        var host = new HeadlessHost();
        var text = BoardFixture.Level(OneMatch, goals: ScoreGoal60);
        var harness = Kettleburn.Game.Content.GameSceneBuilder.Build(host.World, () => BoardHarness.ReadLevel(text, "level"));
        host.RunFrames(2); // the scene starts, then the popup loads
        Assert.IsType<LevelGoalsPopup>(harness.Scene.TopPopup<LevelGoalsPopup>());
        // The two checks close in on 2.4 seconds from both sides: play has not begun after 2.3
        // seconds and has begun after 2.45.
        host.RunSeconds(2.3);
        Assert.False(harness.Scene.gameStarted);
        host.RunSeconds(0.15);
        Assert.True(harness.Scene.gameStarted);
        Assert.Equal(["1"], PuzzleMatchManager.instance!.reportedStarts);
    }

    [Fact]
    public void The_last_move_that_completes_the_goals_wins_once_and_saves_the_progress()
    {
        var logs = new List<string>();
        // With a limit of 1 the same move uses up the limit and reaches the 60 points, so this
        // shows that the win takes precedence over running out.
        var b = Play(OneMatch, limit: 1);
        // The listener is attached before the move, because the messages about solving and winning
        // are logged in the course of it.
        b.World.Log.MessageLogged += m => logs.Add(m.Text);
        MakeTheMatch(b);
        Assert.Equal(0, b.Board.currentLimit);
        Assert.True(Scene(b).Won);
        // The outcome is known as soon as the move is over, but the popup follows later.
        b.Host.RunSeconds(1);
        var win = Scene(b).TopPopup<WinPopup>();
        Assert.NotNull(win);
        Assert.Single(logs, l => l.StartsWith("Level 1 solved in", StringComparison.Ordinal));
        Assert.Single(logs, l => l == "Won level 1");
        // Assert.Single also catches a second report, which would count the same win twice.
        Assert.Single(PuzzleMatchManager.instance!.reportedFinishes);
        var prefs = b.World.Preferences;
        // No next_level was stored beforehand, so winning level 1 raises it to 2.
        Assert.Equal(2, prefs.GetInt("next_level"));
        Assert.True(PuzzleMatchManager.instance.unlockedNextLevel);
        Assert.Equal(b.Board.gameState.score, prefs.GetInt("level_score_1"));
    }

    [Theory]
    [InlineData(0, 0, 0, false)]    // 0 stars: nothing stored, all three dimmed
    [InlineData(150, 0, 1, true)]
    [InlineData(300, 2, 3, true)]
    [InlineData(150, 3, 3, false)]  // fewer stars than before keep the stored three
    public void Stars_are_earned_by_score_and_only_ever_raised(int score, int stored, int expectedStored, bool written)
    {
        var b = Play(OneMatch, goals: "", prefs: p => { if (stored > 0) p.SetInt("level_stars_1", stored); });
        var scene = Scene(b);
        // The score is written straight into the state and the end is called by hand, so the
        // number of stars depends on the score alone and not on what a move happens to clear.
        b.Board.gameState.score = score;
        scene.EndGame();
        scene.OpenWinPopup();
        b.Host.Step();
        Assert.Equal(expectedStored, b.World.Preferences.GetInt("level_stars_1"));
        // GetInt gives 0 both for a missing key and for a stored 0, so HasKey is needed to tell
        // them apart. With a score of 0 and nothing stored, the key must still be missing.
        Assert.Equal(written || stored > 0, b.World.Preferences.HasKey("level_stars_1"));
        var shown = scene.TopPopup<WinPopup>()!.ShownStars;
        // The popup shows the stars of this play, not the stored best: a score of 150 over a
        // stored 3 shows one star while the preference stays at 3.
        Assert.Equal(GameScene.StarsFor(b.Board.level, score), shown);
    }

    [Fact]
    public void Winning_an_old_level_leaves_the_highest_level_alone()
    {
        // Winning level 1 would lead to level 2, which is below the stored 7, so neither the
        // preference nor the unlocked flag may change.
        var b = Play(OneMatch, limit: 3, prefs: p => p.SetInt("next_level", 7));
        MakeTheMatch(b);
        Assert.Equal(7, b.World.Preferences.GetInt("next_level"));
        Assert.False(PuzzleMatchManager.instance!.unlockedNextLevel);
    }

    [Fact]
    public void Running_out_of_moves_offers_a_continue_that_sets_the_extra_moves_for_coins()
    {
        // One move cannot collect 30 reds from this small board, so the level ends without a win,
        // and 1000 coins are there to pay for the continue.
        var b = Play(OneMatch, limit: 1, goals: RedGoal, prefs: p => p.SetInt("num_coins", 1000));
        MakeTheMatch(b);
        var scene = Scene(b);
        Assert.True(scene.gameFinished);
        Assert.False(scene.Won);
        // The offer opens a moment after the game has ended, so time has to pass before it can be
        // fetched.
        b.Host.RunSeconds(0.8);
        var offer = scene.TopPopup<NoMovesOrTimePopup>()!;
        var config = PuzzleMatchManager.instance!.gameConfig;
        Assert.Equal("Out of moves!", offer.title1Text!.Text);
        Assert.Equal($"Add +{config.numExtraMoves} extra moves to continue.", offer.title2Text!.Text);

        offer.OnPlayButtonPressed();
        Assert.Equal(1000 - config.extraMovesCost, b.World.Preferences.GetInt("num_coins"));
        // Buying takes back the finished state. The limit stood at 0, so it now equals the
        // configured number of extra moves, on the board as well as in the HUD.
        Assert.False(scene.gameFinished);
        Assert.Equal(config.numExtraMoves, b.Board.currentLimit);
        Assert.Equal(config.numExtraMoves.ToString(), b.Harness.Ui.LimitText);
    }

    [Fact]
    public void Without_the_coins_the_coin_store_opens_and_the_offer_comes_back_after_it()
    {
        // 10 coins do not cover the continue, which sends the press on to the coin store.
        var b = Play(OneMatch, limit: 1, goals: RedGoal, prefs: p => p.SetInt("num_coins", 10));
        MakeTheMatch(b);
        b.Host.RunSeconds(0.8);
        var scene = Scene(b);
        scene.TopPopup<NoMovesOrTimePopup>()!.OnPlayButtonPressed();
        b.Host.RunSeconds(0.7);
        var store = scene.TopPopup<BuyCoinsPopup>()!;
        // A single popup means that the offer has closed and does not wait beneath the store. It
        // has to be opened anew once the store is closed.
        Assert.Single(scene.currentPopups);
        store.Close();
        b.Host.RunSeconds(0.7);
        Assert.NotNull(scene.TopPopup<NoMovesOrTimePopup>());
        Assert.Equal(10, b.World.Preferences.GetInt("num_coins"));
    }

    [Fact]
    public void Giving_up_costs_a_life_and_shows_the_goals_left_with_crosses()
    {
        var b = Play(OneMatch, limit: 1, goals: RedGoal);
        MakeTheMatch(b);
        b.Host.RunSeconds(0.8);
        var scene = Scene(b);
        // The count is read after the move and just before giving up, so the difference of one
        // belongs to the exit alone.
        var lives = b.World.Preferences.GetInt("num_lives");
        scene.TopPopup<NoMovesOrTimePopup>()!.OnExitButtonPressed();
        b.Host.Step();
        Assert.Equal(lives - 1, b.World.Preferences.GetInt("num_lives"));
        var lose = scene.TopPopup<LosePopup>()!;
        // The popup shows a goal element of its own. The red goal was not reached, so the element
        // carries the cross and is not marked as completed.
        var copy = Assert.Single(lose.goalGroup!.Children).GameObject.GetComponent<GoalUiElement>()!;
        Assert.False(copy.isCompleted);
        Assert.True(copy.crossImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Replay_restarts_with_the_goals_again_or_opens_the_lives_store_without_lives()
    {
        var b = Play(OneMatch, limit: 1);
        MakeTheMatch(b);
        b.Host.RunSeconds(1);
        var scene = Scene(b);
        // The lives are taken away only after the win, so that the replay is what runs into the
        // empty count.
        b.World.Preferences.SetInt("num_lives", 0);
        scene.TopPopup<WinPopup>()!.OnReplayButtonPressed();
        b.Host.Step();
        Assert.NotNull(scene.TopPopup<BuyLivesPopup>());
        // The store lies over the win popup instead of replacing it, which makes two. Closing the
        // store below therefore brings the win popup back for a second try.
        Assert.Equal(2, scene.currentPopups.Count);

        b.World.Preferences.SetInt("num_lives", 3);
        scene.CloseCurrentPopup();
        scene.TopPopup<WinPopup>()!.OnReplayButtonPressed();
        b.Host.Step();
        // A replay goes through the goals popup again: the limit and score are reset at once, but
        // play waits.
        Assert.False(scene.gameStarted);
        Assert.Equal(1, b.Board.currentLimit);
        Assert.Equal(0, b.Board.gameState.score);
        // Three seconds cover the 2.4 of the goals popup. The second entry in reportedStarts is
        // the replay, the first the opening of the level.
        b.Host.RunSeconds(3);
        Assert.True(scene.gameStarted);
        Assert.Equal(2, PuzzleMatchManager.instance!.reportedStarts.Count);
    }

    [Theory]
    [InlineData(90, "90", "01:29")]
    [InlineData(3661, "3661", "01:00")]
    public void A_time_level_shows_its_limit_plainly_then_counts_down_at_once(int limit, string before, string atStart)
    {
        var host = new HeadlessHost();
        var text = BoardFixture.Level(OneMatch, limit: limit, limitType: "Time", goals: ScoreGoal60);
        var harness = Kettleburn.Game.Content.GameSceneBuilder.Build(host.World, () => BoardHarness.ReadLevel(text, "level"));
        host.Step();
        Assert.Equal(before, harness.Ui.LimitText);
        host.RunUntil(() => harness.Scene.gameStarted, 3);
        Assert.Equal(atStart, harness.Ui.LimitText);
    }

    [Fact]
    public void A_continue_on_a_time_level_restarts_the_countdown()
    {
        var b = Play(OneMatch, limit: 2, limitType: "Time", goals: RedGoal, prefs: p => p.SetInt("num_coins", 1000));
        Assert.True(b.Host.RunUntil(() => Scene(b).gameFinished, 3));
        b.Host.RunSeconds(0.8);
        Scene(b).TopPopup<NoMovesOrTimePopup>()!.OnPlayButtonPressed();
        var extra = PuzzleMatchManager.instance!.gameConfig.numExtraTime;
        // The countdown takes its first second at once, as it does at the start of a level, so the
        // extra time is already one lower when the press returns.
        Assert.Equal(extra - 1, b.Board.currentLimit);
        // Slightly more than a second is run, so that the next tick is surely past and not just on
        // the edge of a frame.
        b.Host.RunSeconds(1.01);
        Assert.Equal(extra - 2, b.Board.currentLimit);
    }

    // The time runs out while the pause menu or the booster store is open; play goes on by a
    // continue or a replay.
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Time_running_out_under_a_menu_leaves_no_menu_over_the_next_play(bool boosterStore, bool buyContinue)
    {
        var b = Play(OneMatch, limit: 2, limitType: "Time", goals: RedGoal, prefs: p =>
        {
            p.SetInt("num_coins", 1000);
            // With no bomb owned, pressing its button opens the store instead of aiming the
            // booster.
            p.SetInt(BuyBoosterButton.CountKey(BoosterType.Bomb), 0);
        });
        var scene = Scene(b);
        if (boosterStore) b.BoosterButton(BoosterType.Bomb).OnButtonPressed();
        else scene.OnPauseButtonPressed();
        b.Host.Step();
        Assert.True(boosterStore ? scene.TopPopup<BuyBoostersPopup>() is not null : scene.TopPopup<InGameSettingsPopup>() is not null);
        // The clock goes on under the open menu, so the offer appears on top of it after about two
        // seconds.
        Assert.True(b.Host.RunUntil(() => scene.TopPopup<NoMovesOrTimePopup>() is not null, 3));

        if (buyContinue) scene.TopPopup<NoMovesOrTimePopup>()!.OnPlayButtonPressed();
        else
        {
            scene.TopPopup<NoMovesOrTimePopup>()!.OnExitButtonPressed();
            b.Host.RunSeconds(0.1);
            // Declining the offer leads to the lose popup, and its replay passes through the goals
            // popup before play starts again.
            scene.TopPopup<LosePopup>()!.OnReplayButtonPressed();
            Assert.True(b.Host.RunUntil(() => scene.gameStarted, 3));
        }
        b.Host.RunSeconds(0.1);

        Assert.False(scene.HasOpenPopup);
        // A closed menu is not enough: the countdown must be running and the board must take a
        // move, or play would look resumed but stand still.
        Assert.True(b.Board.countdownTask is { IsRunning: true });
        MakeTheMatch(b);
    }

    [Fact]
    public void Goal_elements_count_down_tick_once_and_scale_when_there_are_many()
    {
        var three = string.Join(",", new[] { "Red", "Blue", "Green" }.Select(c =>
            $$"""{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "{{c}}", "amount": 30}"""));
        var b = Play(OneMatch, goals: ScoreGoal60 + "," + three);
        var ui = b.Harness.Ui;
        var elements = ui.GoalElements;
        // Four goals give three elements, because the score goal is shown by scoreGoalItem and has
        // no element of its own. The separate scoreGoalOnlyItem stays hidden as there are other
        // goals too.
        Assert.Equal(3, elements.Count);
        Assert.All(elements, e => Assert.Equal(0.8f, e.Transform.LocalScale.X));
        Assert.True(ui.scoreGoalItem!.ActiveSelf);
        Assert.False(ui.scoreGoalOnlyItem!.ActiveSelf);

        var reached = new List<string>();
        // Clips played while the level opened are dropped, so that the count at the end covers
        // only these updates.
        b.Host.Backend.PlayedClips.Clear();
        var state = b.Board.gameState;
        // Setting the state directly and calling UpdateGoals avoids moves. Of 30 reds 12 are
        // collected, so 18 are left to show.
        state.collectedCandies[CandyColor.Red] = 12;
        ui.UpdateGoals(state);
        Assert.Equal("18", elements[0].amountText!.Text);
        state.collectedCandies[CandyColor.Red] = 31;
        ui.UpdateGoals(state);
        // The goal was passed at 31, so this further update must find it completed and not play
        // the sound again.
        state.collectedCandies[CandyColor.Red] = 40;
        ui.UpdateGoals(state);
        Assert.True(elements[0].isCompleted);
        Assert.True(elements[0].tickImage!.GameObject.ActiveSelf);
        Assert.False(elements[0].amountText!.GameObject.ActiveSelf);
        Assert.Single(b.Host.Backend.PlayedClips, c => c == "ReachedGoal");
    }

    [Fact]
    public void The_star_bar_fills_by_whole_percent_and_pops_each_star_once()
    {
        var b = Play(OneMatch);
        var bar = b.Harness.Ui.progressBar!;
        bar.Fill(1000, 3000, 5000);
        b.Host.Backend.PlayedClips.Clear();
        bar.UpdateProgressBar(2999);
        // 2999 of 5000 is 59.98 percent, which is cut down to 59 and not rounded to 60. The second
        // star's 3000 is missed by one point.
        Assert.Equal(0.59f, bar.Fill01, 4);
        Assert.True(bar.star1Achieved);
        Assert.False(bar.star2Achieved);
        bar.UpdateProgressBar(5000);
        // The score of 5000 brings stars two and three, and 5200 brings nothing new, so the three
        // sounds are one for each star.
        bar.UpdateProgressBar(5200);
        Assert.True(bar.star3Achieved);
        Assert.Equal(3, b.Host.Backend.PlayedClips.Count(c => c == "StarProgressBar"));
        Assert.Equal(bar.star3Image!.onSprite, bar.star3Image.image!.Sprite);
    }

    [Theory]
    [InlineData(100, 0)]
    [InlineData(0, 1)]
    public void A_level_opens_sounding_only_the_stars_a_score_of_0_earns_each_once(int score1, int sounds)
    {
        // The fixture writes a first threshold of 100. Replacing it with 0 makes a level whose
        // first star is earned before any move.
        var text = BoardFixture.Level(OneMatch, goals: ScoreGoal60).Replace("\"score1\": 100", $"\"score1\": {score1}");
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true);
        var bar = b.Harness.Ui.progressBar!;

        Assert.Equal(sounds, b.Host.Backend.PlayedClips.Count(c => c == "StarProgressBar"));
        Assert.Equal(sounds == 1, bar.star1Achieved);
        Assert.Equal(sounds == 1 ? bar.star1Image!.onSprite : bar.star1Image!.offSprite, bar.star1Image.image!.Sprite);
    }

    [Fact]
    public void Setting_the_bar_up_again_sounds_no_star_and_shows_all_three_off()
    {
        var b = Play(OneMatch);
        var bar = b.Harness.Ui.progressBar!;
        b.Host.Backend.PlayedClips.Clear();
        // Fill only sets the thresholds and clears the stars, even where a threshold is 0. The
        // update that follows judges the score, and a score of 0 then earns the two stars at 0 but
        // not the one at 300.
        bar.Fill(0, 0, 300);
        Assert.DoesNotContain("StarProgressBar", b.Host.Backend.PlayedClips);
        Assert.False(bar.star1Achieved || bar.star2Achieved || bar.star3Achieved);
        bar.UpdateProgressBar(0);
        Assert.Equal(2, b.Host.Backend.PlayedClips.Count(c => c == "StarProgressBar"));
    }

    [Theory]
    [InlineData("true, \"Bomb\": true, \"Switch\": true, \"ColorBomb\": true", new[] { "Booster0", "Booster1", "Booster2", "Booster3" })]
    [InlineData("false, \"Bomb\": true, \"Switch\": false, \"ColorBomb\": false", new[] { "Booster1" })]
    [InlineData("false, \"Bomb\": false, \"Switch\": false, \"ColorBomb\": false", new string[0])]
    public void The_booster_bar_shows_the_offered_boosters_and_no_empty_bar(string offer, string[] shown)
    {
        // The offer string starts with the value for Lollipop, as its name stands in front of it
        // here, and goes on with the other three. Booster0 to Booster3 follow the same order, so
        // the case with only Bomb set to true shows Booster1.
        var text = BoardFixture.Level(OneMatch, goals: ScoreGoal60)
            .Replace("\"Lollipop\": true, \"Bomb\": true, \"Switch\": true, \"ColorBomb\": true", "\"Lollipop\": " + offer);
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true);
        var bar = b.Board.boosterBar!;
        // ActiveInHierarchy also takes hidden parents into account, so a button counts only if the
        // player would see it.
        Assert.Equal(shown, bar.Buttons.Select(button => button!.GameObject).Where(o => o.ActiveInHierarchy).Select(o => o.Name));
        Assert.Equal(shown.Length > 0, bar.panel!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void A_booster_button_aims_the_booster_or_offers_the_store(int owned, bool opensStore)
    {
        // The bomb's count is kept under num_boosters_1, while its button is button2: the keys
        // count from 0 and the buttons from 1.
        var b = Play(OneMatch, prefs: p => p.SetInt("num_boosters_1", owned));
        var scene = Scene(b);
        var bomb = b.Board.boosterBar!.button2!;
        bomb.OnButtonPressed();
        b.Host.Step();
        Assert.Equal(opensStore, scene.TopPopup<BuyBoostersPopup>() is not null);
        Assert.Equal(!opensStore, scene.boosterMode);
        if (!opensStore)
        {
            Assert.Equal("Select a tile for the bomb:", scene.ingameBoosterText!.Text);
            // The hint panel fades in, so its full opacity is checked only after the fade.
            b.Host.RunSeconds(0.45);
            Assert.Equal(1f, scene.ingameBoosterPanel!.Alpha);
            Assert.True(scene.ingameBoosterPanel.BlocksRaycasts);
        }
    }

    [Fact]
    public void Buying_a_booster_spends_coins_and_adds_the_configured_amount()
    {
        var b = Play(OneMatch, prefs: p => p.SetInt("num_coins", 5000));
        var scene = Scene(b);
        var button = b.Board.boosterBar!.button1!;
        // No lollipop is owned, so the press opens the store. After the purchase the count equals
        // the configured amount exactly, and the button shows its amount.
        button.OnButtonPressed();
        b.Host.Step();
        scene.TopPopup<BuyBoostersPopup>()!.OnBuyButtonPressed();
        var config = PuzzleMatchManager.instance!.gameConfig;
        Assert.Equal(config.ingameBoosterAmount[BoosterType.Lollipop], b.World.Preferences.GetInt("num_boosters_0"));
        Assert.Equal(5000 - config.ingameBoosterCost[BoosterType.Lollipop], b.World.Preferences.GetInt("num_coins"));
        Assert.True(button.amountGroup!.ActiveSelf);
    }

    [Fact]
    public void Pause_opens_the_settings_and_leaving_costs_a_life_without_a_finish_report()
    {
        var b = Play(OneMatch);
        var scene = Scene(b);
        scene.OnPauseButtonPressed();
        b.Host.Step();
        var settings = scene.TopPopup<InGameSettingsPopup>()!;
        settings.OnExitButtonPressed();
        // The settings popup gives way to the exit popup, which needs this time to open. Lives are
        // read after that, so only the confirmed exit is measured.
        b.Host.RunSeconds(0.6);
        var lives = b.World.Preferences.GetInt("num_lives");
        scene.TopPopup<ExitGamePopup>()!.OnExitButtonPressed();
        Assert.Equal(lives - 1, b.World.Preferences.GetInt("num_lives"));
        Assert.Empty(PuzzleMatchManager.instance!.reportedFinishes);
    }

    [Fact]
    public void No_move_is_taken_after_the_last_one_while_its_combo_is_still_going_off()
    {
        var rows = new[] { "**R-G.B.O.P.", "G.B.O.P.Y.B.", "B.Y.G.G.P.O.", "O.P.Y.B.G.Y.", "Y.G.P.O.B.P." };
        var b = Play(rows, limit: 1, goals: RedGoal);
        // The swap is dragged with the pointer, step by step, so that the test gets control back
        // while the specials are still waiting to go off.
        b.Host.Input.Press(b.ScreenPointOf(0, 0));
        b.Host.Step();
        b.Host.Input.MoveTo(b.ScreenPointOf(1, 0));
        b.Host.Step();
        b.Host.Input.Release();
        b.Host.RunSeconds(0.5); // the striped reds wait to go off
        Assert.Equal(0, b.Board.currentLimit);

        var before = b.Board.MovesPerformed;
        // This swap would bring the green from (4,3) up beside the two greens of row 2 and make a
        // match. A refusal therefore comes from the spent limit and not from a useless swap.
        b.Host.Input.Press(b.ScreenPointOf(4, 2));
        b.Host.Step();
        b.Host.Input.MoveTo(b.ScreenPointOf(4, 3));
        b.Host.Step();
        b.Host.Input.Release();
        b.Host.Step();
        Assert.Equal(before, b.Board.MovesPerformed);

        b.RunUntilStill();
        b.Host.RunSeconds(1);
        // Outcome has three states: null while undecided, true for a win and false for a loss. The
        // rows must hold no striped candy any more, which shows that the combo was played out to
        // its end.
        Assert.Equal(false, Scene(b).Outcome);
        Assert.DoesNotContain(b.Rows(), r => r.Contains('|') || r.Contains('-'));
    }

    [Fact]
    public void The_last_second_of_a_time_level_still_takes_a_move()
    {
        var rows = new[] { "R.G.B.O.P.Y.", "G.B.O.P.Y.R.", "B.Y.G.G.P.O.", "O.P.Y.B.G.Y.", "Y.G.P.O.B.P." };
        var b = Play(rows, limit: 3, goals: RedGoal, limitType: "Time");
        b.Host.RunUntil(() => b.Board.currentLimit == 0, 5);
        Assert.Null(Scene(b).Outcome); // 00:00 shows a second before time is up

        // The swap lines up three greens in row 2, so it is a real match made while the limit
        // already reads 0.
        Assert.True(b.Move(4, 2, 4, 3));
        Assert.Null(Scene(b).Outcome); // the cascade ended inside the last second, which is still play
        // Two seconds carry the clock past the last second, and only then is the level lost.
        b.Host.RunSeconds(2);
        Assert.Equal(false, Scene(b).Outcome);
    }

    [Fact]
    public void A_compliment_pops_up_over_the_board_and_none_after_the_end()
    {
        var b = Play(OneMatch);
        var scene = Scene(b);
        scene.ShowComplimentText(ComplimentType.Super);
        // The text is looked for under the scene's canvas, where it is shown while active. After
        // 1.3 seconds the same object is inactive again.
        var shown = scene.canvas!.GameObject.GetComponentInChildren<ComplimentText>()!;
        Assert.Equal("Super!", shown.complimentLabel!.Text);
        Assert.Single(b.Host.Backend.PlayedClips, c => c == "ComplimentText");
        b.Host.RunSeconds(1.3);
        Assert.False(shown.GameObject.ActiveSelf); // back in its pool

        scene.EndGame();
        scene.ShowComplimentText(ComplimentType.Good);
        Assert.Null(scene.canvas!.GameObject.GetComponentInChildren<ComplimentText>());
        // The count is still one, so the refused compliment made no sound either.
        Assert.Single(b.Host.Backend.PlayedClips, c => c == "ComplimentText");
    }

    [Fact]
    public void A_replay_takes_away_a_compliment_still_showing_from_the_last_play()
    {
        var b = Play(OneMatch);
        var scene = Scene(b);
        scene.ShowComplimentText(ComplimentType.Yummy);
        var shown = scene.canvas!.GameObject.GetComponentInChildren<ComplimentText>()!;
        // 0.3 seconds is well inside the time a compliment shows, so the restart meets it while it
        // is visible.
        b.Host.RunSeconds(0.3);

        scene.RestartGame();

        Assert.False(shown.GameObject.ActiveSelf);
        // Being hidden is not enough: the object must also be back among the pool's instances to
        // be used again.
        Assert.Contains(shown.GameObject, b.Board.fxPool.complimentTextPool.instances);
    }

    [Fact]
    public void A_level_that_cannot_be_read_tells_the_player_instead_of_crashing()
    {
        var host = new HeadlessHost();
        // The loader throws in place of returning a level. The scene has to catch this, keep it in
        // LoadProblem and open an alert.
        var harness = Kettleburn.Game.Content.GameSceneBuilder.Build(host.World, () => throw new InvalidDataException("Levels/99: no such level"));
        host.RunFrames(2);
        Assert.NotNull(harness.Scene.LoadProblem);
        var alert = harness.Scene.TopPopup<AlertPopup>()!;
        Assert.Equal("Level unavailable", alert.Title);
        // A readable level starts after 2.4 seconds, so three seconds show that this one does not
        // start late either.
        host.RunSeconds(3);
        Assert.False(harness.Scene.gameStarted);
    }
}
