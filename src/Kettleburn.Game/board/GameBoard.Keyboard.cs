using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Common;

// Keyboard play: a cursor over one cell stands in for the pointer. Its picks and swaps go through
// the same press and drag steps as the mouse, so every rule of a drag holds for them too.
public partial class GameBoard
{
    /// <summary>The drawn marker over the cursor's cell; a board without one (tests) keeps the cursor all the same.</summary>
    public BoardCursor? cursor;

    private static readonly (Key Key, int Dx, int Dy)[] Directions =
    [
        (Key.Left, -1, 0), (Key.A, -1, 0), (Key.Right, 1, 0), (Key.D, 1, 0),
        (Key.Up, 0, -1), (Key.W, 0, -1), (Key.Down, 0, 1), (Key.S, 0, 1),
    ];

    private Vector2? lastPointer;

    /// <summary>Shown from the first arrow press until the mouse moves.</summary>
    public bool CursorVisible { get; private set; }

    public int CursorX { get; private set; }
    public int CursorY { get; private set; }

    /// <summary>True while the tile under the cursor is picked and an arrow would swap it.</summary>
    public bool KeyboardPicked { get; private set; }

    /// <summary>Normal play: arrows move the cursor or swap the picked tile, Space or Enter picks and drops.</summary>
    private void HandleKeyboard(bool canPlay)
    {
        if (!ReadCursorKeys(out var direction, out var pickKey)) return;
        if (pickKey)
        {
            if (!canPlay) return;
            if (KeyboardPicked) DropKeyboardPick();
            else PickAtCursor();
            return;
        }
        if (KeyboardPicked)
        {
            if (canPlay) SwapPickTowards(direction);
            return;
        }
        MoveCursor(direction);
    }

    /// <summary>
    /// Aiming a hammer, bomb or colour bomb: arrows move the cursor; true when Space or Enter aims at its
    /// cell, with the tile there (null on an empty cell). Waits like a press for the board to be still.
    /// </summary>
    private bool AimKeyPressed(out GameObject? aimed)
    {
        aimed = null;
        if (!ReadCursorKeys(out var direction, out var pickKey)) return false;
        if (!pickKey)
        {
            MoveCursor(direction);
            return false;
        }
        if (!IsStill) return false;
        aimed = TileAt(CursorX, CursorY)?.GameObject;
        return true;
    }

    /// <summary>The switch: Space picks a tile, an arrow trades it with that neighbour, Space again drops it.</summary>
    private bool SwitchByKeyboard(BuyBoosterButton button)
    {
        if (!ReadCursorKeys(out var direction, out var pickKey)) return false;
        if (!IsStill) return true;
        if (pickKey)
        {
            if (KeyboardPicked) DropKeyboardPick();
            else if (TileAt(CursorX, CursorY) is { } tile)
            {
                Select(tile);
                tile.Trigger("Pressed");
                KeyboardPicked = true;
                RefreshCursor();
            }
            return true;
        }
        if (!KeyboardPicked)
        {
            MoveCursor(direction);
            return true;
        }
        var (x, y) = (CursorX + direction.X, CursorY + direction.Y);
        if (!InBoard(x, y) || TileAt(x, y) is not { } target) return true;
        selectedTile?.Trigger("Unpressed");
        if (TrySwitch(target.GameObject, button)) MoveCursorTo(x, y);
        KeyboardPicked = false;
        RefreshCursor();
        return true;
    }

    /// <summary>
    /// Reads the cursor's keys for this frame. False when none was pressed. The first one only shows the
    /// cursor; it also takes the keyboard from any focused button. The mouse moving hides the cursor again.
    /// </summary>
    private bool ReadCursorKeys(out (int X, int Y) direction, out bool pickKey)
    {
        direction = default;
        pickKey = false;
        var input = World.Input;
        if (lastPointer is { } last && last != input.PointerPosition) HideCursor();
        lastPointer = input.PointerPosition;
        if (!input.AnyKeyPressed) return false;

        // Arrows repeat while held, so the cursor runs; a held Space picks once rather than flickering.
        var pickHeld = input.IsKeyPressed(Key.Space) || (input.IsKeyPressed(Key.Enter) && !input.AltHeld);
        pickKey = input.IsKeyFirstPressed(Key.Space) || (input.IsKeyFirstPressed(Key.Enter) && !input.AltHeld);
        var moved = false;
        if (pickHeld && !pickKey)
        {
            input.Consume(Key.Space);
            input.Consume(Key.Enter);
            return false;
        }
        if (!pickKey)
            foreach (var (key, dx, dy) in Directions)
                if (input.IsKeyPressed(key))
                {
                    direction = (dx, dy);
                    moved = true;
                    break;
                }
        if (!pickKey && !moved) return false;
        input.Consume(Key.Space);
        input.Consume(Key.Enter);
        World.Ui.Select(null);
        if (CursorVisible) return true;
        ShowCursor();
        return false;
    }

    private void ShowCursor()
    {
        var (x, y) = StartCell();
        CursorX = x;
        CursorY = y;
        CursorVisible = true;
        RefreshCursor();
    }

    /// <summary>Hides the cursor and drops its pick (the mouse took over, or the level starts again).</summary>
    public void HideCursor()
    {
        if (!CursorVisible && !KeyboardPicked) return;
        DropKeyboardPick();
        CursorVisible = false;
        RefreshCursor();
    }

    /// <summary>Drops the tile the keyboard picked; false when there was none.</summary>
    public bool DropKeyboardPick()
    {
        if (!KeyboardPicked) return false;
        KeyboardPicked = false;
        if (selectedTile is { } tile)
        {
            tile.Trigger("Unpressed");
            selectedTile = null;
        }
        RefreshCursor();
        return true;
    }

    /// <summary>The board's middle cell, or the playable cell nearest to it.</summary>
    private (int X, int Y) StartCell()
    {
        int cx = level.width / 2, cy = level.height / 2;
        (int, int) best = (cx, cy);
        var bestDistance = int.MaxValue;
        for (var y = 0; y < level.height; y++)
            for (var x = 0; x < level.width; x++)
            {
                if (IsHole(x + y * level.width)) continue;
                var d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = (x, y);
            }
        return best;
    }

    /// <summary>One cell along the arrow, stepping over holes; the edge of the board stops it.</summary>
    private void MoveCursor((int X, int Y) direction)
    {
        var (x, y) = (CursorX + direction.X, CursorY + direction.Y);
        while (InBoard(x, y) && IsHole(x + y * level.width)) (x, y) = (x + direction.X, y + direction.Y);
        if (InBoard(x, y)) MoveCursorTo(x, y);
    }

    private void MoveCursorTo(int x, int y)
    {
        CursorX = x;
        CursorY = y;
        RefreshCursor();
    }

    private void PickAtCursor()
    {
        if (TileAt(CursorX, CursorY) is not { } tile) return;
        Press(tile.GameObject);
        KeyboardPicked = selectedTile == tile;
        RefreshCursor();
    }

    /// <summary>The picked tile dragged onto its neighbour; the cursor follows a swap that was taken.</summary>
    private void SwapPickTowards((int X, int Y) direction)
    {
        var (x, y) = (CursorX + direction.X, CursorY + direction.Y);
        if (!InBoard(x, y) || selectedTile is null) return;
        var picked = selectedTile;
        TryDrag(TileAt(x, y)?.GameObject);
        if (selectedTile is not null) return; // refused (a blocker, ice): the pick stays, as a drag's selection does
        KeyboardPicked = false;
        if (TileAt(x, y) == picked) MoveCursorTo(x, y);
        else RefreshCursor();
    }

    private bool InBoard(int x, int y) => x >= 0 && y >= 0 && x < level.width && y < level.height;

    private Tile? TileAt(int x, int y) => InBoard(x, y) ? tiles[x + y * level.width] : null;

    private void RefreshCursor()
    {
        if (cursor is null) return;
        if (!CursorVisible || level is null || tilePositions.Count <= CursorX + CursorY * level.width)
        {
            cursor.Hide();
            return;
        }
        cursor.Show(tilePositions[CursorX + CursorY * level.width], KeyboardPicked);
    }
}
