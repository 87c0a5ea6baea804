/*
 * Runs the popups a level shows over its board: goals at the opening, results, the paid continue,
 * settings, the exit question, two timed notices and a message box. Whoever opens one fills it
 * through its setters, while Start draws what comes from the saved preferences or launches timed
 * tasks. Button handlers then act on the level, mostly through parentScene or gameScene, and close
 * the popup or swap it for another. Closing pops the top of the scene's popup stack, so the order
 * of closing and opening matters throughout. Scene references may be null, and a missing label or
 * group is mostly just skipped.
 */
using System.Collections;
using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Popups;

/// <summary>Shows the goals of the level as it opens, then starts play 2.4 s later.</summary>
public class LevelGoalsPopup : Popup
{
    public const float ShowTime = 2.4f;

    // It starts play when it closes: Escape would only skip ahead to a level not yet started.
    protected override bool ClosesOnEscape => false;

    public Template? goalTemplate;
    public Transform? goalGroup;
    public GameObject? scoreGoalGroup;
    public Label? scoreGoalAmountText;
    public GameObject? scoreGoalOnlyItem;
    public Label? scoreGoalOnlyItemText;

    /// <summary>
    /// Hands the goals and all the panel's fields to GoalPanels.Show, the same call StartGamePopup
    /// makes, so a change to that layout shows in both places.
    /// </summary>
    public void SetGoals(List<Goal> goals) =>
        GoalPanels.Show(goals, goalTemplate, goalGroup, scoreGoalGroup, scoreGoalAmountText, scoreGoalOnlyItem, scoreGoalOnlyItemText);

    protected override void Start()
    {
        base.Start();
        StartTask(CloseAndStart());
    }

    /// <summary>
    /// After the wait, closing and starting happen in one step with no yield between them, so no
    /// frame passes with the popup gone and play not yet begun. Under a scene that is not a
    /// GameScene it only closes.
    /// </summary>
    private IEnumerator CloseAndStart()
    {
        yield return Wait.Seconds(ShowTime);
        Close();
        (parentScene as GameScene)?.StartGame();
    }
}

/// <summary>What the win and lose popups share: level, score and the goals with ticks or crosses.</summary>
public class EndGamePopup : Popup
{
    public Label? levelText;
    public Label? scoreText;
    public Transform? goalGroup;
    public GameObject? scoreOnlyReachedText;
    public GameObject? girl;
    public GameObject? boy;
    public Template? goalTemplate;

    // Closed, it would leave a finished level with no way on: the player picks replay or the map.
    protected override bool ClosesOnEscape => false;

    protected override void Start()
    {
        base.Start();
        GoalPanels.ApplyAvatar(World, girl, boy);
    }

    public void SetLevel(int level)
    {
        if (levelText is not null) levelText.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetScore(int score)
    {
        if (scoreText is not null) scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Copies the HUD's goal elements, each with a tick when done and a cross when not.</summary>
    public void SetGoals(GameObject? group)
    {
        // Takes the goal elements from the HUD rather than from the level, because they hold the
        // amounts reached. Elements already destroyed or about to be are left out, as they may
        // still be listed as children, and children without a GoalUiElement drop out in OfType. A
        // null group gives an empty list.
        var elements = group?.Transform.Children
            .Where(c => !c.GameObject.DestroyPending && !c.GameObject.IsDestroyed)
            .Select(c => c.GameObject.GetComponent<GoalUiElement>()).OfType<GoalUiElement>().ToList() ?? [];
        // No goal elements means there is nothing to tick, so the score-only text stands in for
        // the list. This also covers a null group.
        if (elements.Count == 0)
        {
            scoreOnlyReachedText?.SetActive(true);
            return;
        }
        scoreOnlyReachedText?.SetActive(false);
        if (goalGroup is null || goalTemplate is null) return;
        var copies = new List<GoalUiElement>();
        foreach (var element in elements)
        {
            var copy = World.Instantiate(goalTemplate, goalGroup).GetComponent<GoalUiElement>()!;
            // Fill comes first and the amounts after it, so the HUD's numbers are the ones that
            // stay on the copy. An element without a goal still gets its amounts and its tick or
            // cross.
            if (element.currentGoal is not null) copy.Fill(element.currentGoal);
            copy.targetAmount = element.targetAmount;
            copy.currentAmount = element.currentAmount;
            copy.SetCompletedTick(element.isCompleted);
            copies.Add(copy);
        }
        // The layout needs the finished list, since it places the copies in relation to each
        // other; it runs once after the loop.
        GoalUiElement.LayOut(copies);
    }

    /// <summary>
    /// Lives are only read here, not taken. With at least one left the level restarts and the popup
    /// closes; with none this popup stays open beneath the offer to buy lives, so the player comes
    /// back to the same choice.
    /// </summary>
    public void OnReplayButtonPressed()
    {
        if (parentScene is not GameScene scene) return;
        if (World.Preferences.GetInt(PreferenceKeys.NumLives) > 0)
        {
            scene.RestartGame();
            Close();
        }
        else scene.OpenPopup<BuyLivesPopup>(BuyLivesPopup.TemplateName);
    }
}

public class WinPopup : EndGamePopup
{
    public Image? star1, star2, star3;
    public GameObject? star1Particles, star1WhiteParticles, star2Particles, star2WhiteParticles, star3Particles, star3WhiteParticles;
    public Sprite? disabledStarSprite;

    /// <summary>Stars shown lit; unless told, all three are.</summary>
    public int ShownStars { get; private set; } = 3;

    /// <summary>
    /// Only darkens stars and never relights one, so it expects a popup whose three stars are still
    /// lit. Calling it with 1 and later with 3 would leave two stars dark.
    /// </summary>
    public void SetStars(int stars)
    {
        // Turns the stars won into the number to switch off, counted from the right. For 1 star,
        // off is 2, ShownStars becomes 1 and the loop darkens indexes 1 and 2. Any value other
        // than 0, 1 or 2 leaves all three lit.
        var off = stars switch { 2 => 1, 1 => 2, 0 => 3, _ => 0 };
        ShownStars = 3 - off;
        var images = new[] { star1, star2, star3 };
        var particles = new[] { (star1Particles, star1WhiteParticles), (star2Particles, star2WhiteParticles), (star3Particles, star3WhiteParticles) };
        for (var i = 3 - off; i < 3; i++)
        {
            // The sprite changes only if both the image and the dark sprite are set, but the
            // particles go off regardless, so a dark star does not sparkle.
            if (images[i] is { } image && disabledStarSprite is not null) image.Sprite = disabledStarSprite;
            particles[i].Item1?.SetActive(false);
            particles[i].Item2?.SetActive(false);
        }
    }
}

public class LosePopup : EndGamePopup
{
    /// <summary>
    /// Tied to the popup's destruction rather than to a button, so the sound ends whichever way the
    /// popup goes.
    /// </summary>
    protected override void OnDestroy() => GameObject.GetComponent<PlaySound>()?.Stop("Rain");
}

/// <summary>The paid continue after the limit ran out.</summary>
public class NoMovesOrTimePopup : Popup
{
    public const string TemplateName = GameScene.ContinuePopupName;

    public Label? numCoinsText;
    public GameObject? movesGroup;
    public GameObject? timeGroup;
    public Label? title1Text;
    public Label? title2Text;
    public Label? numExtraMovesText;
    public Label? costText;
    public ParticleEffect? coinParticles;
    public GameObject? girl;
    public GameObject? boy;
    public GameScene? gameScene;

    protected override void Start()
    {
        base.Start();
        // Read once, with thousands separators: 1250 shows as "1,250". A purchase made later
        // appears because OpenCoinsPopup opens a new copy of this popup after the store closes.
        if (numCoinsText is not null) numCoinsText.Text = World.Preferences.GetInt(PreferenceKeys.NumCoins).ToString("N0", CultureInfo.InvariantCulture);
        GoalPanels.ApplyAvatar(World, girl, boy);
    }

    /// <summary>
    /// Looks for the settings in order: the running manager's, then the scene's board, then plain
    /// defaults. It is evaluated on each read, and the last case builds a new object each time.
    /// </summary>
    private GameConfiguration Config => PuzzleMatchManager.instance?.gameConfig ?? gameScene?.gameBoard.gameConfig ?? new GameConfiguration();

    /// <summary>
    /// Only an explicit time limit counts as a time level. With no scene or no level loaded the
    /// comparison is against null, so the popup behaves as for moves.
    /// </summary>
    private bool IsMovesLevel => gameScene?.level?.limitType != LimitType.Time;

    /// <summary>
    /// Picks by the same test as SetGameScene, so the price charged agrees with the price written
    /// on the button.
    /// </summary>
    public int Cost => IsMovesLevel ? Config.extraMovesCost : Config.extraTimeCost;

    public void SetGameScene(GameScene scene)
    {
        // Must be stored before anything else is read: both Config and IsMovesLevel look at
        // gameScene. The popup starts with both groups, and each branch hides the one it does not
        // need.
        gameScene = scene;
        var c = Config;
        if (IsMovesLevel)
        {
            timeGroup?.SetActive(false);
            Set(title1Text, "Out of moves!");
            Set(title2Text, string.Format(CultureInfo.InvariantCulture, "Add +{0} extra moves to continue.", c.numExtraMoves));
            Set(costText, c.extraMovesCost.ToString(CultureInfo.InvariantCulture));
            Set(numExtraMovesText, string.Format(CultureInfo.InvariantCulture, "+{0}", c.numExtraMoves));
        }
        else
        {
            movesGroup?.SetActive(false);
            Set(title1Text, "Out of time!");
            Set(title2Text, string.Format(CultureInfo.InvariantCulture, "Add +{0} extra seconds to continue.", c.numExtraTime));
            Set(costText, c.extraTimeCost.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    /// <summary>
    /// A balance exactly equal to the cost is enough. The popup closes before the game continues,
    /// because closing pops whatever is on top of the stack, and Continue must not run with this
    /// offer still there. Too few coins leads to the store instead.
    /// </summary>
    public void OnPlayButtonPressed()
    {
        var cost = Cost;
        var sound = SoundManager.Current(World);
        if (World.Preferences.GetInt(PreferenceKeys.NumCoins) >= cost)
        {
            PuzzleMatchManager.instance?.coinsSystem.SpendCoins(cost);
            coinParticles?.Play();
            sound?.PlaySound("CoinsPopButton");
            Close();
            gameScene?.Continue();
        }
        else
        {
            sound?.PlaySound("Button");
            OpenCoinsPopup();
        }
    }

    public void OpenCoinsPopup()
    {
        if (parentScene is not GameScene scene) return;
        scene.CloseCurrentPopup();
        // This popup is already closed when the store opens, so the callback uses the captured
        // scene and not this object. When the store closes, with or without a purchase, a new
        // offer opens and is given the scene again, since it needs it for its texts and price.
        scene.OpenPopup<BuyCoinsPopup>(BuyCoinsPopup.TemplateName, store =>
            store.onClose += () => scene.OpenPopup<NoMovesOrTimePopup>(TemplateName, p => p.SetGameScene(scene)));
    }

    public void OnExitButtonPressed()
    {
        // Close has to come first: in the other order it would pop the lose popup just opened and
        // leave this one behind.
        Close();
        gameScene?.OpenLosePopup();
    }
}

/// <summary>Sound and music switches, and the way out of the level.</summary>
public class InGameSettingsPopup : Popup
{
    public AnimatedButton? soundButton;
    public AnimatedButton? musicButton;

    protected override void Start()
    {
        base.Start();
        UpdateButtons();
        var settingsButton = World.Find("SettingsButton");
        var canvasObject = World.Find("Canvas");
        if (settingsButton is not null && canvasObject is not null)
        {
            // Drawn above the popup so that pressing it again closes the popup.
            settingsButton.Transform.SetParent(canvasObject.Transform, false);
            settingsButton.Transform.SetAsLastSibling();
        }
    }

    /// <summary>
    /// Reads the saved preferences, where 1 means on and any other value off. The two handlers
    /// below therefore toggle first and redraw after; the other way round the buttons would show
    /// the old state.
    /// </summary>
    public void UpdateButtons()
    {
        var prefs = World.Preferences;
        soundButton?.GetComponent<SpriteSwapper>()?.SetEnabled(prefs.GetInt(PreferenceKeys.SoundEnabled) == 1);
        musicButton?.GetComponent<SpriteSwapper>()?.SetEnabled(prefs.GetInt(PreferenceKeys.MusicEnabled) == 1);
    }

    public void OnSoundButtonPressed()
    {
        SoundManager.Current(World)?.ToggleSound();
        UpdateButtons();
    }

    public void OnMusicButtonPressed()
    {
        SoundManager.Current(World)?.ToggleMusic();
        UpdateButtons();
    }

    public void OnExitButtonPressed()
    {
        // Undoes the move made in Start, so the button is back on the HUD's canvas before the exit
        // question opens. If either object is missing the move is skipped and the question still
        // opens.
        var settingsButton = World.Find("SettingsButton");
        var hudCanvas = World.Find("GameUICanvas");
        if (settingsButton is not null && hudCanvas is not null)
        {
            // Controls are placed by their anchors, so keeping the layout keeps the button where it was.
            settingsButton.Transform.SetParent(hudCanvas.Transform, false);
            settingsButton.Transform.SetAsLastSibling();
        }
        parentScene?.CloseCurrentPopup();
        parentScene?.OpenPopup<ExitGamePopup>(ExitGamePopup.TemplateName);
    }
}

/// <summary>Asks before leaving a level, which costs a life.</summary>
public class ExitGamePopup : Popup
{
    public const string TemplateName = "Popups/ExitGamePopup";
    public const string LifeLostText = "You will lose a life.";
    public const string NoLifeLostText = "Leaving costs no life.";

    public Label? text;

    /// <summary>
    /// Only a GameScene reporting no life at stake gets the free text. Any other scene, or none,
    /// shows the warning, which matches the direct RemoveLife in the exit handler.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        // A level already won (its moves still being awarded) or never loaded costs nothing to leave.
        if (text is not null) text.Text = parentScene is GameScene { LifeAtStake: false } ? NoLifeLostText : LifeLostText;
    }

    public void OnExitButtonPressed()
    {
        // A GameScene does its own leaving; without one the life is taken here. The transition
        // follows in both cases.
        if (parentScene is GameScene scene) scene.LeaveLevel();
        else PuzzleMatchManager.instance?.livesSystem.RemoveLife();
        GameObject.GetComponent<SceneTransition>()?.PerformTransition();
    }

    public void OnResumeButtonPressed() => Close();
    public void OnCloseButtonPressed() => Close();
}

/// <summary>Shown while a board without moves is being dealt again.</summary>
public class RegenLevelPopup : Popup
{
    public const string TemplateName = "Popups/RegenLevelPopup";
    public const float DotTime = 0.4f;
    public const float CloseTime = 3.0f;
    public static readonly string[] Texts = ["Regenerating level.", "Regenerating level..", "Regenerating level..."];

    protected override bool ClosesOnEscape => false;

    public Label? text;

    protected override void Start()
    {
        base.Start();
        StartTask(AnimateText());
        StartTask(CloseLater());
    }

    /// <summary>
    /// Runs beside CloseLater and does not decide when the popup closes. One round lasts 3 × 0.4 =
    /// 1.2 s, so 100 rounds last 120 s, far beyond the 3 s notice even if its closing is held up by
    /// another popup.
    /// </summary>
    private IEnumerator AnimateText()
    {
        for (var round = 0; round < 100; round++)
            foreach (var t in Texts)
            {
                if (text is not null) text.Text = t;
                yield return Wait.Seconds(DotTime);
            }
    }

    /// <summary>
    /// The 3 s are a minimum: afterwards it checks every frame and closes once this popup is on
    /// top. With no scene or an empty stack it does not wait further.
    /// </summary>
    private IEnumerator CloseLater()
    {
        yield return Wait.Seconds(CloseTime);
        // Closing pops the top of the scene's stack: under the continue offer of a time that ran out
        // meanwhile, the notice would take the offer's place and leave its own dark panel behind for good.
        while (parentScene is { } scene && scene.TopPopup<Popup>() is { } top && top != this) yield return Wait.NextFrame;
        Close();
    }
}

/// <summary>Announces the special candies the moves left are turned into.</summary>
public class SpecialCandiesAwardPopup : Popup
{
    public const string TemplateName = "Popups/SpecialCandiesAwardPopup";
    public const float CloseTime = 1.5f;

    protected override bool ClosesOnEscape => false;

    protected override void Start()
    {
        base.Start();
        StartTask(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return Wait.Seconds(CloseTime);
        Close();
    }
}

/// <summary>The game's message box.</summary>
public class AlertPopup : Popup
{
    public const string TemplateName = "Popups/AlertPopup";

    public Label? titleText;
    public Label? bodyText;

    /// <summary>
    /// Read back from the label itself, with no separate copy kept, so a text set while the label
    /// is missing is lost and this gives an empty string.
    /// </summary>
    public string Title => titleText?.Text ?? "";
    public string Body => bodyText?.Text ?? "";

    public void SetTitle(string text)
    {
        if (titleText is not null) titleText.Text = text;
    }

    public void SetText(string text)
    {
        if (bodyText is not null) bodyText.Text = text;
    }

    public void OnButtonPressed() => Close();
    public void OnCloseButtonPressed() => Close();
}
