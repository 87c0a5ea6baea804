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
}

// Each combo's own effect is still to come; until then the swapped pair settles like any move.

public class TwoStripedCandyCombo : Combo
{
    public override void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool) => board.ApplyGravity();
}

public class WrappedWithStripedCandyCombo : Combo
{
    public override void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool) => board.ApplyGravity();
}

public class TwoWrappedCandyCombo : Combo
{
    public override void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool) => board.ApplyGravity();
}

/// <summary>What the colour-bomb combos share.</summary>
public abstract class ColorBombCombo : Combo
{
    public override void Resolve(GameBoard board, List<Tile?> tiles, FxPool fxPool) => board.ApplyGravity();
}

public class ColorBombWithCandyCombo : ColorBombCombo;

public class ColorBombWithStripedCandyCombo : ColorBombCombo;

public class ColorBombWithWrappedCandyCombo : ColorBombCombo;

public class TwoColorBombCombo : ColorBombCombo;
