using Kettleburn.Core;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>Recognises a swap of two special tiles; the first rule that fits wins.</summary>
public class ComboDetector
{
    public Combo? GetCombo(Tile? tileA, Tile? tileB)
    {
        Combo? combo = (Kind(tileA), Kind(tileB)) switch
        {
            (Special.ColorBomb, Special.ColorBomb) => new TwoColorBombCombo(),
            (Special.ColorBomb, Special.Wrapped) or (Special.Wrapped, Special.ColorBomb) => new ColorBombWithWrappedCandyCombo(),
            (Special.ColorBomb, Special.Striped) or (Special.Striped, Special.ColorBomb) => new ColorBombWithStripedCandyCombo(),
            (Special.ColorBomb, Special.Candy) or (Special.Candy, Special.ColorBomb) => new ColorBombWithCandyCombo(),
            (Special.Wrapped, Special.Wrapped) => new TwoWrappedCandyCombo(),
            (Special.Wrapped, Special.Striped) or (Special.Striped, Special.Wrapped) => new WrappedWithStripedCandyCombo(),
            (Special.Striped, Special.Striped) => new TwoStripedCandyCombo(),
            _ => null,
        };
        if (combo is null) return null;
        combo.tileA = tileA!;
        combo.tileB = tileB!;
        return combo;
    }

    private enum Special { None, Candy, Striped, Wrapped, ColorBomb }

    private static Special Kind(Tile? tile) => tile switch
    {
        ColorBomb => Special.ColorBomb,
        WrappedCandy => Special.Wrapped,
        StripedCandy => Special.Striped,
        Candy => Special.Candy,
        _ => Special.None,
    };
}

/// <summary>
/// The effect of swapping two special tiles. <see cref="tileA"/> is the tile moved onto,
/// <see cref="tileB"/> the tile the player moved; when <see cref="Resolve"/> runs they have traded cells.
/// </summary>
public abstract class Combo
{
    public Tile tileA = null!;
    public Tile tileB = null!;

    public abstract void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool);

    protected static void PlaySound(GameBoard board, string name) => SoundManager.Current(board.World)?.PlaySound(name);

    /// <summary>Lists every tile of a row, each under a horizontal line effect; a row off the board gives nothing.</summary>
    protected static void ExplodeRow(GameBoard board, FxPool fxPool, List<Tile> tilesToExplode, int row)
    {
        for (var c = 0; c < board.level.width; c++)
            if (board.GetTile(c, row) is { } tile)
            {
                tilesToExplode.Add(tile);
                fxPool.Show(fxPool.horizontalStripedCandyExplosion, tile.Transform.Position);
            }
    }

    /// <summary>Lists every tile of a column not listed yet; the line effect shows on crossings too.</summary>
    protected static void ExplodeColumn(GameBoard board, FxPool fxPool, List<Tile> tilesToExplode, int column)
    {
        for (var r = 0; r < board.level.height; r++)
            if (board.GetTile(column, r) is { } tile)
            {
                if (!tilesToExplode.Contains(tile)) tilesToExplode.Add(tile);
                fxPool.Show(fxPool.verticalStripedCandyExplosion, tile.Transform.Position);
            }
    }

    protected static void ExplodeEachAlone<T>(GameBoard board, List<T> tilesToExplode) where T : Tile?
    {
        foreach (var tile in tilesToExplode) board.ExplodeTileNonRecursive(tile);
    }
}

/// <summary>Three rows, three columns, or a row and a column through the moved tile's cell.</summary>
public class TwoStripedCandyCombo : Combo
{
    public override void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool)
    {
        int x = tileB.x, y = tileB.y;
        using var lease = ListPool<Tile>.Lease(out var tilesToExplode);
        var directionA = (tileA as StripedCandy)?.direction;
        var directionB = (tileB as StripedCandy)?.direction;
        if (directionA == StripeDirection.Horizontal && directionB == StripeDirection.Horizontal)
        {
            for (var row = y - 1; row <= y + 1; row++) ExplodeRow(board, fxPool, tilesToExplode, row);
        }
        else if (directionA == StripeDirection.Vertical && directionB == StripeDirection.Vertical)
        {
            for (var column = x - 1; column <= x + 1; column++) ExplodeColumn(board, fxPool, tilesToExplode, column);
        }
        else
        {
            ExplodeRow(board, fxPool, tilesToExplode, y);
            ExplodeColumn(board, fxPool, tilesToExplode, x);
        }
        ExplodeEachAlone(board, tilesToExplode);
        PlaySound(board, "LineVerticalHorizontal");
        board.ApplyGravity();
    }
}

/// <summary>Three rows and three columns through the moved tile's cell, whatever the stripes' direction.</summary>
public class WrappedWithStripedCandyCombo : Combo
{
    public override void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool)
    {
        int x = tileB.x, y = tileB.y;
        using var lease = ListPool<Tile>.Lease(out var tilesToExplode);
        for (var row = y - 1; row <= y + 1; row++) ExplodeRow(board, fxPool, tilesToExplode, row);
        for (var column = x - 1; column <= x + 1; column++) ExplodeColumn(board, fxPool, tilesToExplode, column);
        ExplodeEachAlone(board, tilesToExplode);
        PlaySound(board, "LineVerticalHorizontal");
        board.ApplyGravity();
    }
}

/// <summary>The 5 × 5 square around the moved tile's cell.</summary>
public class TwoWrappedCandyCombo : Combo
{
    public override void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool)
    {
        int x = tileB.x, y = tileB.y;
        using var lease = ListPool<Tile?>.Lease(out var square);
        for (var cy = y - 2; cy <= y + 2; cy++)
            for (var cx = x - 2; cx <= x + 2; cx++)
                square.Add(board.GetTile(cx, cy));
        ExplodeEachAlone(board, square);
        // The moved tile has left the grid but still stands where the square is centred.
        fxPool.Show(fxPool.wrappedCandyExplosion, tileB.Transform.Position);
        PlaySound(board, "CandyWrap");
        board.ApplyGravity();
    }
}

/// <summary>What the colour-bomb combos share: the bomb goes first, alone.</summary>
public abstract class ColorBombCombo : Combo
{
    public override void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool)
    {
        var bomb = tileA is ColorBomb ? tileA : tileB;
        board.ExplodeTileNonRecursive(bomb);
        fxPool.Show(fxPool.colorBombExplosion, tileB.Transform.Position);
        PlaySound(board, "ColorBomb");
    }

    /// <summary>The candy of the pair (the tile that is not the colour bomb).</summary>
    protected Candy PartnerCandy() => tileA as Candy ?? (Candy)tileB;
}

/// <summary>The colour-bomb combos that turn the partner's colour into special candies.</summary>
public abstract class ColorBombMakingSpecialsCombo : ColorBombCombo
{
    /// <summary>
    /// Every candy of the colour, the partner included, is replaced by a special candy of that colour;
    /// the new ones go off together after a pause. The walk runs backwards, so new candies are not met again.
    /// </summary>
    protected void ReplaceColorAndExplodeLater(GameBoard board, List<Tile?> tiles, CandyColor color)
    {
        using var lease = ListPool<Tile>.Lease(out var genTiles);
        var width = board.level.width;
        for (var i = tiles.Count - 1; i >= 0; i--)
        {
            if (tiles[i] is not Candy candy || candy.color != color) continue;
            int x = i % width, y = i / width;
            board.ExplodeTileNonRecursive(candy);
            genTiles.Add(MakeSpecial(board, x, y, color));
        }
        PlaySound(board, "ColorBomb");
        board.ExplodeGeneratedTiles(genTiles);
    }

    /// <summary>The special candy that takes a replaced candy's cell.</summary>
    protected abstract Tile MakeSpecial(GameBoard board, int x, int y, CandyColor color);
}

/// <summary>Every candy of the swapped candy's colour goes off with its chain.</summary>
public class ColorBombWithCandyCombo : ColorBombCombo
{
    public override void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool)
    {
        base.Resolve(board, tiles, fxPool);
        var color = PartnerCandy().color;
        for (var i = tiles.Count - 1; i >= 0; i--)
            if (tiles[i] is Candy candy && candy.color == color)
                board.ExplodeTile(candy, false);
        PlaySound(board, "ColorBomb");
        board.ApplyGravity();
    }
}

/// <summary>Every candy of the striped candy's colour becomes a striped candy of a random direction.</summary>
public class ColorBombWithStripedCandyCombo : ColorBombMakingSpecialsCombo
{
    public override void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool)
    {
        base.Resolve(board, tiles, fxPool);
        ReplaceColorAndExplodeLater(board, tiles, PartnerCandy().color);
    }

    protected override Tile MakeSpecial(GameBoard board, int x, int y, CandyColor color) => board.World.Random.Range(0, 2) == 0
        ? board.CreateHorizontalStripedTile(x, y, color)
        : board.CreateVerticalStripedTile(x, y, color);
}

/// <summary>Every candy of the wrapped candy's colour becomes a wrapped candy.</summary>
public class ColorBombWithWrappedCandyCombo : ColorBombMakingSpecialsCombo
{
    public override void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool)
    {
        base.Resolve(board, tiles, fxPool);
        ReplaceColorAndExplodeLater(board, tiles, PartnerCandy().color);
    }

    protected override Tile MakeSpecial(GameBoard board, int x, int y, CandyColor color) => board.CreateWrappedTile(x, y, color);
}

/// <summary>Every candy and colour bomb on the board, each alone; blockers and fruit stay.</summary>
public class TwoColorBombCombo : ColorBombCombo
{
    public override void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool)
    {
        for (var i = tiles.Count - 1; i >= 0; i--)
            if (tiles[i] is Candy or ColorBomb)
                board.ExplodeTileNonRecursive(tiles[i]);
        PlaySound(board, "ColorBomb");
        board.ApplyGravity();
    }
}
