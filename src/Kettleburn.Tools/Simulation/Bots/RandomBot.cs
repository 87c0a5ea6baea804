using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Simulation.Bots;

/// <summary>Plays any swap the board would take, each as likely: the floor of the difficulty curve.</summary>
internal sealed class RandomBot(GameBoard board, int seed) : IBot
{
    private readonly MovePicker moves = new(board);
    private readonly Random random = new(seed);

    public BotMove? Choose(ICollection<BotMove> refused)
    {
        var open = moves.Candidates().Select(c => c.move).Where(m => !refused.Contains(m)).ToList();
        return open.Count == 0 ? null : open[random.Next(open.Count)];
    }
}
