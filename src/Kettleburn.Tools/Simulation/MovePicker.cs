using Kettleburn.Game.Common;
using Kettleburn.Tools.Simulation.Bots;
using MatchType = Kettleburn.Game.Common.MatchType;

namespace Kettleburn.Tools.Simulation;

/// <summary>A move the bot can make: drag (ax, ay) onto (bx, by).</summary>
internal readonly record struct BotMove(int ax, int ay, int bx, int by);

/// <summary>
/// The expert bot's choice of move, cheap and deterministic: a combo of two special tiles first, the
/// strongest first; then a swap that makes the best special candy; then the one that does the most
/// for the goals still open; then, looking one move ahead (<see cref="LookAhead"/>), the one that
/// leaves the best special candy or combo ready for the next move; then the lowest on the board,
/// since low matches shake more loose. Equal moves are told apart by the world's seeded random, so
/// a seed replays the same game.
/// </summary>
internal sealed class MovePicker : IBot
{
    private readonly GameBoard board;
    private readonly ComboDetector combos = new();

    private readonly LookAhead lookAhead;

    public MovePicker(GameBoard board)
    {
        this.board = board;
        lookAhead = new LookAhead(board, this);
    }

    /// <summary>The move to play, or null when nothing playable is left (a new deal is coming).</summary>
    public BotMove? Choose(ICollection<BotMove> refused)
    {
        var open = Candidates().Where(c => !refused.Contains(c.move)).ToList();
        if (open.Count == 0) return null;
        var best = Best(open, c => c.rank);
        // Without a combo to set off, moves that make the same candy for the same goal cells are
        // told apart by what they leave ready for the next move before the row decides.
        if (best[0].rank is { combo: 0 } top)
        {
            var alike = open.Where(c => c.rank with { row = 0 } == top with { row = 0 }).ToList();
            if (alike.Count > 1) best = Best(alike, c => (lookAhead.Setup(c.move), c.rank.row));
        }
        return best.Count == 1 ? best[0].move : best[board.World.Random.Range(0, best.Count)].move;
    }

    /// <summary>The moves that share the highest worth.</summary>
    private static List<(BotMove move, Rank rank)> Best<TWorth>(List<(BotMove move, Rank rank)> moves,
        Func<(BotMove move, Rank rank), TWorth> worth) where TWorth : IComparable<TWorth>
    {
        var best = new List<(BotMove move, Rank rank)>();
        TWorth? bestWorth = default;
        foreach (var move in moves)
        {
            var w = worth(move);
            var order = best.Count == 0 ? 1 : w.CompareTo(bestWorth!);
            if (order < 0) continue;
            if (order > 0)
            {
                best.Clear();
                bestWorth = w;
            }
            best.Add(move);
        }
        return best;
    }

    /// <summary>Ordered best last: combo, special made, goal cells, lowest row.</summary>
    internal readonly record struct Rank(int combo, int special, int goal, int row) : IComparable<Rank>
    {
        public static readonly Rank None = new(-1, -1, -1, -1);

        public int CompareTo(Rank other) =>
            combo != other.combo ? combo.CompareTo(other.combo)
            : special != other.special ? special.CompareTo(other.special)
            : goal != other.goal ? goal.CompareTo(other.goal)
            : row.CompareTo(other.row);
    }

    /// <summary>Every move a player could make on the still board, with what it looks worth.</summary>
    internal IEnumerable<(BotMove move, Rank rank)> Candidates()
    {
        int width = board.level.width, height = board.level.height;
        // Combos are not in the board's swap list: a pair of special tiles goes off wherever it stands.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (!Playable(x, y)) continue;
                foreach (var (nx, ny) in new[] { (x + 1, y), (x, y + 1) })
                {
                    if (!Playable(nx, ny)) continue;
                    if (combos.GetCombo(board.GetTile(nx, ny), board.GetTile(x, y)) is not { } combo) continue;
                    yield return (new BotMove(x, y, nx, ny), new Rank(ComboStrength(combo), 0, ComboGoalCells(combo), Math.Max(y, ny)));
                }
            }

        foreach (var swap in board.possibleSwaps)
        {
            int a = board.IndexOfTile(swap.tileA), b = board.IndexOfTile(swap.tileB);
            if (a < 0 || b < 0) continue;
            int ax = a % width, ay = a / width, bx = b % width, by = b / width;
            if (!Playable(ax, ay) || !Playable(bx, by)) continue;
            // The board would take this pair as a combo; it was ranked above.
            if (combos.GetCombo(swap.tileA, swap.tileB) is not null) continue;
            var (special, goal) = TrySwap(a, b);
            if (special < 0) continue;
            yield return (new BotMove(ax, ay, bx, by), new Rank(0, special, goal, Math.Max(ay, by)));
        }
    }

    /// <summary>A tile the player may drag or drag onto: no blocker, no ice over it.</summary>
    private bool Playable(int x, int y) =>
        board.GetTile(x, y) is { } tile and not SpecialBlock && ElementAt(x + y * board.level.width) != ElementType.Ice;

    private ElementType ElementAt(int index) => board.level.tiles[index]?.elementType ?? ElementType.None;

    private static int ComboStrength(Combo combo) => combo switch
    {
        TwoColorBombCombo => 7,
        ColorBombWithWrappedCandyCombo => 6,
        ColorBombWithStripedCandyCombo => 5,
        TwoWrappedCandyCombo => 4,
        WrappedWithStripedCandyCombo => 3,
        TwoStripedCandyCombo => 2,
        _ => 1, // a colour bomb with a plain candy
    };

    /// <summary>For a colour bomb with a candy, the candies of that colour the goals still want.</summary>
    private int ComboGoalCells(Combo combo)
    {
        var candy = combo.tileA as Candy ?? combo.tileB as Candy;
        if (candy is null || !WantsColour(candy.color)) return 0;
        return board.tiles.Count(t => t is Candy c && c.color == candy.color);
    }

    /// <summary>
    /// Trades the two grid entries, runs the board's own detectors and trades back. The special
    /// candy the move makes (0 none, 1 square or four, 2 wrapped, 3 colour bomb; -1 no match at
    /// all) and how many of the matched cells serve an open goal.
    /// </summary>
    private (int special, int goal) TrySwap(int a, int b)
    {
        var own = OwnMatches(a, b);
        if (own.Count == 0) return (-1, 0);
        // The two moved tiles are counted at the cell each came from.
        var cells = MatchedCells(own, a, b, movedA: board.tiles[b], movedB: board.tiles[a], atA: b, atB: a);
        return (SpecialOf(own), cells.Sum(GoalWorth));
    }

    /// <summary>The cells the swap of a and b would clear by its own matches; empty when it makes none.</summary>
    internal HashSet<int> OwnMatchCells(int a, int b) =>
        MatchedCells(OwnMatches(a, b), a, b, movedA: board.tiles[b], movedB: board.tiles[a], atA: a, atB: b);

    /// <summary>The matches through one of the two cells once their tiles are traded; the rest would have gone off anyway.</summary>
    private List<Match> OwnMatches(int a, int b)
    {
        var tiles = board.tiles;
        (tiles[a], tiles[b]) = (tiles[b], tiles[a]);
        List<Match> matches;
        try { matches = board.FindMatches(); }
        finally { (tiles[a], tiles[b]) = (tiles[b], tiles[a]); }
        Tile? movedA = tiles[b], movedB = tiles[a];
        return matches.Where(m => m.tiles.Contains(movedA!) || m.tiles.Contains(movedB!)).ToList();
    }

    private HashSet<int> MatchedCells(List<Match> matches, int a, int b, Tile? movedA, Tile? movedB, int atA, int atB)
    {
        var cells = new HashSet<int>();
        foreach (var match in matches)
            foreach (var tile in match.tiles)
            {
                var index = tile == movedA ? atA : tile == movedB ? atB : board.IndexOfTile(tile);
                if (index >= 0) cells.Add(index);
            }
        return cells;
    }

    private static int SpecialOf(List<Match> own) => own.Count == 0 ? 0 : own.Max(m => m.tiles.Count < 4 ? 0
        : m.tiles.Count == 4 ? 1
        : m.type is MatchType.TShaped or MatchType.LShaped ? 2
        : 3);

    /// <summary>
    /// The best swap the grid as it stands offers, found without the board's swap list so that it
    /// also works on a copy: a combo (4 plus its strength) or the special candy a line makes.
    /// </summary>
    internal int BestSwapWorth()
    {
        int width = board.level.width, height = board.level.height, best = 0;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (!Playable(x, y)) continue;
                foreach (var (nx, ny) in (ReadOnlySpan<(int, int)>)[(x + 1, y), (x, y + 1)])
                {
                    if (!Playable(nx, ny)) continue;
                    int a = x + y * width, b = nx + ny * width;
                    var worth = combos.GetCombo(board.tiles[b], board.tiles[a]) is { } combo ? 4 + ComboStrength(combo)
                        : MakesLine(a, x, y, b, nx, ny) ? SpecialOf(OwnMatches(a, b))
                        : 0;
                    best = Math.Max(best, worth);
                }
            }
        return best;
    }

    /// <summary>The board's cheap test: after the trade, does either cell stand in a line or square?</summary>
    private bool MakesLine(int a, int ax, int ay, int b, int bx, int by)
    {
        var tiles = board.tiles;
        (tiles[a], tiles[b]) = (tiles[b], tiles[a]);
        try { return board.HasMatch(ax, ay) || board.HasMatch(bx, by); }
        finally { (tiles[a], tiles[b]) = (tiles[b], tiles[a]); }
    }

    /// <summary>How much clearing the candy on this cell does for the goals still open.</summary>
    private int GoalWorth(int index)
    {
        int width = board.level.width, x = index % width, y = index / width;
        var tile = board.tiles[index];
        var element = ElementAt(index);
        var worth = 0;
        foreach (var goal in board.level.goals)
        {
            if (goal.IsComplete(board.gameState)) continue;
            worth += goal switch
            {
                CollectCandyGoal g when tile is Candy c && c.color == g.candyType => 1,
                CollectElementGoal g when element == g.elementType => 1,
                // double syrup turns single before it goes
                CollectElementGoal { elementType: ElementType.Syrup1 } when element == ElementType.Syrup2 => 1,
                CollectSpecialBlockGoal g when NextToBlock(x, y, g.specialBlockType) => 1,
                DestroyAllChocolateGoal when NextToBlock(x, y, SpecialBlockType.Chocolate) => 1,
                CollectCollectableGoal g when FruitAbove(x, y, g.collectableType) => 1,
                _ => 0,
            };
        }
        return worth;
    }

    private bool WantsColour(CandyColor colour) =>
        board.level.goals.Any(g => g is CollectCandyGoal c && c.candyType == colour && !g.IsComplete(board.gameState));

    private bool NextToBlock(int x, int y, SpecialBlockType type)
    {
        foreach (var (nx, ny) in (ReadOnlySpan<(int, int)>)[(x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1)])
            if (board.GetTile(nx, ny) is SpecialBlock block && block.type == type) return true;
        return false;
    }

    /// <summary>A fruit of the kind stands higher in the same column, so clearing here brings it down.</summary>
    private bool FruitAbove(int x, int y, CollectableType type)
    {
        for (var cy = y - 1; cy >= 0; cy--)
            if (board.GetTile(x, cy) is Collectable fruit && fruit.type == type) return true;
        return false;
    }
}
