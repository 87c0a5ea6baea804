namespace Kettleburn.Game.Common;

public static class TileScoring
{
    /// <summary>Points for clearing a tile, by the category its kind falls in.</summary>
    public static int GetTileScore(this GameConfiguration config, Tile tile) => config.GetTileScore(GameConfiguration.TileScoreCategory(
        isSpecialCandy: tile is StripedCandy or WrappedCandy or ColorBomb,
        isSpecialBlock: tile is SpecialBlock,
        isCollectable: tile is Collectable,
        isCandy: tile is Candy));
}
