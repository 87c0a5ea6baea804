using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

// The player's move: press, release and drag, swaps and combos, move counting.
public partial class GameBoard
{
    public const float SwapTime = 0.25f;
    public const float InvalidSwapTime = 0.2f;

    /// <summary>One step of input handling; the game scene calls it every frame of play.</summary>
    public void HandleInput()
    {
        HandleKeyboard(canPlay: !(inputLocked || currentlySwapping || currentlyAwarding));
        if (inputLocked || currentlySwapping || currentlyAwarding) return;
        var input = World.Input;
        // A press that landed on an on-screen control is not meant for the board.
        if (input.PointerCaptured) return;

        if (input.PointerPressed)
        {
            drag = true;
            if (!Press(Pick())) return;
        }

        if (input.PointerReleased)
        {
            drag = false;
            selectedTile?.Trigger("Unpressed");
        }

        if (drag && selectedTile is not null) TryDrag(Pick());
    }

    /// <summary>
    /// A press on an object, from the pointer or the keyboard's cursor: a tile that is not iced and no
    /// blocker becomes the selection. False when the press found a stray tile and the step must end.
    /// </summary>
    private bool Press(GameObject? hit)
    {
        if (hit is null || !hit.CompareTag("Tile")) return true;
        var tile = hit.GetComponent<Tile>();
        var index = IndexOfTile(tile);
        if (index < 0)
        {
            Log.Warning("Double tile.");
            hit.SetActive(false);
            return false;
        }
        if (ElementAt(index) != ElementType.Ice && tile is not SpecialBlock)
        {
            Select(tile!);
            tile!.Trigger("Pressed");
        }
        return true;
    }

    /// <summary>Picks a tile for the drag that may follow.</summary>
    private void Select(Tile tile)
    {
        selectedTile = tile;
        selectedTileTimesTaken = tile.TimesTaken;
    }

    /// <summary>
    /// The cell of the picked tile, or -1 when it is no longer the tile the player picked: taken off the
    /// grid since (a booster, a combo, the board dealt again), perhaps back from its pool as another candy.
    /// </summary>
    private int IndexOfSelection() =>
        selectedTile is { } tile && tile.TimesTaken == selectedTileTimesTaken ? IndexOfTile(tile) : -1;

    /// <summary>The selected tile dragged onto an object (the pointer's, or the cursor's neighbour).</summary>
    private void TryDrag(GameObject? hitObject)
    {
        var selected = selectedTile!;
        var selectedIndex = IndexOfSelection();
        if (selectedIndex < 0)
        {
            selectedTile = null;
            return;
        }

        if (hitObject is null || hitObject == selected.GameObject) return;
        if (hitObject.GetComponent<Tile>() is not { } hit || hit is SpecialBlock) return;
        selected.Trigger("Unpressed");
        var hitIndex = IndexOfTile(hit);
        if (hitIndex < 0)
        {
            ReturnToPool(hit);
            Log.Warning("Unlisted tile.");
            return;
        }
        if (ElementAt(hitIndex) == ElementType.Ice) return;

        int width = level.width;
        int sx = selectedIndex % width, sy = selectedIndex / width;
        int hx = hitIndex % width, hy = hitIndex / width;
        if (Math.Abs(sx - hx) + Math.Abs(sy - hy) != 1) return;

        var combo = comboDetector.GetCombo(hit, selected);
        if (combo is not null)
        {
            BeginSwap(selected, hit, () =>
            {
                using var hold = HoldHud();
                combo.Resolve(this, tiles, fxPool);
            });
            SetLastSwapCells(selected, hx, hy, hit, sx, sy);
            selectedTile = null;
            PerformMove();
            return;
        }

        var valid = false;
        foreach (var swap in possibleSwaps)
            if ((swap.tileA == hit && swap.tileB == selected) || (swap.tileB == hit && swap.tileA == selected))
            {
                valid = true;
                break;
            }

        if (!valid)
        {
            Bounce(selected, selectedIndex, hit, hitIndex);
            selectedTile = null;
            PlaySound("Error");
            return;
        }

        swapDirection = sx == hx ? SwapDirection.Vertical : SwapDirection.Horizontal;
        BeginSwap(selected, hit, () => HandleMatches(true));
        SetLastSwapCells(selected, hx, hy, hit, sx, sy);
        if (selected is Candy selectedCandy) lastSelectedCandyColor = selectedCandy.color;
        if (hit is Candy hitCandy) lastOtherSelectedCandyColor = hitCandy.color;
        selectedTile = null;
        RefreshPossibleSwaps();
        PerformMove();
    }

    /// <summary>The cells of the first possible swap a player can make (no blocker, no ice), or null.</summary>
    public (int ax, int ay, int bx, int by)? FirstPlayableSwap()
    {
        foreach (var swap in possibleSwaps)
        {
            int a = IndexOfTile(swap.tileA), b = IndexOfTile(swap.tileB);
            if (a < 0 || b < 0 || swap.tileA is SpecialBlock || swap.tileB is SpecialBlock) continue;
            if (level.tiles[a]?.elementType == ElementType.Ice || level.tiles[b]?.elementType == ElementType.Ice) continue;
            int width = level.width;
            return (a % width, a / width, b % width, b / width);
        }
        return null;
    }

    /// <summary>Tweens the two tiles into each other's places and trades them in the grid.</summary>
    private void BeginSwap(Tile selected, Tile hit, Action whenDone)
    {
        SetSortingOrder(selected, 1);
        currentlySwapping = true;
        var selectedPosition = selected.Transform.Position;
        var hitPosition = hit.Transform.Position;
        World.Tweens.Move(selected.Transform, hitPosition, SwapTime).OnComplete(() =>
        {
            currentlySwapping = false;
            SetSortingOrder(selected, 0);
            whenDone();
        });
        World.Tweens.Move(hit.Transform, selectedPosition, SwapTime);

        int selectedIndex = IndexOfTile(selected), hitIndex = IndexOfTile(hit);
        tiles[selectedIndex] = hit;
        tiles[hitIndex] = selected;
        (selected.x, selected.y) = (hitIndex % level.width, hitIndex / level.width);
        (hit.x, hit.y) = (selectedIndex % level.width, selectedIndex / level.width);
    }

    private void SetLastSwapCells(Tile selected, int selectedX, int selectedY, Tile other, int otherX, int otherY)
    {
        lastSelectedTile = selected;
        lastSelectedTileX = selectedX;
        lastSelectedTileY = selectedY;
        lastOtherSelectedTile = other;
        lastOtherSelectedTileX = otherX;
        lastOtherSelectedTileY = otherY;
    }

    /// <summary>An invalid swap: the two tiles trade places on screen and come back; the grid stays.</summary>
    private void Bounce(Tile selected, int selectedIndex, Tile hit, int hitIndex)
    {
        SetSortingOrder(selected, 1);
        currentlySwapping = true;
        var selectedHome = tilePositions[selectedIndex];
        var hitHome = tilePositions[hitIndex];
        World.Tweens.Move(selected.Transform, hitHome, InvalidSwapTime);
        World.Tweens.Move(hit.Transform, selectedHome, InvalidSwapTime).OnComplete(() =>
        {
            World.Tweens.Move(hit.Transform, hitHome, InvalidSwapTime);
            World.Tweens.Move(selected.Transform, selectedHome, InvalidSwapTime).OnComplete(() =>
            {
                currentlySwapping = false;
                SetSortingOrder(selected, 0);
                selected.Transform.LocalRotation = 0;
                hit.Transform.LocalRotation = 0;
            });
        });
    }

    private static void SetSortingOrder(Tile tile, int order)
    {
        if (tile.Renderer is { } sprite) sprite.SortingOrder = order;
    }

    private GameObject? Pick() => World.Physics.PickAtScreen(World.Camera, World.Input.PointerPosition);

    /// <summary>Counts a move: on a moves level the limit goes down by one, never below 0.</summary>
    public void PerformMove()
    {
        MovesPerformed++;
        ClearSuggestedMatch();
        if (level.limitType == LimitType.Moves)
        {
            currentLimit = Math.Max(0, currentLimit - 1);
            UpdateLimitText();
        }
    }
}
