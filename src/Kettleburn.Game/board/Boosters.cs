namespace Kettleburn.Game.Common;

/// <summary>A booster applied to the tile the player picked; one object per use.</summary>
public abstract class Booster
{
    public abstract void Resolve(GameBoard board, Tile tile);
}

/// <summary>The hammer: the picked tile goes off with its chain.</summary>
public class LollipopBooster : Booster
{
    public override void Resolve(GameBoard board, Tile tile) => board.ExplodeTile(tile, false);
}

/// <summary>The 3 × 3 block around the picked tile, each destructable tile with its chain, counted toward no goal.</summary>
public class BombBooster : Booster
{
    public override void Resolve(GameBoard board, Tile tile)
    {
        int x = tile.x, y = tile.y;
        for (var cy = y - 1; cy <= y + 1; cy++)
            for (var cx = x - 1; cx <= x + 1; cx++)
                if (board.GetTile(cx, cy) is { destructable: true } target)
                    board.ExplodeTileViaBooster(target);
    }
}

/// <summary>The picked tile goes off and a colour bomb takes its cell.</summary>
public class ColorBombBooster : Booster
{
    public override void Resolve(GameBoard board, Tile tile)
    {
        int x = tile.x, y = tile.y;
        board.ExplodeTile(tile, false);
        board.CreateColorBomb(x, y);
    }
}
