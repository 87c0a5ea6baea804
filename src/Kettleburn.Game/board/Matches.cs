namespace Kettleburn.Game.Common;

public enum MatchType { Horizontal = 0, Vertical = 1, TShaped = 2, LShaped = 3, Square = 4 }

/// <summary>Candies that clear together; the order of <see cref="tiles"/> is the order they were found in.</summary>
public class Match
{
    public MatchType type = MatchType.Horizontal;
    public List<Tile> tiles = new();

    public void AddTile(Tile tile) => tiles.Add(tile);

    public override string ToString() => $"{type}({string.Join(" ", tiles.Select(t => $"{t.x},{t.y}"))})";
}

/// <summary>
/// Hands out the matches a search finds. The board's own store takes them back at its next search,
/// so resolving a cascade makes no garbage; <see cref="Fresh"/> makes new ones for callers that keep them.
/// </summary>
public sealed class MatchStore
{
    public static MatchStore Fresh => new(recycles: false);

    private readonly bool recycles;
    private readonly List<Match> made = new();
    private int handedOut;

    public MatchStore(bool recycles = true) => this.recycles = recycles;

    public Match Take(MatchType type)
    {
        Match match;
        if (!recycles) match = new Match();
        else if (handedOut < made.Count) match = made[handedOut++];
        else
        {
            match = new Match();
            made.Add(match);
            handedOut++;
        }
        match.type = type;
        match.tiles.Clear();
        return match;
    }

    /// <summary>Every match handed out so far may be handed out again.</summary>
    public void TakeAllBack() => handedOut = 0;

    /// <summary>Makes matches ahead, each with room for a long line, so a busy step makes none.</summary>
    public void Prepare(int count, int tilesEach)
    {
        while (made.Count < count) made.Add(new Match());
        foreach (var match in made) match.tiles.EnsureCapacity(tilesEach);
    }
}

/// <summary>Finds one kind of match on the board; detectors only read the grid.</summary>
public abstract class MatchDetector
{
    public List<Match> DetectMatches(GameBoard board)
    {
        var matches = new List<Match>();
        DetectMatches(board, matches, MatchStore.Fresh);
        return matches;
    }

    /// <summary>Adds the matches found to <paramref name="matches"/>, taking them from the store.</summary>
    public abstract void DetectMatches(GameBoard board, List<Match> matches, MatchStore store);

    /// <summary>The colour of the candy at a cell, or null when the cell holds no candy.</summary>
    protected static CandyColor? ColorAt(GameBoard board, int x, int y) => (board.GetTile(x, y) as Candy)?.color;

    protected static bool Same(GameBoard board, int x, int y, CandyColor color) => board.GetTile(x, y) is Candy c && c.color == color;
}

public class HorizontalMatchDetector : MatchDetector
{
    public override void DetectMatches(GameBoard board, List<Match> matches, MatchStore store)
    {
        int width = board.level.width, height = board.level.height;
        for (var y = 0; y < height; y++)
        {
            var x = 0;
            while (x < width - 2)
            {
                if (ColorAt(board, x, y) is { } color && Same(board, x + 1, y, color) && Same(board, x + 2, y, color))
                {
                    var match = store.Take(MatchType.Horizontal);
                    while (x < width && Same(board, x, y, color)) match.AddTile(board.GetTile(x++, y)!);
                    matches.Add(match);
                }
                else x++;
            }
        }
    }
}

public class VerticalMatchDetector : MatchDetector
{
    public override void DetectMatches(GameBoard board, List<Match> matches, MatchStore store)
    {
        int width = board.level.width, height = board.level.height;
        for (var x = 0; x < width; x++)
        {
            var y = 0;
            while (y < height - 2)
            {
                if (ColorAt(board, x, y) is { } color && Same(board, x, y + 1, color) && Same(board, x, y + 2, color))
                {
                    var match = store.Take(MatchType.Vertical);
                    while (y < height && Same(board, x, y, color)) match.AddTile(board.GetTile(x, y++)!);
                    matches.Add(match);
                }
                else y++;
            }
        }
    }
}

public class SquareMatchDetector : MatchDetector
{
    public override void DetectMatches(GameBoard board, List<Match> matches, MatchStore store)
    {
        int width = board.level.width, height = board.level.height;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width - 1; x++)
            {
                if (ColorAt(board, x, y) is not { } color || !Same(board, x + 1, y, color)
                    || !Same(board, x, y + 1, color) || !Same(board, x + 1, y + 1, color))
                    continue;
                var match = store.Take(MatchType.Square);
                match.AddTile(board.GetTile(x, y)!);
                match.AddTile(board.GetTile(x + 1, y)!);
                match.AddTile(board.GetTile(x, y + 1)!);
                match.AddTile(board.GetTile(x + 1, y + 1)!);
                matches.Add(match);
            }
    }
}

/// <summary>
/// T and L shapes share one procedure: at every candy, each orientation names four base cells
/// that must hold the same colour and the extensions that then grow its arms.
/// </summary>
public abstract class ShapeMatchDetector : MatchDetector
{
    protected readonly record struct Offset(int Dx, int Dy);

    protected readonly record struct Extension(Offset Start, Offset Step);

    protected sealed record Shape(Offset[] BaseCells, Extension[] Extensions);

    protected abstract MatchType Type { get; }

    protected abstract Shape[] Shapes { get; }

    public override void DetectMatches(GameBoard board, List<Match> matches, MatchStore store)
    {
        int width = board.level.width, height = board.level.height;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (board.GetTile(x, y) is not Candy corner) continue;
                foreach (var shape in Shapes)
                {
                    if (!AllSame(board, x, y, shape.BaseCells, corner.color)) continue;
                    var match = store.Take(Type);
                    match.AddTile(corner);
                    foreach (var c in shape.BaseCells) match.AddTile(board.GetTile(x + c.Dx, y + c.Dy)!);
                    foreach (var e in shape.Extensions)
                    {
                        int cx = x + e.Start.Dx, cy = y + e.Start.Dy;
                        while (Same(board, cx, cy, corner.color))
                        {
                            match.AddTile(board.GetTile(cx, cy)!);
                            cx += e.Step.Dx;
                            cy += e.Step.Dy;
                        }
                    }
                    matches.Add(match);
                }
            }
    }

    private static bool AllSame(GameBoard board, int x, int y, Offset[] cells, CandyColor color)
    {
        foreach (var c in cells)
            if (!Same(board, x + c.Dx, y + c.Dy, color)) return false;
        return true;
    }

    protected static Offset O(int dx, int dy) => new(dx, dy);

    protected static Extension E(int startDx, int startDy, int stepDx, int stepDy) => new(O(startDx, startDy), O(stepDx, stepDy));
}

/// <summary>A line of three whose end cell is the middle of a crossing line of three.</summary>
public class TshapedMatchDetector : ShapeMatchDetector
{
    private static readonly Shape[] TShapes =
    [
        // bar vertical through the visited cell, stem to the right
        new([O(1, 0), O(2, 0), O(0, -1), O(0, 1)], [E(3, 0, 1, 0), E(0, -2, 0, -1), E(0, 2, 0, 1)]),
        // bar vertical two cells to the right, stem to the left
        new([O(1, 0), O(2, 0), O(2, -1), O(2, 1)], [E(-1, 0, -1, 0), E(2, -2, 0, -1), E(2, 2, 0, 1)]),
        // bar horizontal through the visited cell, stem up
        new([O(-1, 0), O(1, 0), O(0, -1), O(0, -2)], [E(-2, 0, -1, 0), E(2, 0, 1, 0), E(0, -3, 0, -1)]),
        // bar horizontal through the visited cell, stem down
        new([O(-1, 0), O(1, 0), O(0, 1), O(0, 2)], [E(-2, 0, -1, 0), E(2, 0, 1, 0), E(0, 3, 0, 1)]),
    ];

    protected override MatchType Type => MatchType.TShaped;
    protected override Shape[] Shapes => TShapes;
}

/// <summary>Two lines of three sharing their end cell, the visited cell being the corner.</summary>
public class LshapedMatchDetector : ShapeMatchDetector
{
    private static readonly Shape[] LShapes =
    [
        new([O(1, 0), O(2, 0), O(0, 1), O(0, 2)], [E(3, 0, 1, 0), E(0, 3, 0, 1)]),     // right and down
        new([O(1, 0), O(2, 0), O(0, -1), O(0, -2)], [E(3, 0, 1, 0), E(0, -3, 0, -1)]),  // right and up
        new([O(-1, 0), O(-2, 0), O(0, 1), O(0, 2)], [E(-3, 0, -1, 0), E(0, 3, 0, 1)]),  // left and down
        new([O(-1, 0), O(-2, 0), O(0, -1), O(0, -2)], [E(-3, 0, -1, 0), E(0, -3, 0, -1)]), // left and up
    ];

    protected override MatchType Type => MatchType.LShaped;
    protected override Shape[] Shapes => LShapes;
}
