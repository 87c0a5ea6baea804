using Kettleburn.Game.Common;
using Kettleburn.Tools.Simulation.Bots;

namespace Kettleburn.Tools.Simulation;

/// <summary>How one bot game of a level went.</summary>
/// <param name="won">The game scene declared the level won.</param>
/// <param name="finished">The level was decided at all; false when the bot gave up on a board that never came to rest.</param>
/// <param name="score">The final score, after any award of the moves left.</param>
/// <param name="scoreAtWin">The score when the level was won, before the award.</param>
/// <param name="stars">The stars the win popup gave; null for a loss.</param>
/// <param name="limitLeft">Moves (or seconds) left when the level was won.</param>
/// <param name="movesPlayed">Moves the board took.</param>
/// <param name="gameSeconds">Game-clock seconds from the start of play to the end.</param>
/// <param name="frames">Frames stepped.</param>
/// <param name="limitUsed">Share of the limit used when the game was decided, 0 to 1.</param>
/// <param name="goals">Each goal's progress when the game was decided, in the level's order.</param>
internal sealed record BotResult(bool won, bool finished, int score, int scoreAtWin, int? stars, int limitLeft, int movesPlayed,
    double gameSeconds, long frames, double limitUsed, IReadOnlyList<GoalProgress> goals);

/// <summary>
/// One game of a level played by a bot through the real input path, in the full game scene
/// with its HUD, so the scene itself decides the end. The continue offer counts as a loss: the
/// bot buys nothing.
/// </summary>
internal static class BotRun
{
    /// <summary>Seconds the bot waits for a board without moves to be dealt again before it gives up.</summary>
    public const double StuckSeconds = 30;

    /// <summary>Longest wait for the award of the moves left to play out and the win popup to open.</summary>
    public const double AwardSeconds = 180;

    public static BotResult Play(string levelText, string name, int seed, double thinkSeconds = 0) =>
        Play(levelText, name, seed, BotKind.Expert, thinkSeconds);

    public static BotResult Play(string levelText, string name, int seed, BotKind kind, double thinkSeconds)
    {
        var game = HeadlessBoard.Start(levelText, seed, name, withHud: true);
        var host = game.Host;
        var board = game.Board;
        var scene = game.Harness.Scene;
        var bot = kind.Create(board, seed);
        var refused = new HashSet<BotMove>();
        var firstFrame = host.World.Time.FrameCount;
        var start = host.World.Time.Time;
        var idleSince = start;
        var limitLeft = 0;
        var thought = false;
        var scoreAtWin = 0;

        if (scene.LoadProblem is not null)
            throw new InvalidDataException($"{name}: {scene.LoadProblem}");

        while (scene.Outcome is null)
        {
            var now = host.World.Time.Time;
            if (!board.IsStill || scene.HasOpenPopup || !scene.gameStarted || scene.boosterMode)
            {
                if (now - idleSince > StuckSeconds) break;
                host.Step();
                continue;
            }
            if (thinkSeconds > 0 && !thought)
            {
                // A player looks at the board before moving; on a timed level the clock runs meanwhile.
                host.RunSeconds(thinkSeconds);
                thought = true;
                continue;
            }
            if (bot.Choose(refused) is not { } move)
            {
                // No move: the board deals again after its hint delay (or, on a timed level, the clock runs out).
                if (now - idleSince > StuckSeconds) break;
                host.RunFrames(6);
                continue;
            }
            if (game.Move(move.ax, move.ay, move.bx, move.by))
            {
                refused.Clear();
                thought = false;
                idleSince = host.World.Time.Time;
            }
            else refused.Add(move);
        }

        var level = board.level;
        var limitUsed = level.limit <= 0 ? 1 : Math.Clamp((level.limit - board.currentLimit) / (double)level.limit, 0, 1);
        var goals = level.goals.Select(g => GoalProgress.Of(g, board.gameState)).ToList();
        if (scene.Outcome == true)
        {
            limitLeft = board.currentLimit;
            scoreAtWin = board.gameState.score;
            // The stars count once the moves left have been turned into special candies and gone off.
            host.RunUntil(() => scene.StarsEarned is not null, AwardSeconds);
        }
        return new BotResult(
            won: scene.Outcome == true,
            finished: scene.Outcome == false || scene.StarsEarned is not null,
            score: board.gameState.score,
            scoreAtWin: scoreAtWin,
            stars: scene.Outcome == true ? scene.StarsEarned : null,
            limitLeft: limitLeft,
            movesPlayed: board.MovesPerformed,
            gameSeconds: host.World.Time.Time - start,
            frames: host.World.Time.FrameCount - firstFrame,
            limitUsed: limitUsed,
            goals: goals);
    }
}
