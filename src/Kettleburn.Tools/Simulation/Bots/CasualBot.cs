using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Simulation.Bots;

/// <summary>
/// A typical player. Each possible swap is noticed with <see cref="NoticeChance"/> (a player
/// scanning the board misses some); of the noticed ones it plays, with <see cref="CarefulChance"/>,
/// the one that looks best by a simple score (a combo, else the biggest special candy, else the
/// most goal cells), and otherwise whichever noticed swap caught the eye first. It does not look
/// ahead and has no preference for low rows. Its own seeded random keeps a game replayable.
/// </summary>
internal sealed class CasualBot(GameBoard board, int seed) : IBot
{
    public const double NoticeChance = 0.5;
    public const double CarefulChance = 0.7;

    /// <summary>Seconds a casual player looks before a move; it only matters against a clock.</summary>
    public const double ThinkSeconds = 2.0;

    public const string Model =
        "notices each possible swap with chance 1/2; plays the best noticed one (combo, else biggest special, else most goal cells) "
        + "with chance 7/10, else a noticed one at random; no look-ahead";

    private readonly MovePicker moves = new(board);
    private readonly Random random = new(seed);

    public BotMove? Choose(ICollection<BotMove> refused)
    {
        var open = moves.Candidates().Where(c => !refused.Contains(c.move)).ToList();
        if (open.Count == 0) return null;
        var noticed = open.Where(_ => random.NextDouble() < NoticeChance).ToList();
        if (noticed.Count == 0) noticed = open;
        if (random.NextDouble() >= CarefulChance) return noticed[random.Next(noticed.Count)].move;

        var bestScore = noticed.Max(c => Looks(c.rank));
        var best = noticed.Where(c => Looks(c.rank) == bestScore).ToList();
        return best[random.Next(best.Count)].move;
    }

    /// <summary>What a player sees at a glance: a combo above any special candy, a special above goal cells.</summary>
    private static int Looks(MovePicker.Rank rank) => (rank.combo > 0 ? 4 : rank.special) * 1000 + rank.goal;
}
