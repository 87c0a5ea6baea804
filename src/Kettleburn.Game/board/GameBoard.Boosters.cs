using Kettleburn.Engine;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Common;

// Booster aiming: the play controller hands input here while a booster is being aimed.
public partial class GameBoard
{
    public const float SwitchBoosterTime = 0.25f;

    /// <summary>
    /// No hint shows while the player aims; the next settle starts a new one. A tile picked before
    /// is picked no more: the booster may take it, and its pooled candy come back elsewhere.
    /// </summary>
    public void OnBoosterModeEnabled()
    {
        suggestedMatchTask?.Stop();
        ClearSuggestedMatch();
        DropKeyboardPick();
        selectedTile = null;
    }

    /// <summary>
    /// Aiming given up, or a switch traded without a match: nothing will settle the board, so a still
    /// board gets its hint back, and with it the regeneration of a board left without a move.
    /// </summary>
    public void OnBoosterModeDisabled()
    {
        // A tile the switch had picked is no move's pick once aiming ends.
        DropKeyboardPick();
        if (!IsStill || currentlyAwarding || suggestedMatchTask is { IsRunning: true }) return;
        suggestedMatchTask = StartTask(HighlightRandomMatchAsync());
    }

    /// <summary>
    /// A press on a tile uses the lollipop, bomb or colour-bomb booster on it; a press beside the
    /// tiles gives up aiming. Presses wait until the board is still, so a booster never lands on
    /// tiles in mid-fall.
    /// </summary>
    public void HandleBoosterInput(BuyBoosterButton button)
    {
        if (AimKeyPressed(out var aimed))
        {
            // An empty cell under the cursor is no tile to aim at; Escape gives up.
            if (aimed is not null) UseBooster(aimed, button);
            return;
        }
        if (!World.Input.PointerPressed || !IsStill) return;
        UseBooster(Pick(), button);
    }

    private void UseBooster(GameObject? hit, BuyBoosterButton button)
    {
        if (hit is null || !hit.CompareTag("Tile"))
        {
            gameScene?.DisableBoosterMode();
            return;
        }
        var tile = hit.GetComponent<Tile>();
        if (tile is null or Unbreakable or Collectable || IndexOfTile(tile) < 0) return;

        Booster? booster = button.boosterType switch
        {
            BoosterType.ColorBomb => new ColorBombBooster(),
            BoosterType.Bomb => new BombBooster(),
            BoosterType.Lollipop => new LollipopBooster(),
            _ => null,
        };
        if (booster is not null)
        {
            using (HoldHud()) booster.Resolve(this, tile);
            ConsumeBooster(button);
            StartTask(ApplyGravityAsync(0));
        }
        gameScene?.DisableBoosterMode();
    }

    /// <summary>
    /// The switch: a drag of one tile onto an orthogonal neighbour trades them without needing a
    /// match. The trade counts as swapping until its animation ends, so a second one cannot start
    /// before the first is paid for.
    /// </summary>
    public void HandleSwitchBoosterInput(BuyBoosterButton button)
    {
        if (SwitchByKeyboard(button) || !IsStill) return;
        var input = World.Input;
        if (input.PointerPressed)
        {
            drag = true;
            var hit = Pick();
            if (hit is null || !hit.CompareTag("Tile"))
            {
                gameScene?.DisableBoosterMode();
                return;
            }
            if (hit.GetComponent<Tile>() is { } picked) Select(picked);
            else selectedTile = null;
        }
        // A click shorter than a frame brings its release with the press: nothing stays held.
        if (input.PointerReleased)
        {
            drag = false;
            return;
        }

        if (!drag || selectedTile is null) return;
        TrySwitch(Pick(), button);
    }

    /// <summary>The switch's picked tile moved onto an object, when that is an orthogonal neighbour.</summary>
    private bool TrySwitch(GameObject? targetObject, BuyBoosterButton button)
    {
        if (selectedTile is null || targetObject is null || targetObject == selectedTile.GameObject) return false;
        var target = targetObject.GetComponent<Tile>();
        int selectedIndex = IndexOfSelection(), targetIndex = IndexOfTile(target);
        if (target is null || selectedIndex < 0 || targetIndex < 0) return false;
        int width = level.width;
        int dx = Math.Abs(selectedIndex % width - targetIndex % width), dy = Math.Abs(selectedIndex / width - targetIndex / width);
        if (dx + dy != 1) return false;

        Switch(selectedTile, selectedIndex, target, targetIndex, button);
        return true;
    }

    private void Switch(Tile moved, int movedIndex, Tile target, int targetIndex, BuyBoosterButton button)
    {
        SetSortingOrder(moved, 1);
        currentlySwapping = true;
        World.Tweens.Move(moved.Transform, target.Transform.Position, SwitchBoosterTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            currentlySwapping = false;
            SetSortingOrder(moved, 0);
            gameScene?.DisableBoosterMode();
            HandleMatches(true);
            ConsumeBooster(button);
        });
        World.Tweens.Move(target.Transform, moved.Transform.Position, SwitchBoosterTime).SetEase(Ease.Linear);

        var width = level.width;
        tiles[movedIndex] = target;
        tiles[targetIndex] = moved;
        (moved.x, moved.y) = (targetIndex % width, targetIndex / width);
        (target.x, target.y) = (movedIndex % width, movedIndex / width);

        SetLastSwapCells(moved, moved.x, moved.y, target, target.x, target.y);
        if (moved is Candy movedCandy) lastSelectedCandyColor = movedCandy.color;
        if (target is Candy targetCandy) lastOtherSelectedCandyColor = targetCandy.color;
        selectedTile = null;
        RefreshPossibleSwaps();
    }

    /// <summary>One booster of the button's kind is used: the stored amount and the button go down by one.</summary>
    public void ConsumeBooster(BuyBoosterButton button)
    {
        var key = BuyBoosterButton.CountKey(button.boosterType);
        var amount = World.Preferences.GetInt(key) - 1;
        World.Preferences.SetInt(key, amount);
        button.UpdateAmount(amount);
    }
}
