/*
 * Plays up to twenty swaps on a random nine by nine board and returns its rows, score, limit and
 * move count. Two runs with one seed must agree in all of these, so anything random in play has to
 * come from the seed.
 */
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Board;

public class WholeGameTests
{
    private static (List<string> rows, int score, int limit, int played) TwentyMoves(int seed)
    {
        // Five colours and a goal out of reach, so the game runs its twenty moves.
        var level = BoardFixture.Level(Enumerable.Repeat("??????????????????", 9).ToArray(), limit: 25,
            colors: "\"Blue\", \"Green\", \"Orange\", \"Red\", \"Yellow\"",
            goals: """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 1000000}""");
        var game = HeadlessBoard.Start(level, seed);
        var played = 0;
        for (; played < 20 && game.FirstPlayableSwap() is { } swap; played++)
        {
            Assert.True(game.Move(swap.ax, swap.ay, swap.bx, swap.by));
            Assert.True(game.Board.IsStill);
            // The level has no holes, so after each move every cell must have been refilled.
            Assert.DoesNotContain(null, game.Board.tiles);
            Assert.Empty(game.Board.FindMatches());
        }
        return (game.Rows(), game.Board.gameState.score, game.Board.currentLimit, played);
    }

    [Fact]
    public void TwentyMovesOnANineByNineLevelSettleEveryTimeAndReplayExactly()
    {
        var first = TwentyMoves(seed: 11);
        var again = TwentyMoves(seed: 11);

        // The loop stops early when no swap is left, so this proves that all twenty moves were
        // compared.
        Assert.Equal(20, first.played);
        Assert.Equal(first.limit, again.limit);
        Assert.Equal(first.score, again.score);
        Assert.Equal(first.rows, again.rows);
        // Another seed must give another board, or the equal rows above would prove nothing.
        Assert.NotEqual(first.rows, TwentyMoves(seed: 12).rows);
    }
}
