using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Desktop;

/// <summary>
/// The window's view of the board: cell positions for scripted moves, and the camera kept true to the
/// board's zoom rule when the window changes size. The board sets its camera for the screen it was
/// built on; a new window size scales that by the change of zoom level and of height-to-width ratio,
/// which is the same rule applied to the new size. On a window wider than the rule allows, the camera
/// also backs off until the whole board stays in view below the bar at the top.
/// </summary>
internal sealed class BoardView : Component, IPlayScene
{
    /// <summary>Room between the board and the bar above it, in cells, when the board's height decides the zoom.</summary>
    private const float Gap = 0.25f;

    private float boardSize;
    private (int W, int H) boardScreen;
    private float applied = float.NaN;

    public GameBoard Board { get; set; } = null!;

    /// <summary>Screen pixels at the top that the board must stay below (the HUD's bar).</summary>
    public Func<float>? ReservedTop { get; set; }

    public int Width => Board.level.width;
    public int Height => Board.level.height;
    public bool IsStill => Board.IsStill && !Board.CurrentlyAwarding;

    public Vector2 CellCentre(int x, int y) => Board.tilePositions[x + y * Board.level.width].XY();

    protected override void Update()
    {
        var camera = World.Camera;
        var screen = (camera.ScreenWidth, camera.ScreenHeight);
        if (camera.OrthographicSize != applied)
        {
            // The board has (re)built the level and set the camera itself.
            boardSize = camera.OrthographicSize;
            boardScreen = screen;
        }
        else if (screen == boardScreen) return;
        if (Board.level is null || Board.tilePositions.Count == 0) return;

        var config = Board.gameConfig;
        var zoomThen = config.GetZoomLevel(boardScreen.W, boardScreen.H);
        var zoomNow = config.GetZoomLevel(screen.ScreenWidth, screen.ScreenHeight);
        var size = boardSize
                   * (zoomThen == 0 ? 1 : zoomNow / zoomThen)
                   * (screen.ScreenHeight / (float)screen.ScreenWidth) / (boardScreen.H / (float)boardScreen.W);
        camera.OrthographicSize = applied = MathF.Max(size, HalfHeightNeeded(camera.Position.Y, screen.ScreenHeight));
        boardScreen = screen;
        boardSize = size;
    }

    /// <summary>
    /// The half-height that keeps the board's farthest row inside the view with the reserved strip free:
    /// a row <c>reach</c> above the centre is drawn at H/2 − reach·H/(2·size) pixels from the top.
    /// </summary>
    private float HalfHeightNeeded(float cameraY, int screenHeight)
    {
        var reach = 0f;
        foreach (var p in Board.tilePositions) reach = MathF.Max(reach, MathF.Abs(p.Y - cameraY));
        reach += Board.tileH * (0.5f + Gap);
        var reserved = Math.Clamp(ReservedTop?.Invoke() ?? 0, 0, screenHeight * 0.4f);
        return reach * screenHeight / (screenHeight - 2 * reserved);
    }
}
