using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Simulation;

/// <summary>
/// What a plain move sets up for the next one. The move is played on a copy of the grid: its own
/// matched candies go, the columns fall as the board's gravity lets them, and the cells a refill
/// would bring stay empty, since nobody can know them. The best swap left on that board is then
/// scored as the bot scores any move. Nothing random is drawn and the real grid is never touched.
/// </summary>
internal sealed class LookAhead(GameBoard board, MovePicker picker)
{
    /// <summary>No combo and no special candy to be had after the move.</summary>
    public const int Nothing = 0;

    /// <summary>
    /// The best follow-up the move leaves: 0 nothing worth more than a plain line, 1 a square or a
    /// four, 2 a wrapped candy, 3 a colour bomb, above that a combo (4 plus its strength).
    /// </summary>
    public int Setup(BotMove move)
    {
        var real = board.tiles;
        board.tiles = new List<Tile?>(real);
        try
        {
            var width = board.level.width;
            int a = move.ax + move.ay * width, b = move.bx + move.by * width;
            var cleared = picker.OwnMatchCells(a, b);
            if (cleared.Count == 0) return Nothing;
            (board.tiles[a], board.tiles[b]) = (board.tiles[b], board.tiles[a]);
            foreach (var cell in cleared) board.tiles[cell] = null;
            Fall();
            return picker.BestSwapWorth();
        }
        finally { board.tiles = real; }
    }

    /// <summary>Every column compacts down onto its blockers, skipping holes, as the board's own gravity does.</summary>
    private void Fall()
    {
        int width = board.level.width, height = board.level.height;
        var tiles = board.tiles;
        for (var x = 0; x < width; x++)
            for (var y = height - 1; y >= 0; y--)
            {
                if (tiles[x + y * width] is not { } tile || tile is SpecialBlock) continue;
                var landing = -1;
                for (var r = y + 1; r < height; r++)
                {
                    var occupant = tiles[x + r * width];
                    if (occupant is SpecialBlock) break;
                    if (occupant is null && board.level.GetCell(x, r) is not HoleTile) landing = r;
                }
                if (landing < 0) continue;
                tiles[x + landing * width] = tile;
                tiles[x + y * width] = null;
            }
    }
}
