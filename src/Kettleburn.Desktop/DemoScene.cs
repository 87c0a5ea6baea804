/*
 * Shows a draggable candy board with its background, HUD text and music, all built under one root
 * object by Build. The tiles array records which object sits in which cell, and positions on
 * screen follow it. Each Update turns the pointer into a cell through TileAt, the inverse of
 * CellCentre, and passes a neighbouring pair to Swap. Swap exchanges the array entries at once and
 * lets two tweens carry the objects there, while busy holds off new presses. Build has to run
 * first, since it fills the tiles and the effect source that Swap uses.
 */
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Content;

namespace Kettleburn.Desktop;

/// <summary>
/// Temporary: a board of candies that swap when dragged, standing in for the game scene until the board lands.
/// </summary>
internal sealed class DemoScene : Component, IPlayScene
{
    private const int Size = 9;
    private static readonly string[] Colours = ["Blue", "Green", "Orange", "Purple", "Red", "Yellow"];

    /// <summary>
    /// Row by row, at x + y * Size: cell (4, 6) is index 58, and 58 % 9 and 58 / 9 give 4 and 6
    /// back.
    /// </summary>
    private readonly GameObject?[] tiles = new GameObject?[Size * Size];
    private GameObject? pressed;
    private AudioSource? effect;
    /// <summary>
    /// Swap tweens still running, two per swap; zero means the board is still.
    /// </summary>
    private int busy;

    public int Width => Size;
    public int Height => Size;
    public bool IsStill => busy == 0;

    /// <summary>
    /// Cells are one world unit apart around the origin, with row 0 at the top: (0, 0) lies at (-4,
    /// 4) and (8, 8) at (4, -4).
    /// </summary>
    public Vector2 CellCentre(int x, int y) => new(x - (Size - 1) / 2f, (Size - 1) / 2f - y);

    public static DemoScene Build(World world)
    {
        var root = world.CreateObject("Demo");
        var demo = root.AddComponent<DemoScene>();
        var camera = world.Camera;
        // Half the view's height, chosen so that 8 * 1.25 = 10 units fit across: a 720 by 1280
        // screen gives about 8.89.
        camera.OrthographicSize = (Size - 1) * 1.25f * (camera.ScreenHeight / (float)camera.ScreenWidth) * 0.5f;
        var background = world.CreateObject("Background", root.Transform);
        background.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SpriteLibrary.Get("Game/Background", SpriteLibrary.BoardPixelsPerUnit);
            s.SortingOrder = -10;
            s.Size = new Vector2(camera.OrthographicSize * 2 * 9 / 16f, camera.OrthographicSize * 2) * 1.02f;
        });
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var cell = world.CreateObject($"Cell {x},{y}", root.Transform);
                cell.Transform.Position = new Vector3(demo.CellCentre(x, y), 0);
                cell.AddComponent<SpriteRenderer>(s =>
                {
                    s.Sprite = SpriteLibrary.Get((x + y) % 2 == 0 ? "Game/DarkBgTile" : "Game/LightBgTile", SpriteLibrary.BoardPixelsPerUnit);
                    s.SortingOrder = -2;
                });
                var tile = world.CreateObject($"Tile {x},{y}", root.Transform);
                tile.Tag = "Tile";
                tile.Transform.Position = new Vector3(demo.CellCentre(x, y), 0);
                // Fixed by position, so each build gives the same board: (1, 2) gives 15 % 6 = 3,
                // Purple.
                var colour = Colours[(x * 7 + y * 3 + x * y) % Colours.Length];
                var kind = (x, y) switch { (2, 2) => "HorizontalStripedCandy", (6, 3) => "VerticalStripedCandy", (4, 6) => "WrappedCandy", _ => "Candy" };
                var name = (x, y) == (4, 4) ? "Game/ColorBomb" : $"Game/{colour}{kind}";
                tile.AddComponent<SpriteRenderer>(s => s.Sprite = SpriteLibrary.Get(name, SpriteLibrary.BoardPixelsPerUnit));
                demo.tiles[x + y * Size] = tile;
            }
        root.AddComponent<AudioSource>(a =>
        {
            a.Clip = new AudioClip(SoundBook.MusicName, SoundBook.LengthOf(SoundBook.MusicName));
            a.IsMusic = true;
            a.Loop = true;
            a.PlayOnAwake = true;
        });
        demo.effect = world.CreateObject("Sound", root.Transform).AddComponent<AudioSource>();
        var layer = UiKit.Layer(world, "Demo HUD", 0);
        UiKit.Panel(layer.Transform, "Top", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(500, 120));
        UiKit.Text(layer.Transform, "Title", "Kettleburn", 54, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(460, 64), UiKit.Cream, outline: true);
        UiKit.Text(layer.Transform, "Hint", "drag a candy onto a neighbour", 24, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(460, 30));
        return demo;
    }

    protected override void Update()
    {
        var input = World.Input;
        var world = World.Camera.ScreenToWorld(input.PointerPosition);
        if (input.PointerPressed && busy == 0) pressed = TileAt(world);
        if (input.PointerHeld && pressed is not null && TileAt(world) is { } other && other != pressed)
        {
            var a = Array.IndexOf(tiles, pressed);
            var b = Array.IndexOf(tiles, other);
            // Columns and rows are compared apart because neighbouring indices need not touch: 8
            // and 9 are (8, 0) and (0, 1), a distance of 9.
            if (Math.Abs(a % Size - b % Size) + Math.Abs(a / Size - b / Size) == 1) Swap(a, b);
            // Cleared even when nothing was swapped, so one press makes at most one swap.
            pressed = null;
        }
        if (input.PointerReleased) pressed = null;
    }

    private GameObject? TileAt(Vector2 p)
    {
        // Rounding gives each cell half a unit around its centre: X = -4.4 is column 0, -4.6 is
        // column -1 and yields null.
        var x = (int)MathF.Round(p.X + (Size - 1) / 2f);
        var y = (int)MathF.Round((Size - 1) / 2f - p.Y);
        return x is >= 0 and < Size && y is >= 0 and < Size ? tiles[x + y * Size] : null;
    }

    private void Swap(int a, int b)
    {
        var (ta, tb) = (tiles[a]!, tiles[b]!);
        (tiles[a], tiles[b]) = (tb, ta);
        busy += 2;
        effect!.Clip = new AudioClip("Swap", SoundBook.LengthOf("Swap"));
        effect.Play();
        // The next line reads ta's position after this tween is created, so it relies on Move not
        // shifting the transform immediately.
        World.Tweens.Move(ta.Transform, tb.Transform.Position, 0.25f).OnComplete(() => busy--);
        World.Tweens.Move(tb.Transform, ta.Transform.Position, 0.25f).OnComplete(() => busy--);
    }
}
