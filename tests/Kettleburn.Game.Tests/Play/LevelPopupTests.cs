/*
 * Checks the popups around a level: what they say, how they open over and close under one another,
 * their layout and sound, and how the canvases beneath them scale. Most tests start a headless
 * board with the HUD, bring a popup up by a move, a press or the passing of time, and fetch it
 * with TopPopup. The layout tests instead make popups straight from their templates and compare
 * rectangles. Popups and their dark panels are tracked by the scene in currentPopups and
 * currentPanels, which have to stay in step with the objects on the canvas.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Tests.Board;

namespace Kettleburn.Game.Tests.Play;

public class LevelPopupTests
{
    private static readonly string[] OneMatch = ["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."];
    private const string ScoreGoal60 = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 60}""";
    /// <summary>
    /// Three reds are just what the one match clears, so a single move completes this goal together
    /// with the 60 points.
    /// </summary>
    private const string RedGoal3 = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 3}""";

    /// <summary>
    /// The limit of 5 leaves moves over after the one match, so a win here comes from the goals and
    /// not from the end of the moves.
    /// </summary>
    private static HeadlessBoard Play(string goals, Action<Preferences>? prefs = null) =>
        HeadlessBoard.Start(() => BoardHarness.ReadLevel(BoardFixture.Level(OneMatch, limit: 5, goals: goals), "level"),
            withHud: true, prefsSetup: prefs);

    [Theory]
    [InlineData(ScoreGoal60, true, 0)]
    [InlineData(ScoreGoal60 + "," + RedGoal3, false, 1)]
    public void The_win_popup_ticks_every_goal_copied_from_the_hud_or_says_the_score_was_reached(string goals, bool scoreOnly, int copies)
    {
        var b = Play(goals);
        Assert.True(b.Move(2, 1, 2, 0));
        b.Host.RunSeconds(1);
        var win = b.Harness.Scene.TopPopup<WinPopup>()!;
        Assert.Equal(scoreOnly, win.scoreOnlyReachedText!.ActiveSelf);
        var shown = win.goalGroup!.Children.Select(c => c.GameObject.GetComponent<Kettleburn.Game.UI.GoalUiElement>()!).ToList();
        Assert.Equal(copies, shown.Count);
        // An element must show its tick and hide its cross, as both pictures are part of the same
        // element.
        Assert.All(shown, e => Assert.True(e.isCompleted && e.tickImage!.GameObject.ActiveSelf && !e.crossImage!.GameObject.ActiveSelf));
        Assert.Equal("Level 1", win.levelText!.Text);
        Assert.Equal(b.Board.gameState.score.ToString(), win.scoreText!.Text);
    }

    // The one move scores 60: enough for a goal of 60, far from one of 5000.
    [Theory]
    [InlineData(60, true, "Score goal reached!")]
    [InlineData(5000, false, "Score goal not reached")]
    public void A_level_whose_only_goal_is_a_score_ends_saying_whether_the_score_was_reached(int target, bool won, string said)
    {
        var goal = $$"""{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": {{target}}}""";
        // A limit of 1 ends the level in both cases, so the target alone decides between winning
        // and losing.
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(BoardFixture.Level(OneMatch, limit: 1, goals: goal), "level"), withHud: true);
        var scene = b.Harness.Scene;
        Assert.True(b.Move(2, 1, 2, 0));
        b.Host.RunSeconds(1);
        // A lost level first offers a continue. The lose popup appears only when that offer is
        // declined.
        if (!won)
        {
            scene.TopPopup<NoMovesOrTimePopup>()!.OnExitButtonPressed();
            b.Host.Step();
        }
        Kettleburn.Game.Popups.EndGamePopup popup = won ? scene.TopPopup<WinPopup>()! : scene.TopPopup<LosePopup>()!;
        Assert.True(popup.scoreOnlyReachedText!.ActiveSelf);
        Assert.Equal(said, popup.scoreOnlyReachedText.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_settings_popup_lifts_the_pause_button_above_itself_and_resuming_costs_nothing()
    {
        // The sound starts switched off, so the one press below must turn it on, in the preference
        // as well as in the picture.
        var b = Play(ScoreGoal60, p => p.SetInt("sound_enabled", 0));
        var scene = b.Harness.Scene;
        var lives = b.World.Preferences.GetInt("num_lives");
        var pause = b.World.Find("SettingsButton")!;
        // The click goes through the button on screen instead of calling its handler, which
        // matters for the second press: it gets through only if the button really lies above the
        // popup.
        RestartTests.Click(b, pause);
        b.Host.RunSeconds(0.6);
        var settings = scene.TopPopup<InGameSettingsPopup>()!;
        Assert.Equal("Canvas", pause.Transform.Parent!.GameObject.Name);
        // Later children are drawn over earlier ones, so being last on the canvas puts the button
        // above the popup and its panel.
        Assert.Same(pause.Transform, pause.Transform.Parent.Children.Last());
        var swapper = settings.soundButton!.GetComponent<SpriteSwapper>()!;
        Assert.Same(swapper.disabledSprite, swapper.image!.Sprite);
        settings.OnSoundButtonPressed();
        Assert.Equal(1, b.World.Preferences.GetInt("sound_enabled"));
        Assert.Same(swapper.enabledSprite, swapper.image.Sprite);

        RestartTests.Click(b, pause); // pressed again, it closes the popup
        b.Host.RunSeconds(0.7);
        Assert.False(scene.HasOpenPopup);
        // Unlike leaving the level, resuming takes no life, and the board takes moves again.
        Assert.Equal(lives, b.World.Preferences.GetInt("num_lives"));
        Assert.True(b.Move(2, 1, 2, 0));
    }

    [Fact]
    public void The_regeneration_notice_cycles_its_dots_and_closes_after_three_seconds()
    {
        var b = Play(ScoreGoal60);
        var scene = b.Harness.Scene;
        scene.OpenPopup<RegenLevelPopup>(RegenLevelPopup.TemplateName);
        b.Host.RunFrames(2);
        var popup = scene.TopPopup<RegenLevelPopup>()!;
        var seen = new List<string>();
        var frames = 0;
        // The loop ends when the popup closes, and the bound of 240 frames, or four seconds, keeps
        // a popup that stays open from hanging the test.
        for (; frames < 240 && scene.HasOpenPopup; frames++)
        {
            // A text is noted only when it differs from the last one, so one that stands for many
            // frames counts once. The check for an empty list comes first, since seen[^1] would
            // throw on it.
            if (seen.Count == 0 || seen[^1] != popup.text!.Text) seen.Add(popup.text!.Text);
            b.Host.Step();
        }
        Assert.InRange(frames, 179, 181); // 3.0 s at 60 frames a second

                // In its three seconds the notice goes through the texts twice and then shows the
                // first two once more.
                Assert.Equal(RegenLevelPopup.Texts.Concat(RegenLevelPopup.Texts).Concat(RegenLevelPopup.Texts.Take(2)), seen);
    }

    // No move on the board: the notice opens after a second and stays three; the two seconds of the
    // level run out meanwhile, so the continue offer opens over it before it closes.
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_continue_offer_opened_over_the_regeneration_notice_leaves_no_dark_panel_behind(bool buy, int popupsLeft)
    {
        var text = BoardFixture.Level(["R.G.B.", "G.B.R."], limit: 2, limitType: "Time", goals: RedGoal3);
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true, prefsSetup: p => p.SetInt("num_coins", 1000));
        var scene = b.Harness.Scene;
        Assert.True(b.Host.RunUntil(() => scene.TopPopup<NoMovesOrTimePopup>() is not null, 5));
        Assert.Equal(2, scene.currentPopups.Count); // the notice is still open beneath

        // The notice closes here while it is not the top popup, so it has to take away its own
        // entry and panel and leave those of the offer alone.
        b.Host.RunSeconds(2); // the notice's three seconds are up
        var offer = scene.TopPopup<NoMovesOrTimePopup>()!;
        if (buy) offer.OnPlayButtonPressed();
        else offer.OnExitButtonPressed();
        b.Host.RunSeconds(0.6);

        // Buying leaves nothing open. Declining puts the lose popup in place of the offer, so one
        // popup with one panel remains.
        Assert.Equal(popupsLeft, scene.currentPopups.Count);
        Assert.Equal(popupsLeft, scene.currentPanels.Count);
        // The canvas is searched as well as the list, because a panel dropped from currentPanels
        // but not destroyed would still darken the screen.
        Assert.Equal(popupsLeft, scene.canvas!.Children.Count(c => c.GameObject.Name == "Panel" && c.GameObject.IsAlive()));
        if (!buy) Assert.NotNull(scene.TopPopup<LosePopup>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_start_popup_lights_the_stars_won_before(int stars)
    {
        var host = new HeadlessHost();
        var scene = LevelMapBuilder.Build(host.World);
        host.Step();
        // The stars are stored before the press, since the popup takes them up as it opens.
        host.World.Preferences.SetInt("level_stars_1", stars);
        scene.OnLevelButtonPressed(1);
        host.RunFrames(2);
        var popup = scene.TopPopup<StartGamePopup>()!;
        var lit = new[] { popup.star1Image, popup.star2Image, popup.star3Image }.Select(i => i!.Sprite == popup.enabledStarSprite).ToArray();
        // The stars light from the first onwards: 2 gives true, true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), lit);
        Assert.Equal("Level 1", popup.levelText!.Text);
    }
}

/// <summary>
/// Lifting the pause button moves it to another canvas, whose units need not match those of the
/// first. Its place is therefore compared in screen pixels before and after, to within half a
/// pixel, on a tall and on a wide screen.
/// </summary>
public class PauseButtonPlacementTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)] // a screen whose HUD follows the height
    public void The_pause_button_stays_where_it_was_when_the_settings_popup_lifts_it(int width, int height)
    {
        var text = BoardFixture.Level(["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."], goals: "");
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), screenWidth: width, screenHeight: height, withHud: true);
        var pause = b.World.Find("SettingsButton")!.GetComponent<RectTransform>()!;
        // A local function, because both the canvas and the rectangle change when the button is
        // lifted and have to be read anew for each measurement.
        Rect OnScreen() => pause.Canvas!.CanvasToScreen(pause.DrawnRect);
        var before = OnScreen();
        b.Harness.Scene.OnPauseButtonPressed();
        b.Host.RunSeconds(0.1);
        Assert.Equal("Canvas", pause.Transform.Parent!.GameObject.Name);
        var after = OnScreen();
        Assert.Equal(before.X, after.X, 0.5f);
        Assert.Equal(before.Y, after.Y, 0.5f);
        Assert.Equal(before.Width, after.Width, 0.5f);
    }
}

/// <summary>
/// Follows the looping rain sound from the opening of the lose popup to its closing by a replay.
/// The level asks for 30 reds in one move, so it is lost, and declining the continue offer brings
/// the popup up.
/// </summary>
public class LoseSoundTests
{
    [Fact]
    public void The_lose_popup_rains_while_it_is_shown_and_the_rain_stops_with_it()
    {
        var goal = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 30}""";
        var text = BoardFixture.Level(["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."], limit: 1, goals: goal);
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true);
        var scene = b.Harness.Scene;
        Assert.True(b.Move(2, 1, 2, 0));
        b.Host.RunSeconds(0.8);
        scene.TopPopup<NoMovesOrTimePopup>()!.OnExitButtonPressed();
        b.Host.RunSeconds(0.1);
        var sounds = SoundManager.Current(b.World)!;
        // The rain counts as playing if a sound object under the pool holds the clip named Rain
        // and is set to loop. The null checks pass over objects that have no source or no clip at
        // the moment.
        bool Raining() => sounds.soundPool!.GameObject.GetComponentsInChildren<SoundFx>()
            .Any(fx => fx.audioSource?.Clip?.Name == "Rain" && fx.audioSource.Loop);
        Assert.True(Raining());

        scene.TopPopup<LosePopup>()!.OnReplayButtonPressed();
        // The replay closes the popup, and the rain has to end with it and not play on into the
        // next game.
        b.Host.RunSeconds(0.7);
        Assert.False(Raining());
    }
}

/// <summary>
/// Presses two HUD buttons through the real input while the goals popup is open, and checks that
/// nothing beneath its dark panel reacts.
/// </summary>
public class PopupPanelTests
{
    [Fact]
    public void While_a_popup_is_open_the_hud_buttons_beneath_its_panel_take_no_press()
    {
        var text = BoardFixture.Level(["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."], goals: "");
        var host = new HeadlessHost();
        // With two bombs owned, a press that got through would switch boosterMode on, and one on
        // the pause button would open a second popup. The two checks at the end catch these cases.
        host.World.Preferences.SetInt("num_boosters_1", 2);
        var harness = GameSceneBuilder.Build(host.World, () => BoardHarness.ReadLevel(text, "level"));
        // The goals popup stays for 2.4 seconds. This half second and the two short presses take
        // less than one together, so it is still open at the end.
        host.RunSeconds(0.5); // the goals popup is up
        var scene = harness.Scene;
        foreach (var name in new[] { "SettingsButton", "Booster1" })
        {
            var rect = host.World.Find(name)!.GetComponent<RectTransform>()!;
            // The pointer works in screen points, so the middle of the button as drawn is
            // converted through its canvas first.
            var at = rect.Canvas!.CanvasToScreen(rect.DrawnRect.Center);
            host.Input.Press(at);
            host.Step();
            host.Input.Release(at);
            host.RunSeconds(0.2);
        }
        Assert.False(scene.boosterMode);
        Assert.Single(scene.currentPopups);
        Assert.NotNull(scene.TopPopup<LevelGoalsPopup>());
    }
}

/// <summary>
/// Checks the layout rules shared by the popup templates: buttons keep apart, the title ribbon
/// stays clear, and no text lies under a button. A template named in Popups goes through the three
/// theories, so a new popup is covered by adding its name there.
/// </summary>
public class PopupLayoutTests
{
    public static TheoryData<string> Popups() => new()
    {
        "Popups/LevelGoalsPopup", "Popups/WinPopup", "Popups/LosePopup", "Popups/NoMovesOrTimePopup",
        "Popups/InGameSettingsPopup", "Popups/ExitGamePopup", "Popups/RegenLevelPopup", "Popups/SpecialCandiesAwardPopup",
        "Popups/AlertPopup", "Popups/BuyBoostersPopup", "Popups/BuyCoinsPopup", "Popups/BuyLivesPopup", "Popups/StartGamePopup",
        SettingsPopup.TemplateName, ResetProgressPopup.TemplateName,
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void No_two_buttons_of_a_popup_overlap(string popup)
    {
        var obj = Open(popup);
        var buttons = obj.GetComponentsInChildren<AnimatedButton>().Select(x => (x.Name, rect: x.GetComponent<RectTransform>()!.Rect)).ToList();
        // The inner loop starts after i, so a pair is compared once and no button with itself:
        // three buttons give three pairs.
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(buttons[i].rect, buttons[j].rect), $"{buttons[i].Name} overlaps {buttons[j].Name}");
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void Nothing_on_a_popups_panel_lies_under_its_title_ribbon(string popup)
    {
        var obj = Open(popup);
        var panel = obj.Transform.Find("Panel")!;
        // The template must have a child Panel with a Ribbon in it, as the lookup relies on both
        // names.
        var whole = panel.Find("Ribbon")!.GameObject.Rect().Rect;
        // Its round ends, half its height wide each, leave their corners free: only the straight middle counts.
        var ribbon = new Rect(whole.X + whole.Height / 2, whole.Y, whole.Width - whole.Height, whole.Height);
        // The close button sits on the panel's corner by design; everything else keeps clear of the title.
        foreach (var part in panel.Children.Where(c => c.GameObject.Name is not ("Ribbon" or "CloseButton")))
            foreach (var shown in part.GameObject.GetComponentsInChildren<Component>().Where(c => c is Image or Label))
            {
                var r = shown.GameObject.Rect().Rect;
                Assert.False(Overlap(r, ribbon), $"{shown.GameObject.Name} at {r} lies under the title ribbon at {ribbon}");
            }
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void No_text_of_a_popup_lies_under_one_of_its_buttons(string popup)
    {
        var obj = Open(popup);
        // Inactive buttons and labels are included, so a text that shows up only in some states of
        // the popup is checked too.
        var buttons = obj.GetComponentsInChildren<AnimatedButton>(includeInactive: true);
        // A caption belongs to its button; the title's box spans the ribbon, whose end the close button caps.
        var labels = obj.GetComponentsInChildren<Label>(includeInactive: true)
            .Where(l => l.GameObject.GetComponentInParent<AnimatedButton>() is null && l.Transform.Parent?.GameObject.Name != "Ribbon");
        foreach (var label in labels)
            foreach (var button in buttons)
            {
                var (a, c) = (label.Rect().Rect, button.Rect().Rect);
                Assert.False(Overlap(a, c), $"the text {label.GameObject.Name} (\"{label.Text}\") at {a} lies under {button.Name} at {c}");
            }
    }

    /// <summary>A popup made from its template in the game scene's popup layer.</summary>
    private static GameObject Open(string popup)
    {
        // The level has no goals, because the board serves only to provide a scene with its canvas
        // and templates.
        var text = BoardFixture.Level(["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."], goals: "");
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true);
        HomeTemplates.Register(b.World.Templates); // the home screen's popups share the frame and its rules
        // The template is instantiated directly, not through the scene's OpenPopup, so the test
        // holds the object itself and waits for nothing.
        return b.World.Instantiate(b.World.Templates.Get(popup), b.Harness.Scene.canvas);
    }

    /// <summary>
    /// Intersect gives null when two rectangles have no common part, so any result at all means an
    /// overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.Intersect(b) is not null;
}

/// <summary>
/// Checks how the HUD canvas and the popup canvas scale as the window changes after the level has
/// started. A step has to follow each change of size, as the canvases take it up in the course of a
/// frame.
/// </summary>
public class CanvasScalingTests
{
    [Fact]
    public void Every_control_layer_takes_the_configured_match_and_follows_the_window_onto_and_off_a_named_size()
    {
        var text = BoardFixture.Level(["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."], goals: "");
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true);
        var config = b.Board.gameConfig;
        // The size and its match come from the configuration and not from numbers in the test,
        // which needs at least one entry in resolutionOverrides.
        var named = config.resolutionOverrides[0];
        // Both canvases are looked up and read again at each call, so every check sees the current
        // values.
        float[] Matches() => new[] { "GameUICanvas", "Canvas" }.Select(n => b.World.Find(n)!.GetComponent<Canvas>()!.MatchWidthOrHeight).ToArray();
        Assert.All(Matches(), m => Assert.Equal(config.defaultCanvasScalingMatch, m));

        (b.Host.Backend.ScreenWidth, b.Host.Backend.ScreenHeight) = (named.width, named.height);
        b.Host.Step();
        Assert.All(Matches(), m => Assert.Equal(named.canvasScalingMatch, m));

        (b.Host.Backend.ScreenWidth, b.Host.Backend.ScreenHeight) = (540, 960);
        // Back at a size that is not the named one, the default must return: an override may not
        // stick once the window has left it.
        b.Host.Step();
        Assert.All(Matches(), m => Assert.Equal(config.defaultCanvasScalingMatch, m));
    }

    [Theory]
    [InlineData(300, 900)]    // a tall, narrow window: the layout takes its width
    [InlineData(270, 960)]
    [InlineData(540, 1200)]
    [InlineData(640, 360)]    // a short landscape window: the layout takes its height
    [InlineData(800, 600)]
    [InlineData(1280, 600)]
    public void A_window_of_another_shape_than_the_layout_keeps_every_control_layer_on_screen(int width, int height)
    {
        var text = BoardFixture.Level(["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."], goals: "");
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true);
        (b.Host.Backend.ScreenWidth, b.Host.Backend.ScreenHeight) = (width, height);
        b.Host.Step();
        foreach (var name in new[] { "GameUICanvas", "Canvas" })
        {
            var canvas = b.World.Find(name)!.GetComponent<Canvas>()!;
            // The smaller ratio is the one at which both sides fit. With a reference of 540 by
            // 960, a window of 300 by 900 would give 0.556 and 0.938, so the width decides; the
            // larger factor would push controls off the sides.
            var fit = MathF.Min(width / canvas.ReferenceResolution.X, height / canvas.ReferenceResolution.Y);
            Assert.Equal(fit, canvas.ScaleFactor, 4);
        }
    }
}
