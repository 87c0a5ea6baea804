using Kettleburn.Core;

namespace Kettleburn.Game.Common;

/// <summary>
/// One level document "Levels/" + number. Fields in the document's order; every
/// field is read from the member of exactly its name, and keeps the value below when absent.
/// </summary>
public class Level
{
    /// <summary>The level number; must equal the number in the resource name.</summary>
    public int id;
    public int width;
    public int height;

    /// <summary>
    /// Exactly width × height cells, row by row from the top: cell (x, y) is item x + y × width.
    /// An entry may be null (a JSON null item): it behaves like a plain <see cref="LevelTile"/>,
    /// a board cell that starts without a tile.
    /// </summary>
    public List<LevelTile?> tiles = new();

    public LimitType limitType = LimitType.Moves;

    /// <summary>Number of moves, or of seconds.</summary>
    public int limit;

    public List<Goal> goals = new();

    /// <summary>Colours of every randomly chosen candy; at least one.</summary>
    public List<CandyColor> availableColors = new();

    public int score1;
    public int score2;

    /// <summary>Score for three stars; above 0 (the HUD divides by it).</summary>
    public int score3;

    public bool awardSpecialCandies;
    public AwardedSpecialCandyType awardedSpecialCandyType = AwardedSpecialCandyType.Striped;

    /// <summary>Percentage (0 to 99 draw at most this) of refills that become owed fruit.</summary>
    public int collectableChance;

    /// <summary>Which booster buttons the level offers; an entry for each of the four boosters.</summary>
    public Dictionary<BoosterType, bool> availableBoosters = new();

    /// <summary>The cell at (x, y), or null outside the grid or for a null entry.</summary>
    public LevelTile? GetCell(int x, int y)
    {
        if (x < 0 || y < 0 || x >= width || y >= height)
            return null;
        var index = x + y * width;
        return index < tiles.Count ? tiles[index] : null;
    }
}

/// <summary>
/// A cell of the level: the base of all cell kinds. Used alone, the cell is part of the
/// board and starts without a tile; <see cref="elementType"/> is the layer lying under it
/// (and, during play, the live record of that layer).
/// </summary>
[DocumentKinds(typeof(CandyTile), typeof(SpecialCandyTile), typeof(SpecialBlockTile), typeof(CollectableTile), typeof(HoleTile))]
public class LevelTile
{
    public ElementType elementType = ElementType.None;
}

/// <summary>A normal candy: a fixed colour, or <see cref="CandyType.RandomCandy"/>.</summary>
public class CandyTile : LevelTile
{
    public CandyType type;
}

/// <summary>A striped or wrapped candy, or a colour bomb, placed at start.</summary>
public class SpecialCandyTile : LevelTile
{
    public SpecialCandyType type;
}

/// <summary>A blocker: marshmallow, chocolate or unbreakable block.</summary>
public class SpecialBlockTile : LevelTile
{
    public SpecialBlockType type;
}

/// <summary>A fruit to be brought down to the bottom.</summary>
public class CollectableTile : LevelTile
{
    public CollectableType type;
}

/// <summary>Not part of the board: never a tile, never a cell background.</summary>
public class HoleTile : LevelTile
{
}
