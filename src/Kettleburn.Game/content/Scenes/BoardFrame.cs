using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Content;

/// <summary>
/// Keeps the board inside the band the HUD leaves free. The board sets the camera by its zoom rule
/// when it builds a level; on a new window size the same rule is applied again. Only when the board
/// would reach under the HUD does the camera back off, and it is moved up or down so the board sits
/// in the middle of the free band.
/// </summary>
public sealed class BoardFrame : Component
{
    /// <summary>Room kept around the board, in cells.</summary>
    private const float Margin = 0.15f;

    private float applied = float.NaN;
    private (int W, int H) appliedScreen;

    public GameBoard? board;

    /// <summary>Screen pixels at the top and bottom that the HUD covers.</summary>
    public Func<(float top, float bottom)>? reserved;

    protected override void Update() => Fit();

    /// <summary>Fits the camera now if the board or the window changed since the last fit.</summary>
    public void Fit()
    {
        var camera = World.Camera;
        if (board?.level is null || board.tilePositions.Count == 0) return;
        var screen = (camera.ScreenWidth, camera.ScreenHeight);
        if (camera.OrthographicSize == applied && screen == appliedScreen) return;

        var totalW = board.tileW * (board.level.width - 1);
        var zoom = board.gameConfig.GetZoomLevel(screen.ScreenWidth, screen.ScreenHeight);
        var size = totalW * zoom * (screen.ScreenHeight / (float)screen.ScreenWidth) * 0.5f;

        var (top, bottom) = reserved?.Invoke() ?? (0, 0);
        var band = MathF.Max(screen.ScreenHeight * 0.3f, screen.ScreenHeight - top - bottom);
        var (minY, maxY) = (float.MaxValue, float.MinValue);
        foreach (var p in board.tilePositions)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        var boardHeight = maxY - minY + board.tileH * (1 + 2 * Margin);
        var boardWidth = totalW + board.tileW * (1 + 2 * Margin);
        // Never smaller than the rule; larger only when the board would not fit.
        size = MathF.Max(size, boardHeight * screen.ScreenHeight / (2 * band));
        size = MathF.Max(size, boardWidth * screen.ScreenHeight / (2f * screen.ScreenWidth));
        if (size <= 0) return;
        var pixelsPerUnit = screen.ScreenHeight / (2 * size);
        var bandCentre = top + band / 2;
        var boardMid = (minY + maxY) / 2;
        camera.OrthographicSize = applied = size;
        camera.Position = new Vector2(camera.Position.X, boardMid + (bandCentre - screen.ScreenHeight / 2f) / pixelsPerUnit);
        appliedScreen = screen;
    }
}

/// <summary>The scene's painted background, scaled to cover the whole view.</summary>
public sealed class SceneBackground : Component
{
    private SpriteRenderer? sprite;

    protected override void Awake()
    {
        sprite = GameObject.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteLibrary.Get("Game/Background", SpriteLibrary.BoardPixelsPerUnit);
        sprite.SortingOrder = -100;
    }

    protected override void Update()
    {
        if (sprite?.Sprite is not { } art) return;
        var camera = World.Camera;
        var (w, h) = (camera.OrthographicSize * 2 * camera.Aspect, camera.OrthographicSize * 2);
        var cover = MathF.Max(w / art.WorldSize.X, h / art.WorldSize.Y);
        sprite.Size = art.WorldSize * cover;
        Transform.Position = new Vector3(camera.Position, 0);
    }
}
