namespace Kettleburn.Game.Common;

/// <summary>
/// The largest numbers and lists a document may hold. They sit far above any level worth playing, and
/// low enough that nothing built from a document (the board, the fruit owed, the HUD) can exhaust memory.
/// </summary>
public static class DocumentLimits
{
    /// <summary>Cells a side: a wider board no longer fits the screen with cells that can be pressed.</summary>
    public const int MaxBoardSide = 32;
    public const int MaxMoves = 999;

    /// <summary>An hour: the HUD shows minutes and seconds.</summary>
    public const int MaxSeconds = 3600;

    public const int MaxGoalAmount = 9999;
    public const int MaxGoals = 8;

    /// <summary>Colours may repeat to weight the draw, but only so often.</summary>
    public const int MaxColors = 24;

    /// <summary>Any list of the game configuration.</summary>
    public const int MaxConfigurationList = 64;

    public const int MaxLives = 99;

    /// <summary>The reason a level's shape cannot be built, or null when it can.</summary>
    public static string? BoardProblem(Level level)
    {
        if (level.width is < 1 or > MaxBoardSide || level.height is < 1 or > MaxBoardSide)
            return $"the board must be 1 to {MaxBoardSide} cells a side, not {level.width} x {level.height}";
        if (level.tiles.Count != level.width * level.height)
            return $"tiles holds {level.tiles.Count} cells but width x height is {level.width * level.height}";
        return null;
    }
}
