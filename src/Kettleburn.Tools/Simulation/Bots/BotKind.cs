using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Simulation.Bots;

/// <summary>
/// The bots a designer can pick by name, from weakest to strongest. On a timed level each looks
/// at the board before a move: the random bot at a casual player's pace, so the two differ only
/// in what they choose; the expert sees its move quicker.
/// </summary>
internal sealed record BotKind(string Name, string Description, double TimedThinkSeconds, Func<GameBoard, int, IBot> Create)
{
    public static readonly BotKind Random = new("random", "any possible swap, each as likely",
        CasualBot.ThinkSeconds, (board, seed) => new RandomBot(board, seed));

    public static readonly BotKind Casual = new("casual", CasualBot.Model,
        CasualBot.ThinkSeconds, (board, seed) => new CasualBot(board, seed));

    public static readonly BotKind Expert = new("expert", "combos first, then the best special candy, then the open goals, then the move that leaves the best special candy or combo for the next one, then the lowest row",
        1.0, (board, _) => new MovePicker(board));

    public static IReadOnlyList<BotKind> All { get; } = [Random, Casual, Expert];

    public static BotKind? Find(string name) => All.FirstOrDefault(b => b.Name == name);
}
