using System.Numerics;

namespace Kettleburn.Engine;

/// <summary>The orthographic main camera: a world point at the screen centre and a vertical half-extent.</summary>
public sealed class Camera
{
    private readonly IBackend backend;

    internal Camera(IBackend backend) => this.backend = backend;

    public Vector2 Position { get; set; }

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.FromHex("#2a1f3d");

    public int ScreenWidth => Math.Max(1, backend.ScreenWidth);
    public int ScreenHeight => Math.Max(1, backend.ScreenHeight);
    public float Aspect => ScreenWidth / (float)ScreenHeight;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenHeight / (2 * OrthographicSize);

    /// <summary>Screen pixels (origin top-left, y down) to world units (y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => new(
        Position.X + (screen.X - ScreenWidth / 2f) / PixelsPerUnit,
        Position.Y - (screen.Y - ScreenHeight / 2f) / PixelsPerUnit);

    public Vector2 WorldToScreen(Vector2 world) => new(
        ScreenWidth / 2f + (world.X - Position.X) * PixelsPerUnit,
        ScreenHeight / 2f - (world.Y - Position.Y) * PixelsPerUnit);
}
