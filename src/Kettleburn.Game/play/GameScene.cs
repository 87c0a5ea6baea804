using System.Collections;
using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Scenes;

/// <summary>
/// The scene of one level being played: it shows the goals, starts play, hands the player's input to
/// the board, decides after every settled move whether the level is won or its limit is used up,
/// offers a paid continue, shows the end popups and saves stars, best score and progression.
/// </summary>
public class GameScene : BaseScene
{
    public const string GoalsPopup = "Popups/LevelGoalsPopup";
    public const string WinPopupName = "Popups/WinPopup";
    public const string LosePopupName = "Popups/LosePopup";
    public const string ContinuePopupName = "Popups/NoMovesOrTimePopup";
    public const string SettingsPopupName = "Popups/InGameSettingsPopup";
    public const float BoosterOverlayFadeIn = 0.4f;
    public const float BoosterOverlayFadeOut = 0.2f;

    public static readonly IReadOnlyDictionary<BoosterType, string> BoosterInstructions = new Dictionary<BoosterType, string>
    {
        [BoosterType.Lollipop] = "Select a tile for the hammer:",
        [BoosterType.Bomb] = "Select a tile for the bomb:",
        [BoosterType.Switch] = "Swap two tiles:",
        [BoosterType.ColorBomb] = "Select a tile for the color bomb:",
    };

    public GameBoard gameBoard = null!;
    public GameUi? gameUi;
    public Level? level;
    public FxPool? fxPool;
    public CanvasGroup? ingameBoosterPanel;
    public Label? ingameBoosterText;
    public CanvasGroup? ingameBoosterTextGroup;
    public bool gameStarted;
    public bool gameFinished;
    public bool boosterMode;
    public BuyBoosterButton? currentBoosterButton;
    public int ingameBoosterBgTweenId;
    public Kettleburn.Game.Help.FirstTimeHelp? firstTimeHelp;

    private static int nextTweenId;

    /// <summary>How the level ended: true won, false lost, null still playing.</summary>
    public bool? Outcome { get; private set; }

    /// <summary>Stars the last win earned.</summary>
    public int? StarsEarned { get; private set; }

    /// <summary>True once the level has ended with every goal complete.</summary>
    public bool Won => Outcome == true;

    /// <summary>
    /// True while closing the game would cost the level's life: not after a win, and not once the
    /// loss or the way out through the exit popup has already taken it, and never for a level that
    /// could not be read, since nothing was played.
    /// </summary>
    public bool LifeAtStake => Outcome != true && !lifeTaken && LoadProblem is null;

    private bool lifeTaken;

    /// <summary>Takes the level's life unless it is no longer at stake; a level costs at most one.</summary>
    public void TakeLevelLife()
    {
        if (!LifeAtStake) return;
        lifeTaken = true;
        PuzzleMatchManager.instance?.livesSystem.RemoveLife();
    }

    /// <summary>
    /// The player leaves through the exit popup: a win not yet shown keeps its stars, otherwise the
    /// level's life is paid, and nothing is decided or reported any more while the scene fades out
    /// (the time may run out meanwhile).
    /// </summary>
    public void LeaveLevel()
    {
        SaveWinBeforeLeaving();
        TakeLevelLife();
        gameFinished = true;
    }

    /// <summary>Set when the level could not be loaded; the alert tells the player.</summary>
    public string? LoadProblem { get; private set; }

    protected override void Start()
    {
        World.Application.Quitting += SaveWinBeforeLeaving;
        SetBoosterOverlayAlpha(0, blocks: false);
        gameBoard.InitializeObjectPools();
        try
        {
            gameBoard.LoadLevel();
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or KeyNotFoundException or IndexOutOfRangeException or ArgumentException)
        {
            // A broken document never crashes the game: the player is told and can leave.
            LoadProblem = e.Message;
            Log.Error($"Level could not be started: {e.Message}");
            OpenPopup<AlertPopup>(AlertPopup.TemplateName, p =>
            {
                p.SetTitle("Level unavailable");
                p.SetText("This level could not be loaded.");
            });
            return;
        }
        level = gameBoard.level;
        if (firstTimeHelp?.OnLevelOpened(level, OpenGoalsPopup) != true) OpenGoalsPopup();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Started level {0}", level.id));
    }

    protected override void OnDestroy() => World.Application.Quitting -= SaveWinBeforeLeaving;

    private void OpenGoalsPopup() =>
        OpenPopup<LevelGoalsPopup>(GoalsPopup, p => p.SetGoals(level!.goals));

    protected override void Update()
    {
        if (!gameStarted || gameFinished || HasOpenPopup || firstTimeHelp is { IsShowing: true }) return;
        // With the moves used up, nothing more may be played while the last move's effects finish.
        // A time level's 00:00 is its last second and still plays; the countdown ends it.
        if (level?.limitType == LimitType.Moves && gameBoard.currentLimit <= 0) return;
        if (!boosterMode) gameBoard.HandleInput();
        else if (currentBoosterButton is { boosterType: BoosterType.Switch }) gameBoard.HandleSwitchBoosterInput(currentBoosterButton);
        else if (currentBoosterButton is not null) gameBoard.HandleBoosterInput(currentBoosterButton);
    }

    public void StartGame()
    {
        gameStarted = true;
        gameBoard.StartGame();
        PuzzleMatchManager.instance?.StartLevel(LevelId);
    }

    public void EndGame()
    {
        gameFinished = true;
        gameBoard.EndGame();
        PuzzleMatchManager.instance?.FinishLevel(LevelId);
    }

    private string LevelId => (level?.id ?? 0).ToString(CultureInfo.InvariantCulture);

    public void RestartGame()
    {
        gameStarted = false;
        gameFinished = false;
        Outcome = null;
        StarsEarned = null;
        lifeTaken = false;
        if (boosterMode) DisableBoosterMode();
        gameBoard.ResetLevelData();
        level = gameBoard.level;
        OpenGoalsPopup();
    }

    public void Continue()
    {
        gameFinished = false;
        Outcome = null;
        gameBoard.Continue();
    }

    /// <summary>No move left, or the countdown has run its last second (its task still runs while 00:00 shows).</summary>
    private bool LimitUsedUp => gameBoard.currentLimit == 0 &&
        (level?.limitType != LimitType.Time || gameBoard.countdownTask is not { IsRunning: true });

    /// <summary>The end-of-level decision; only the last cascade run of a chain gets past the first test.</summary>
    public void CheckEndGame()
    {
        if (gameBoard.gravityAsyncRuns > 0 || gameFinished || level is null) return;
        var won = true;
        foreach (var goal in level.goals)
            if (!goal.IsComplete(gameBoard.gameState)) { won = false; break; }

        if (LimitUsedUp || won) EndGame();

        if (won)
        {
            Outcome = true;
            var prefs = World.Preferences;
            var nextLevel = Math.Max(1, prefs.GetInt(PreferenceKeys.NextLevel));
            var root = PuzzleMatchManager.instance;
            if (level.id == nextLevel)
            {
                prefs.SetInt(PreferenceKeys.NextLevel, level.id + 1);
                if (root is not null) root.unlockedNextLevel = true;
            }
            else if (root is not null) root.unlockedNextLevel = false;
            // Kept at once: the award of the moves left can take many seconds before the popup, and a
            // game killed meanwhile must not lose the stars it has already won. The popup raises them.
            SaveBest(level);

            if (level.limitType == LimitType.Moves && level.awardSpecialCandies && gameBoard.currentLimit >= 1)
            {
                gameBoard.AwardSpecialCandies();
                return;
            }
            StartTask(OpenWinPopupAsync());
            return;
        }

        if (gameFinished)
        {
            Outcome = false;
            StartTask(OpenNoMovesOrTimePopupAsync());
        }
    }

    public IEnumerator OpenWinPopupAsync()
    {
        yield return Wait.Seconds(GameplayConstants.EndGamePopupDelay);
        OpenWinPopup();
    }

    public IEnumerator OpenNoMovesOrTimePopupAsync()
    {
        yield return Wait.Seconds(GameplayConstants.EndGamePopupDelay);
        OpenNoMovesOrTimePopup();
    }

    /// <summary>Stars for a score: 3, 2, 1 by the level's thresholds, else 0.</summary>
    public static int StarsFor(Level level, int score) =>
        score >= level.score3 ? 3 : score >= level.score2 ? 2 : score >= level.score1 ? 1 : 0;

    /// <summary>Stores the stars and the score of a win, each only when better than the best so far.</summary>
    private int SaveWin(Level level)
    {
        var stars = SaveBest(level);
        StarsEarned = stars;
        return stars;
    }

    /// <summary>Raises the stored best stars and score to what the score so far earns.</summary>
    private int SaveBest(Level level)
    {
        var prefs = World.Preferences;
        var id = level.id;
        var score = gameBoard.gameState.score;
        var stars = StarsFor(level, score);
        if (stars >= 1 && prefs.GetInt(PreferenceKeys.LevelStars(id)) < stars) prefs.SetInt(PreferenceKeys.LevelStars(id), stars);
        if (score > prefs.GetInt(PreferenceKeys.LevelScore(id))) prefs.SetInt(PreferenceKeys.LevelScore(id), score);
        return stars;
    }

    /// <summary>A won level left before its win popup (during the award) keeps what it has earned so far.</summary>
    private void SaveWinBeforeLeaving()
    {
        if (Outcome == true && level is not null) SaveWin(level);
    }

    /// <summary>
    /// The time runs on under the pause menu and the booster store, so a level can end while one is
    /// open. It goes with the end: left under the end popup, it would still cover the board when a
    /// continue or a replay starts the clock again.
    /// </summary>
    private void ClosePopupsOverPlay()
    {
        while (TopPopup<Popup>() is InGameSettingsPopup or BuyBoostersPopup) CloseCurrentPopup();
    }

    public void OpenWinPopup()
    {
        if (level is null) return;
        ClosePopupsOverPlay();
        var id = level.id;
        var score = gameBoard.gameState.score;
        var stars = SaveWin(level);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Won level {0}", id));
        OpenPopup<WinPopup>(WinPopupName, p =>
        {
            if (stars < 3) p.SetStars(stars);
            p.SetLevel(id);
            p.SetScore(score);
            p.SetGoals(gameUi?.goalGroup?.GameObject);
        });
    }

    public void OpenLosePopup()
    {
        if (level is null) return;
        TakeLevelLife();
        var id = level.id;
        var score = gameBoard.gameState.score;
        OpenPopup<LosePopup>(LosePopupName, p =>
        {
            p.SetLevel(id);
            p.SetScore(score);
            p.SetGoals(gameUi?.goalGroup?.GameObject);
        });
    }

    public void OpenNoMovesOrTimePopup()
    {
        ClosePopupsOverPlay();
        OpenPopup<NoMovesOrTimePopup>(ContinuePopupName, p => p.SetGameScene(this));
    }

    public override bool QuitCostsLife => LifeAtStake;

    /// <summary>
    /// Escape in a level: drops a tile picked with the keyboard, else gives up aiming a booster, else in
    /// play does what the pause button does; otherwise as on any screen.
    /// </summary>
    public override void OnEscape()
    {
        if (gameBoard.DropKeyboardPick()) return;
        if (boosterMode && !HasOpenPopup)
        {
            DisableBoosterMode();
            return;
        }
        if (gameStarted && !gameFinished && !HasOpenPopup)
        {
            OnPauseButtonPressed();
            return;
        }
        base.OnEscape();
    }

    public void OnPauseButtonPressed()
    {
        if (!HasOpenPopup) OpenPopup<InGameSettingsPopup>(SettingsPopupName);
        else CloseCurrentPopup();
    }

    public void ShowComplimentText(ComplimentType type)
    {
        if (gameFinished || fxPool?.complimentTextPool is not { } pool) return;
        var obj = pool.GetObject();
        if (canvas is not null) obj.Transform.SetParent(canvas, false);
        obj.Transform.SetAsLastSibling();
        obj.GetComponent<ComplimentText>()?.SetComplimentType(type);
    }

    public void EnableBoosterMode(BuyBoosterButton button)
    {
        currentBoosterButton = button;
        boosterMode = true;
        FadeInInGameBoosterOverlay();
        gameBoard.OnBoosterModeEnabled();
        if (ingameBoosterText is not null) ingameBoosterText.Text = BoosterInstructions[button.boosterType];
        firstTimeHelp?.OnBoosterAimed(button.boosterType);
    }

    public void DisableBoosterMode()
    {
        boosterMode = false;
        FadeOutInGameBoosterOverlay();
        gameBoard.OnBoosterModeDisabled();
    }

    public void FadeInInGameBoosterOverlay()
    {
        ingameBoosterBgTweenId = ++nextTweenId;
        World.Tweens.Value(0, 1, BoosterOverlayFadeIn, a => SetBoosterOverlayAlpha(a, blocks: false), GameObject)
            .SetId(ingameBoosterBgTweenId)
            .OnComplete(() => SetBoosterOverlayAlpha(1, blocks: true));
    }

    public void FadeOutInGameBoosterOverlay()
    {
        World.Tweens.Cancel(ingameBoosterBgTweenId);
        World.Tweens.Value(1, 0, BoosterOverlayFadeOut, a => SetBoosterOverlayAlpha(a, blocks: ingameBoosterPanel?.BlocksRaycasts ?? false), GameObject)
            .OnComplete(() => SetBoosterOverlayAlpha(0, blocks: false));
    }

    private void SetBoosterOverlayAlpha(float alpha, bool blocks)
    {
        if (ingameBoosterPanel is not null)
        {
            ingameBoosterPanel.Alpha = alpha;
            ingameBoosterPanel.BlocksRaycasts = blocks;
        }
        if (ingameBoosterTextGroup is not null) ingameBoosterTextGroup.Alpha = alpha;
    }
}
