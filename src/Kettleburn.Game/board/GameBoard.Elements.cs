using Kettleburn.Core;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

// Cell layers under the tiles, blockers next to explosions, spreading chocolate and fruit.
public partial class GameBoard
{
    /// <summary>Damages the layer of the tile's cell: honey, ice and single syrup go, double syrup becomes single.</summary>
    public void DestroyElements(Tile tile)
    {
        var i = tile.x + tile.y * level.width;
        if (i < 0 || i >= level.tiles.Count)
        {
            Log.Warning("Bad idx.");
            return;
        }
        var cell = level.tiles[i];
        if (cell is null) return;

        if (cell.elementType == ElementType.Honey)
            ClearLayer(cell, honeys, i, ElementType.Honey, "Honey");
        if (cell.elementType == ElementType.Syrup1)
            ClearLayer(cell, syrups1, i, ElementType.Syrup1, "Syrup");
        if (cell.elementType == ElementType.Syrup2)
        {
            var single = tilePool.syrup1Pool.GetObject();
            if (syrups2[i] is { } doubleLayer) single.Transform.Position = doubleLayer.Transform.Position;
            if (single.GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingOrder = -1;
            ReturnToPool(syrups2[i]);
            syrups2[i] = null;
            syrups1[i] = single;
            cell.elementType = ElementType.Syrup1;
            CountElement(ElementType.Syrup2, i, "Syrup");
        }
        if (cell.elementType == ElementType.Ice)
            ClearLayer(cell, ices, i, ElementType.Ice, "Ice");
    }

    private void ClearLayer(LevelTile cell, List<GameObject?> layers, int i, ElementType type, string sound)
    {
        ReturnToPool(layers[i]);
        layers[i] = null;
        cell.elementType = ElementType.None;
        CountElement(type, i, sound);
    }

    private void CountElement(ElementType type, int i, string sound)
    {
        gameState.AddElement(type);
        UpdateScore(gameConfig.GetElementScore(type));
        fxPool.Show(fxPool.GetElementExplosion(type), tilePositions[i]);
        PlaySound(sound);
    }

    /// <summary>
    /// Damages the blockers left, right, below and above the tile and on its own cell; a pass with a
    /// striped or wrapped candy damages none.
    /// </summary>
    public void DestroySpecialBlocks(Tile tile, bool didAnySpecialCandyExplode)
    {
        if (didAnySpecialCandyExplode)
        {
            // The chain may still have taken the last chocolate: its goal completes on this move.
            CheckAllChocolatesDestroyed();
            return;
        }
        int x = tile.x, y = tile.y;
        DestroySpecialBlocksInternal(GetTile(x - 1, y));
        DestroySpecialBlocksInternal(GetTile(x + 1, y));
        DestroySpecialBlocksInternal(GetTile(x, y + 1));
        DestroySpecialBlocksInternal(GetTile(x, y - 1));
        DestroySpecialBlocksInternal(tile);
        CheckAllChocolatesDestroyed();
    }

    /// <summary>Destroys one destructable blocker with one hit.</summary>
    public void DestroySpecialBlocksInternal(Tile? tile)
    {
        if (tile is not SpecialBlock block || !block.destructable) return;
        var i = IndexOfTile(block);
        if (i >= 0)
        {
            gameState.AddSpecialBlock(block.type);
            UpdateScore(gameConfig.GetTileScore(block));
            fxPool.Show(fxPool.GetSpecialBlockExplosion(block.type), block.Transform.Position);
            RemoveFromGrid(block, i);
        }
        if (block is Chocolate)
        {
            explodedChocolate = true;
            PlaySound("Chocolate");
        }
        else if (block is Marshmallow) PlaySound("Marshmallow");
    }

    /// <summary>Lets one chocolate grow onto a neighbouring non-blocker tile, unless chocolate was hit.</summary>
    public void ExpandChocolate()
    {
        if (explodedChocolate) return;
        using var lease = ListPool<Tile>.Lease(out var chocolates);
        foreach (var t in tiles)
            if (t is Chocolate) chocolates.Add(t);
        if (chocolates.Count == 0) return;
        World.Random.Shuffle(chocolates);

        foreach (var chocolate in chocolates)
        {
            int x = chocolate.x, y = chocolate.y;
            Tile? target = null;
            foreach (var candidate in (ReadOnlySpan<Tile?>)[GetTile(x - 1, y), GetTile(x + 1, y), GetTile(x, y + 1), GetTile(x, y - 1)])
                if (candidate is not null && candidate is not SpecialBlock)
                {
                    target = candidate;
                    break;
                }
            if (target is null) continue;
            CreateChocolate(target.x, target.y);
            ReturnToPool(target);
            if (target is Collectable fruit) OweFruitAgain(fruit.type);
            PlaySound("ChocolateExpand");
            RefreshPossibleSwaps();
            return;
        }
    }

    /// <summary>
    /// A fruit gone without being collected may come again in refills while the goals still need
    /// more of its kind than the board and the refills can bring; else the level could not be won.
    /// </summary>
    private void OweFruitAgain(CollectableType type)
    {
        var needed = -gameState.collectedCollectables.GetValueOrDefault(type);
        foreach (var goal in level.goals)
            if (goal is CollectCollectableGoal fruitGoal && fruitGoal.collectableType == type) needed += fruitGoal.amount;
        var coming = eligibleCollectables.CountOf(type);
        foreach (var t in tiles)
            if (t is Collectable c && c.type == type) coming++;
        if (coming < needed) eligibleCollectables.Add(type);
    }

    /// <summary>Collects every fruit that is the lowest tile of its column; true when any was.</summary>
    public bool CheckCollectables()
    {
        using var lease = ListPool<Collectable>.Lease(out var collected);
        for (var x = 0; x < level.width; x++)
            for (var y = level.height - 1; y >= 0; y--)
            {
                var t = GetTile(x, y);
                if (t is null || t is Unbreakable) continue;
                if (t is Collectable fruit)
                {
                    SetTile(null, x, y);
                    collected.Add(fruit);
                }
                break;
            }
        if (collected.Count == 0) return false;

        foreach (var fruit in collected)
        {
            gameState.AddCollectable(fruit.type);
            UpdateScore(gameConfig.GetTileScore(fruit));
            fxPool.Show(fxPool.collectableExplosion, fruit.Transform.Position);
            PlaySound("Collectable");
            ReturnToPool(fruit);
        }
        ShowGoals();
        return true;
    }
}
