using System.Collections;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

// Falls, diagonal slides, refills and the cascade driver that runs them until the board is still.
public partial class GameBoard
{
    /// <summary>Writes every diagonal slide to the log (a development aid).</summary>
    public bool TraceGravity { get; set; }

    /// <summary>Starts a cascade driver run without delay.</summary>
    public void ApplyGravity() => StartTask(ApplyGravityAsync(0));

    /// <summary>
    /// The cascade driver: falls, slides and refills, then looks for matches again. A run that finds
    /// matches has already started the next one; the run that finds none opens the board for input.
    /// Of overlapping runs only the last one alive looks.
    /// </summary>
    public IEnumerator ApplyGravityAsync(float delay)
    {
        gravityAsyncRuns++;
        ClearSuggestedMatch();
        StopHintTask();
        inputLocked = true;

        yield return Wait.Seconds(delay);
        ApplyGravityInternal();
        yield return Wait.Seconds(GameplayConstants.TileDropSpeed);
        while (ApplyGravityLateral())
        {
            ApplyGravityInternal();
            yield return Wait.Seconds(GameplayConstants.TileDropSpeed);
        }
        RefreshPossibleSwaps();
        yield return Wait.Seconds(delay);

        if (currentlyAwarding) gameScene?.CheckEndGame();
        // While another run's tiles may still be in the air, their cells are not settled yet:
        // the last run alive looks for matches and opens the board.
        else if (gravityAsyncRuns == 1 && !HandleMatches(false))
        {
            StopHintTask();
            ExpandChocolate();
            explodedChocolate = false;
            inputLocked = false;
            suggestedMatchTask = StartTask(HighlightRandomMatchAsync());
        }

        if (CheckCollectables()) ApplyGravity();
        gravityAsyncRuns--;
        // Candies a colour-bomb combo made are still to go off: the run they start decides.
        if (pendingGeneratedExplosions == 0) gameScene?.CheckEndGame();
    }

    private void StopHintTask()
    {
        if (suggestedMatchTask is null) return;
        suggestedMatchTask.Stop();
        suggestedMatchTask = null;
    }

    /// <summary>One vertical pass: every column compacts down onto its blockers, then the top refills.</summary>
    public void ApplyGravityInternal()
    {
        var pass = ++fallPass;
        int width = level.width, height = level.height;
        for (var x = 0; x < width; x++)
            for (var y = height - 1; y >= 0; y--)
            {
                var tile = tiles[x + y * width];
                if (tile is null || tile is SpecialBlock) continue;

                var landing = -1;
                for (var r = y; r < height; r++)
                {
                    var index = x + r * width;
                    var occupant = tiles[index];
                    if (occupant is SpecialBlock) break;
                    if (occupant is null && !IsHole(index)) landing = r;
                }
                if (landing < 0) continue;

                tiles[x + landing * width] = tile;
                tiles[x + y * width] = null;
                tile.FallPasses.Enqueue(pass);
                Fall(tile, tilePositions[x + landing * width]).OnComplete(tile.LandedInColumn);
            }
        FillOnTop();
    }

    /// <summary>Drops new tiles into the empty cells each column can reach from its top.</summary>
    public void FillOnTop()
    {
        int width = level.width, height = level.height;
        for (var x = 0; x < width; x++)
        {
            var k = 0;
            for (var y = 0; y < height; y++)
            {
                var index = x + y * width;
                if (tiles[index] is SpecialBlock) break;
                if (tiles[index] is null && !IsHole(index)) k++;
            }
            if (k == 0) continue;

            var top = tilePositions[x];
            for (var y = 0; y < height; y++)
            {
                var index = x + y * width;
                if (tiles[index] is SpecialBlock) break;
                if (tiles[index] is not null || IsHole(index)) continue;
                var tile = CreateTile(x, y, true);
                tile.Transform.Position = top with { Y = top.Y + tileH * k };
                // New candies start above the board and show only once they cross its top edge.
                tile.Renderer?.Clip = BelowTopEdge();
                Fall(tile, tilePositions[index]).OnComplete(tile.EnteredBoard);
                tiles[index] = tile;
                k--;
            }
        }
    }

    /// <summary>Everything below the top edge of the board, with a tile's room on the other sides for poses.</summary>
    private Rect BelowTopEdge()
    {
        var cells = CellArea;
        return new Rect(cells.X - tileW, cells.Y - tileH, cells.Width + tileW * 2, cells.Height + tileH);
    }

    /// <summary>One diagonal pass into cells nothing can fall into; true when a tile moved.</summary>
    public bool ApplyGravityLateral()
    {
        var moved = false;
        int width = level.width, height = level.height;
        for (var i = 0; i < width; i++)
            for (var j = 0; j < height; j++)
            {
                var target = i + j * width;
                if (tiles[target] is not null || IsHole(target)) continue;

                int source;
                if (SlideSource(i - 1, j - 1) is { } left)
                {
                    source = left;
                    if (TraceGravity) Trace($"For {target}, found top left at {source}");
                }
                else if (SlideSource(i + 1, j - 1) is { } right)
                {
                    source = right;
                    if (TraceGravity) Trace($"For {target}, found top right at {source}");
                }
                else continue;

                var tile = tiles[source]!;
                if (TraceGravity) Trace($"Going to move from {tilePositions[source]} to {tilePositions[target]}");
                Fall(tile, tilePositions[target]).OnComplete(tile.Slid);
                tile.x = i;
                tile.y = j;
                tiles[target] = tile;
                tiles[source] = null;
                ApplyGravityInternal();
                moved = true;
            }
        return moved;
    }

    /// <summary>The cell index of a tile that may slide from (x, y), or null.</summary>
    private int? SlideSource(int x, int y) => GetTile(x, y) is { } t and not SpecialBlock ? x + y * level.width : null;

    private Tween Fall(Tile tile, System.Numerics.Vector3 to) =>
        World.Tweens.Move(tile.Transform, to, GameplayConstants.TileDropSpeed).SetEase(Ease.InQuad);

    // Callers check TraceGravity first, so an untraced cascade builds no message.
    private void Trace(string message) => Log.Info(message);

    // Each vertical pass plays the falling sound once, when its first tile lands. All falls last as
    // long, so passes land in the order they were made and the last pass heard is all there is to keep.
    private int fallPass;
    private int lastPassHeard;

    /// <summary>A tile that fell down its column has landed.</summary>
    internal void OnLandedInColumn(Tile falling, int pass)
    {
        var at = IndexOfTile(falling);
        if (at >= 0) falling.y = at / level.width;
        if (!falling.GameObject.ActiveInHierarchy || falling.Animator is null) return;
        falling.Animator.SetTrigger("Falling");
        if (pass <= lastPassHeard) return;
        lastPassHeard = pass;
        PlaySound("CandyFalling");
    }
}
