/*
 * Drives whole games on the shipped level files with a seeded random player. One test mixes swaps
 * and boosters for a few turns and checks the board after each; the other plays swaps until the
 * game ends and checks which popup opens. The same seed goes to the board and to a separate
 * chooser, and failure messages name level and seed so that a game can be replayed. A turn must
 * settle before the board is inspected, since tiles in motion would fail the position check.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Tests.Board;

/// <summary>
/// Every shipped level played for a while by random moves and boosters, with the HUD and the
/// popups: whatever the chapter holds, no error is logged and after every move the board is
/// still and consistent.
/// </summary>
public class ShippedLevelSoakTests
{
    private const int MovesPerGame = 14;

    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        // Two seeds per level, so level 3 is played with 103 and 203. The count comes from the
        // shipped levels, so a new one joins the tests by itself.
        for (var level = 1; level <= LevelScene.CountShippedLevels(); level++)
            foreach (var seed in new[] { 100 + level, 200 + level }) data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void RandomPlayLogsNoErrorAndLeavesAConsistentBoard(int levelNumber, int seed)
    {
        var game = HeadlessBoard.Start(() => FileUtils.LoadJsonFile<Level>("Levels/" + levelNumber)!, seed, withHud: true,
            prefsSetup: GiveBoosters);
        Assert.Null(game.Harness.Scene.LoadProblem);
        var problems = new List<string>();
        // The list collects errors over the whole game, and since it is checked after every turn,
        // the first error is reported with the move that caused it.
        game.World.Log.MessageLogged += m =>
        {
            if (m.Level is LogLevel.Error or LogLevel.Exception) problems.Add(m.ToString());
        };
        var chooser = new Random(seed);
        var taken = 0;

        for (var move = 0; move < MovesPerGame && !game.Harness.Scene.gameFinished; move++)
        {
            var limitBefore = game.Board.currentLimit;
            // About one turn in five tries a booster and the rest try a swap. A refused booster
            // still uses up the turn without raising the taken count, while a lack of playable
            // swaps ends the game early.
            if (chooser.Next(5) == 0) taken += UseRandomBooster(game, chooser) ? 1 : 0;
            else if (RandomPlayableSwap(game, chooser) is { } swap) taken += game.Move(swap.ax, swap.ay, swap.bx, swap.by) ? 1 : 0;
            else break;

            var where = $"level {levelNumber}, seed {seed}, move {move}";
            Assert.True(game.RunUntilStill(), $"{where}: the board did not settle");
            Assert.True(problems.Count == 0, $"{where}: {string.Join("; ", problems)}");
            AssertConsistent(game.Board, where);
            // The limit may not go below zero, nor above the larger of its last value and the
            // level's own limit. With a level limit of 20 and 15 left, anything from 0 to 20
            // passes.
            Assert.InRange(game.Board.currentLimit, 0, Math.Max(limitBefore, game.Board.level.limit));
        }
        // Guards against a game in which every action was refused, where the checks above would
        // pass without testing play.
        Assert.True(taken > 0, $"level {levelNumber}, seed {seed}: no move or booster was ever taken");
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void PlayedToTheEndEveryLevelOpensTheWinPopupOrTheContinueOffer(int levelNumber, int seed)
    {
        var game = HeadlessBoard.Start(() => FileUtils.LoadJsonFile<Level>("Levels/" + levelNumber)!, seed, withHud: true);
        var scene = game.Harness.Scene;
        var chooser = new Random(seed);
        // The cap of 200 turns keeps the test finite; a finished game or a board without playable
        // swaps ends the loop sooner.
        for (var move = 0; move < 200 && !scene.gameFinished && RandomPlayableSwap(game, chooser) is { } swap; move++)
            game.Move(swap.ax, swap.ay, swap.bx, swap.by);
        // A timed level may still be counting down when the moves run dry.
        game.Host.RunUntil(() => scene.gameFinished, 300);

        // The award of a win with moves to spare may take a while, but it ends.
        Assert.True(game.Host.RunUntil(() => scene.TopPopup<WinPopup>() is not null || scene.TopPopup<NoMovesOrTimePopup>() is not null, 120),
            $"level {levelNumber}, seed {seed}: finished={scene.gameFinished}, outcome={scene.Outcome}, no end popup");
        // The win popup must be open exactly when the scene says the game was won, so a lost game
        // has to show the other popup.
        Assert.Equal(scene.Won, scene.TopPopup<WinPopup>() is not null);
        // A missing star count becomes -1, which lies outside the range and fails the check.
        if (scene.Won) Assert.InRange(scene.StarsEarned ?? -1, 0, 3);
    }

    private static void GiveBoosters(Preferences prefs)
    {
        // Fifty of each type is more than a game can use, as each of its 14 turns spends one
        // booster at most.
        foreach (var type in Enum.GetValues<BoosterType>()) prefs.SetInt(BuyBoosterButton.CountKey(type), 50);
    }

    /// <summary>
    /// Returns null when no swap passes the filter, which both callers treat as the end of play.
    /// </summary>
    private static (int ax, int ay, int bx, int by)? RandomPlayableSwap(HeadlessBoard game, Random chooser)
    {
        var board = game.Board;
        var width = board.level.width;
        // Drops swaps whose tiles have no cell on the board, and those that involve a special
        // block or an iced cell. The null-conditional access lets a cell without level data count
        // as not iced.
        var playable = board.possibleSwaps
            .Select(s => (a: board.IndexOfTile(s.tileA), b: board.IndexOfTile(s.tileB), s))
            .Where(p => p.a >= 0 && p.b >= 0 && p.s.tileA is not SpecialBlock && p.s.tileB is not SpecialBlock
                        && board.level.tiles[p.a]?.elementType != ElementType.Ice
                        && board.level.tiles[p.b]?.elementType != ElementType.Ice)
            .ToList();
        if (playable.Count == 0) return null;
        var (a, b, _) = playable[chooser.Next(playable.Count)];
        // Turns a row-by-row index into column and row: index 14 on a board nine wide is column 5,
        // row 1.
        return (a % width, a / width, b % width, b / width);
    }

    private static bool UseRandomBooster(HeadlessBoard game, Random chooser)
    {
        var board = game.Board;
        var width = board.level.width;
        var occupied = Enumerable.Range(0, board.tiles.Count).Where(i => board.tiles[i] is not null).ToList();
        if (occupied.Count == 0) return false;
        var cell = occupied[chooser.Next(occupied.Count)];
        // The cast relies on the booster types having the values 0 to 3.
        var type = (BoosterType)chooser.Next(4);
        var (x, y) = (cell % width, cell / width);
        if (type == BoosterType.Switch)
        {
            // A switch needs a second cell: the right neighbour, or the left one in the last
            // column, so x = 8 on a width of 9 pairs with 7.
            var (nx, ny) = x + 1 < width ? (x + 1, y) : (x - 1, y);
            return game.UseBooster(type, x, y, nx, ny);
        }
        return game.UseBooster(type, x, y);
    }

    /// <summary>
    /// Walks the cells by index, since the tile, level and position lists line up, and passes the
    /// turn's description into the messages.
    /// </summary>
    private static void AssertConsistent(GameBoard board, string where)
    {
        var seen = new HashSet<Tile>();
        for (var i = 0; i < board.tiles.Count; i++)
        {
            var tile = board.tiles[i];
            if (board.level.tiles[i] is null)
            {
                Assert.True(tile is null, $"{where}: a tile stands in the hole at cell {i}");
                continue;
            }
            // A cell that is not a hole may still be empty, so a missing tile is no error here.
            if (tile is null) continue;
            // Adding to the set fails when the same tile object was already met in an earlier
            // cell.
            Assert.True(seen.Add(tile), $"{where}: one tile sits in two cells (second at {i})");
            Assert.True(tile.GameObject.ActiveSelf, $"{where}: the tile at cell {i} is back in its pool");
            var offset = tile.Transform.Position - board.tilePositions[i];
            Assert.True(offset.Length() < 0.01f, $"{where}: the tile at cell {i} is drawn {offset} away from it");
        }
        // Matches may remain on the board while the end-of-game award is running, so they are
        // ruled out only outside it.
        if (!board.CurrentlyAwarding) Assert.Empty(board.FindMatches());
    }
}
