using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Scenes;

/// <summary>
/// The scene of one level being played: it owns the board, the HUD and the effect pools, hands
/// the player's input to the board and decides when the level is over.
/// </summary>
public class GameScene : BaseScene
{
    public GameBoard gameBoard = null!;
    public GameUi? gameUi;
    public Level? level;
    public FxPool? fxPool;
    public bool gameStarted;
    public bool gameFinished;
    public bool boosterMode;
    public BuyBoosterButton? currentBoosterButton;

    /// <summary>True once the level has ended with every goal complete.</summary>
    public bool Won { get; private set; }

    protected override void Start()
    {
        gameBoard.InitializeObjectPools();
        gameBoard.LoadLevel();
        level = gameBoard.level;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Started level {0}", level.id));
        // Play begins at once; the goals popup will stand in between.
        StartGame();
    }

    protected override void Update()
    {
        if (!gameStarted || gameFinished || HasOpenPopup) return;
        if (!boosterMode) gameBoard.HandleInput();
        else if (currentBoosterButton is { boosterType: BoosterType.Switch }) gameBoard.HandleSwitchBoosterInput(currentBoosterButton);
        else if (currentBoosterButton is not null) gameBoard.HandleBoosterInput(currentBoosterButton);
    }

    public void EnableBoosterMode(BuyBoosterButton button)
    {
        currentBoosterButton = button;
        boosterMode = true;
        gameBoard.OnBoosterModeEnabled();
    }

    public void DisableBoosterMode()
    {
        boosterMode = false;
        gameBoard.OnBoosterModeDisabled();
    }

    public void StartGame()
    {
        gameStarted = true;
        gameBoard.StartGame();
    }

    public void EndGame()
    {
        gameFinished = true;
        gameBoard.EndGame();
    }

    /// <summary>Decides whether the level is over; only the last cascade run of a chain gets this far.</summary>
    public void CheckEndGame()
    {
        if (gameBoard.gravityAsyncRuns > 0 || gameFinished || level is null) return;
        var won = level.goals.All(goal => goal.IsComplete(gameBoard.gameState));
        if (gameBoard.currentLimit == 0 || won) EndGame();
        if (won) Won = true;
    }

    public void ShowComplimentText(ComplimentType type)
    {
        if (gameFinished || fxPool?.complimentTextPool is not { } pool) return;
        pool.GetObject().GetComponent<ComplimentText>()?.SetComplimentType(type);
    }
}
