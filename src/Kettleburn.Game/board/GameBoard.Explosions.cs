using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

// Removing tiles: a tile with everything its explosion sets off, or a tile alone.
public partial class GameBoard
{
    /// <summary>Explodes a tile and its chain, counting and scoring every tile still in the grid.</summary>
    public void ExplodeTile(Tile? tile, bool didAnySpecialCandyExplode) => ExplodeChain(tile, countInGameState: true, didAnySpecialCandyExplode);

    /// <summary>As <see cref="ExplodeTile"/>, without counting the candies in the game state; blockers still count.</summary>
    public void ExplodeTileViaBooster(Tile? tile) => ExplodeChain(tile, countInGameState: false, false);

    private void ExplodeChain(Tile? tile, bool countInGameState, bool didAnySpecialCandyExplode)
    {
        using var lease = ListPool<Tile>.Lease(out var explodedTiles);
        ExplodeTileRecursive(tile, explodedTiles);
        var total = 0;
        foreach (var e in explodedTiles)
        {
            var i = IndexOfTile(e);
            if (i >= 0)
            {
                e.ShowExplosionFx(fxPool);
                // A blocker in the chain counts toward its goal even from the bomb booster.
                if (countInGameState || e is SpecialBlock) e.UpdateGameState(gameState);
                total += gameConfig.GetTileScore(e);
                DestroyElements(e);
                // Out of the grid first, so the hit on its own cell finds nothing left to count or
                // score again and only sounds the blocker (and marks a chocolate as hit).
                RemoveFromGrid(e, i);
                DestroySpecialBlocks(e, didAnySpecialCandyExplode);
            }
            PlaySound("CandyMatch");
        }
        UpdateScore(total);
        ShowGoals();
    }

    /// <summary>Appends the tile and, depth first, every destructable tile its explosion reaches, each once.</summary>
    public void ExplodeTileRecursive(Tile? tile, List<Tile> explodedTiles)
    {
        if (tile is null) return;
        using var lease = ListPool<Tile?>.Lease(out var reached);
        tile.Explode(reached);
        explodedTiles.Add(tile);
        foreach (var t in reached)
        {
            if (t is null || !t.destructable || explodedTiles.Contains(t)) continue;
            ExplodeTileRecursive(t, explodedTiles);
        }
    }

    /// <summary>Explodes one tile alone: no chain, no damage to neighbouring blockers.</summary>
    public void ExplodeTileNonRecursive(Tile? tile)
    {
        if (tile is null || tile is Collectable || !tile.destructable) return;
        var i = IndexOfTile(tile);
        if (i < 0) return;
        tile.ShowExplosionFx(fxPool);
        tile.UpdateGameState(gameState);
        UpdateScore(gameConfig.GetTileScore(tile));
        DestroyElements(tile);
        RemoveFromGrid(tile, i);
        CheckAllChocolatesDestroyed();
        ShowGoals();
        PlaySound("CandyMatch");
    }

    /// <summary>Empties the tile's cell and gives the tile back to its pool.</summary>
    private void RemoveFromGrid(Tile tile, int index)
    {
        ReturnToPool(tile);
        tiles[index] = null;
        if (resolving) removedThisStep.Add(tile);
    }

    private void CheckAllChocolatesDestroyed()
    {
        foreach (var t in tiles)
            if (t is Chocolate) return;
        gameState.destroyedAllChocolates = true;
    }
}
