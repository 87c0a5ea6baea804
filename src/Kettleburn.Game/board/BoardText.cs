using System.Text;

namespace Kettleburn.Game.Common;

/// <summary>
/// The board as text, two characters a cell, top row first: a candy is its colour's letter and
/// "." plain, "-" horizontal stripes, "|" vertical stripes or "@" wrapped; "**" colour bomb,
/// "MM" marshmallow, "CH" chocolate, "UU" unbreakable, "ch" cherry, "wm" watermelon, two blanks
/// for an empty cell and "##" for a hole. Element rows take one character a cell.
/// </summary>
public static class BoardText
{
    public static char ColorLetter(CandyColor color) => "BGOPRY"[(int)color];

    public static string CellCode(Tile? tile, bool hole) => tile switch
    {
        StripedCandy s => $"{ColorLetter(s.color)}{(s.direction == StripeDirection.Horizontal ? '-' : '|')}",
        WrappedCandy w => $"{ColorLetter(w.color)}@",
        Candy c => $"{ColorLetter(c.color)}.",
        ColorBomb => "**",
        Marshmallow => "MM",
        Chocolate => "CH",
        Unbreakable => "UU",
        Collectable { type: CollectableType.Cherry } => "ch",
        Collectable => "wm",
        _ => hole ? "##" : "  ",
    };

    public static char ElementCode(ElementType element) => element switch
    {
        ElementType.Honey => 'h',
        ElementType.Ice => 'i',
        ElementType.Syrup1 => '1',
        ElementType.Syrup2 => '2',
        _ => '.',
    };

    public static List<string> BoardRows(GameBoard board)
    {
        var rows = new List<string>(board.level.height);
        var line = new StringBuilder();
        for (var y = 0; y < board.level.height; y++)
        {
            line.Clear();
            for (var x = 0; x < board.level.width; x++)
                line.Append(CellCode(board.GetTile(x, y), board.level.GetCell(x, y) is HoleTile));
            rows.Add(line.ToString());
        }
        return rows;
    }

    public static List<string> ElementRows(GameBoard board)
    {
        var rows = new List<string>(board.level.height);
        var line = new StringBuilder();
        for (var y = 0; y < board.level.height; y++)
        {
            line.Clear();
            for (var x = 0; x < board.level.width; x++)
                line.Append(ElementCode(board.level.GetCell(x, y)?.elementType ?? ElementType.None));
            rows.Add(line.ToString());
        }
        return rows;
    }
}
