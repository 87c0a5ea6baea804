using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Common;

/// <summary>
/// A level played without a window: a headless host at a fixed 1/60 s, the board harness, and
/// moves made the way a player makes them, pressing on a tile, dragging onto another and releasing.
/// </summary>
public sealed class HeadlessBoard
{
    /// <summary>How long one move may take to settle before the runner gives up waiting.</summary>
    public const double SettleLimitSeconds = 60;

    /// <summary>Longest wait for the goals popup to give way to play.</summary>
    public const double LevelGoalsPopupWait = 5;

    private HeadlessBoard(HeadlessHost host, BoardHarness harness)
    {
        Host = host;
        Harness = harness;
    }

    public HeadlessHost Host { get; }
    public BoardHarness Harness { get; }
    public GameBoard Board => Harness.Board;
    public World World => Host.World;

    /// <summary>Builds the level and steps the first frame, after which the board is set up.</summary>
    public static HeadlessBoard Start(Func<Level> levelSource, int seed = 1, int screenWidth = 540, int screenHeight = 960,
        bool withHud = false, Action<Preferences>? prefsSetup = null, Action<World>? worldSetup = null)
    {
        var host = new HeadlessHost(seed, width: screenWidth, height: screenHeight);
        prefsSetup?.Invoke(host.World.Preferences);
        worldSetup?.Invoke(host.World);
        var harness = withHud
            ? Content.GameSceneBuilder.Build(host.World, levelSource)
            : BoardHarness.Create(host.World, levelSource);
        host.Step();
        // The goals popup shows first; play begins when it closes.
        host.RunUntil(() => harness.Scene.gameStarted || harness.Scene.LoadProblem is not null, LevelGoalsPopupWait);
        return new HeadlessBoard(host, harness);
    }

    /// <summary>Moves for a scene a test has built and started itself.</summary>
    public static HeadlessBoard Attach(HeadlessHost host, BoardHarness harness) => new(host, harness);

    public static HeadlessBoard Start(string levelText, int seed = 1, string name = "level", bool withHud = false, Action<World>? worldSetup = null) =>
        Start(() => BoardHarness.ReadLevel(levelText, name), seed, withHud: withHud, worldSetup: worldSetup);

    /// <summary>The screen point over the centre of a cell.</summary>
    public Vector2 ScreenPointOf(int x, int y) => World.Camera.WorldToScreen(Board.tilePositions[x + y * Board.level.width].XY());

    /// <summary>Presses on (ax, ay), drags onto (bx, by), releases and waits until the board is still; true when the move was taken.</summary>
    public bool Move(int ax, int ay, int bx, int by)
    {
        var before = Board.MovesPerformed;
        Host.Input.Press(ScreenPointOf(ax, ay));
        Host.Step();
        Host.Input.MoveTo(ScreenPointOf(bx, by));
        Host.Step();
        Host.Input.Release();
        Host.Step();
        RunUntilStill();
        return Board.MovesPerformed > before;
    }

    /// <summary>Steps until nothing moves on the board; false when it did not settle in time.</summary>
    public bool RunUntilStill(double maxSeconds = SettleLimitSeconds) => Host.RunUntil(() => Board.IsStill, maxSeconds);

    public List<string> Rows() => BoardText.BoardRows(Board);

    private readonly Dictionary<BoosterType, BuyBoosterButton> boosterButtons = new();

    /// <summary>The booster button of a kind: the HUD's when there is one, else one made under the game scene.</summary>
    public BuyBoosterButton BoosterButton(BoosterType type)
    {
        if (Board.boosterBar?.Buttons.ElementAt((int)type) is { } shown) return shown;
        if (!boosterButtons.TryGetValue(type, out var button))
        {
            var scene = Harness.Scene;
            button = World.CreateObject(type + " Booster", scene.Transform)
                .AddComponent<BuyBoosterButton>(b => (b.boosterType, b.gameScene) = (type, scene));
            boosterButtons[type] = button;
        }
        return button;
    }

    /// <summary>One more booster of a kind for the player, as a purchase gives.</summary>
    public void GrantBooster(BoosterType type)
    {
        var key = BuyBoosterButton.CountKey(type);
        var amount = World.Preferences.GetInt(key) + 1;
        World.Preferences.SetInt(key, amount);
        BoosterButton(type).UpdateAmount(amount);
    }

    /// <summary>
    /// Uses a booster the way a player does: its button is pressed, then the pointer goes down on
    /// (x, y), for the switch drags onto (toX, toY), and comes up; then waits until the board is
    /// still. True when a booster was used up.
    /// </summary>
    public bool UseBooster(BoosterType type, int x, int y, int toX = 0, int toY = 0)
    {
        var key = BuyBoosterButton.CountKey(type);
        var before = World.Preferences.GetInt(key);
        BoosterButton(type).OnButtonPressed();
        Host.Input.Press(ScreenPointOf(x, y));
        Host.Step();
        if (type == BoosterType.Switch)
        {
            Host.Input.MoveTo(ScreenPointOf(toX, toY));
            Host.Step();
        }
        Host.Input.Release();
        Host.Step();
        RunUntilStill();
        // A press the booster ignored (a fruit, an unbreakable block) leaves the player aiming: give up.
        if (Harness.Scene.boosterMode) Harness.Scene.DisableBoosterMode();
        return World.Preferences.GetInt(key) < before;
    }

    /// <summary>The cells of the first possible swap a player can make (no blocker, no ice), or null.</summary>
    public (int ax, int ay, int bx, int by)? FirstPlayableSwap() => Board.FirstPlayableSwap();

    /// <summary>Plays up to <paramref name="moves"/> moves, each the first playable swap; the number played.</summary>
    public int PlayFirstSwaps(int moves)
    {
        var played = 0;
        while (played < moves && Harness.Scene.gameFinished == false && FirstPlayableSwap() is { } swap)
        {
            Move(swap.ax, swap.ay, swap.bx, swap.by);
            played++;
        }
        return played;
    }
}
