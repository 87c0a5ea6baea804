using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Tests.Board;

public class HintTests
{
    private const string FarGoal = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 1000000}""";

    private static HeadlessBoard Start(string[] rows, string[]? elements = null, int seed = 1) =>
        BoardFixture.Start(rows, elements, seed, goals: FarGoal);

    private static List<(int, int)> CellsOf(GameBoard board, IEnumerable<Tile> tiles) =>
        tiles.Select(t => board.IndexOfTile(t)).Select(i => (i % board.level.width, i / board.level.width)).ToList();

    [Fact]
    public void OneSecondAfterPlayStartsTheTilesOfAWorkingMoveAnimateUntilAMoveIsMade()
    {
        // the red at (1,1) moved up lines up the top row
        var b = Start(["R.G.R.B.", "G.R.B.G.", "B.Y.G.Y."]);
        var board = b.Board;
        var movedRed = board.GetTile(1, 1)!;

        var start = b.World.Time.Time;
        Assert.True(b.Host.RunUntil(() => board.suggestedMatch.Count > 0, 2));
        Assert.Equal(GameplayConstants.TimeBetweenRandomMatchSuggestions, b.World.Time.Time - start, 0.02);

        Assert.Equal([movedRed, board.GetTile(0, 0)!, board.GetTile(2, 0)!], board.suggestedMatch);
        Assert.All(board.suggestedMatch, t => Assert.Equal("SuggestedMatch", t.LastTrigger()));
        Assert.Same(movedRed, board.GetTile(1, 1));
        var hinted = board.suggestedMatch.ToList();

        b.Press(1, 1);
        b.DragTo(1, 0);
        Assert.Empty(board.suggestedMatch);
        Assert.Equal("Reset", hinted[1].LastTrigger());
    }

    public static TheoryData<string, string[], int[]> MovesMadeJustBeforeTheHintIsDue => new()
    {
        // the red at (1,1) moved up lines up the top row
        { "a swap", ["R.G.R.B.", "G.R.B.G.", "B.Y.G.Y."], [1, 1, 1, 0] },
        // no swap works, so only the two stripes can be played
        { "a combo on a board with no other move", ["R-G-B.", "G.B.R."], [0, 0, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(MovesMadeJustBeforeTheHintIsDue))]
    public void AHintDueWhileAMoveIsInTheAirShowsNothingAndDealsNothing(string name, string[] rows, int[] move)
    {
        var b = Start(rows);
        var board = b.Board;
        var start = b.World.Time.Time;
        b.Host.RunSeconds(GameplayConstants.TimeBetweenRandomMatchSuggestions - 0.1);

        b.Press(move[0], move[1]);
        b.DragTo(move[2], move[3]);
        Assert.True(board.currentlySwapping, name);
        b.Release();
        var hinted = false;
        var dealt = false;
        while (!board.IsStill)
        {
            b.Host.Step();
            hinted |= board.suggestedMatch.Count > 0;
            dealt |= b.Harness.Scene.TopPopup<RegenLevelPopup>() is not null;
        }

        Assert.True(b.World.Time.Time - start > GameplayConstants.TimeBetweenRandomMatchSuggestions, name);
        Assert.False(hinted, name);
        Assert.False(dealt, name);
    }

    [Fact]
    public void AHintDueWhileASwapBouncesBackShowsOnceTheTilesAreHome()
    {
        var b = Start(["R.G.R.B.", "G.R.B.G.", "B.Y.G.Y."]);
        var board = b.Board;
        b.Host.RunSeconds(GameplayConstants.TimeBetweenRandomMatchSuggestions - 0.1);

        b.Swipe(3, 2, 3, 1);
        Assert.True(b.Host.RunUntil(() => !board.currentlySwapping, 1));
        Assert.Empty(board.suggestedMatch);

        b.Host.Step();
        Assert.Equal(3, board.suggestedMatch.Count);
    }

    [Fact]
    public void AListedSwapWhoseTileHasLeftTheGridShowsNothingAndLeavesTheGridAlone()
    {
        var b = Start(["R.G.R.B.", "G.R.B.G.", "B.Y.G.Y."]);
        var board = b.Board;
        board.ExplodeTileNonRecursive(board.GetTile(1, 1));
        var rows = b.Rows();

        board.HighlightRandomMatch();

        Assert.Empty(board.suggestedMatch);
        Assert.Equal(rows, b.Rows());
    }

    [Fact]
    public void ASquareIsHintedMovedTileFirstThenItsVerticalHorizontalAndDiagonalPartners()
    {
        // the only swap a player can make moves the red at (2,1) left into the square's corner;
        // the others need the iced red at (1,0) or the marshmallow
        var b = Start(["R.R.MMB.", "R.G.R.O.", "B.Y.B.G."], [".i..", "....", "...."]);
        var board = b.Board;
        var expected = new[] { board.GetTile(2, 1)!, board.GetTile(1, 0)!, board.GetTile(0, 1)!, board.GetTile(0, 0)! };

        b.Host.RunSeconds(1.1);

        Assert.Equal(expected, board.suggestedMatch);
        Assert.Equal("R.R.MMB.", b.Rows()[0]);
        Assert.Equal("R.G.R.O.", b.Rows()[1]);
    }

    // A board without a swap that lines anything up, a colour bomb in its corner.
    private static readonly string[] BombInTheCorner = ["**R.G.B.", "B.Y.O.Y.", "G.P.R.G."];

    [Theory]
    [InlineData(new[] { "....", "....", "...." }, 1, 0)]   // the candy to its right
    [InlineData(new[] { ".i..", "....", "...." }, 0, 1)]   // that one is iced: the one below
    [InlineData(new[] { "h...", "....", "...." }, -1, -1)] // a bomb on honey is not offered
    [InlineData(new[] { ".i..", "i...", "...." }, -1, -1)] // every candy beside it iced
    public void WithoutAWorkingSwapAColourBombBesideAFreeCandyIsHintedElseTheBoardRegenerates(string[] elements, int x, int y)
    {
        var b = Start(BombInTheCorner, elements);
        var board = b.Board;
        Assert.Empty(board.possibleSwaps);

        b.Host.RunSeconds(1.1);

        if (x >= 0)
        {
            Assert.Equal([(0, 0), (x, y)], CellsOf(board, board.suggestedMatch));
            Assert.Null(b.Harness.Scene.TopPopup<RegenLevelPopup>());
        }
        else
        {
            Assert.Empty(board.suggestedMatch);
            Assert.NotNull(b.Harness.Scene.TopPopup<RegenLevelPopup>());
        }
    }

    [Fact]
    public void AMoveOnlyIcedTilesCouldMakeIsNotHintedAndTheBoardRegenerates()
    {
        var b = Start(["R.G.R.B.", "G.R.B.G.", "B.Y.G.Y."], ["....", ".i..", "...."]);
        Assert.Single(b.Board.possibleSwaps);

        b.Host.RunSeconds(1.1);

        Assert.Empty(b.Board.suggestedMatch);
        Assert.NotNull(b.Harness.Scene.TopPopup<RegenLevelPopup>());
    }

    [Fact]
    public void NoHintComesOnceTheLevelHasEndedAndAContinueBringsItBack()
    {
        // The one move lines up the top row; the greens of row 3 keep a move on the board.
        var b = HeadlessBoard.Start(BoardFixture.Level(
            ["R.G.R.B.Y.", "B.R.Y.G.O.", "Y.O.B.O.P.", "G.G.P.G.B.", "O.B.O.Y.O."], limit: 1, goals: FarGoal));
        var board = b.Board;
        b.Swipe(1, 1, 1, 0);
        b.Settle();
        Assert.Equal(false, b.Harness.Scene.Outcome);
        Assert.NotEmpty(board.possibleSwaps);

        b.Host.RunSeconds(GameplayConstants.TimeBetweenRandomMatchSuggestions + 0.5);
        Assert.Empty(board.suggestedMatch);

        b.Harness.Scene.Continue();
        b.Host.RunSeconds(GameplayConstants.TimeBetweenRandomMatchSuggestions + 0.1);
        Assert.NotEmpty(board.suggestedMatch);
    }

    [Fact]
    public void ABoardWhoseTimeRunsOutBeforeItIsDealtAgainStaysAsItWas()
    {
        // No move: the popup comes after a second, the new deal two seconds later; the two seconds
        // of the level are up in between.
        var b = HeadlessBoard.Start(BoardFixture.Level(["R.G.B.", "G.B.R."], limit: 2, limitType: "Time", goals: FarGoal));
        var before = b.Board.tiles.ToList();
        b.Host.RunSeconds(GameplayConstants.TimeBetweenRandomMatchSuggestions + 0.1);
        Assert.NotNull(b.Harness.Scene.TopPopup<RegenLevelPopup>());

        b.Host.RunSeconds(GameBoard.RegenerationDelay + 0.5);

        Assert.Equal(false, b.Harness.Scene.Outcome);
        Assert.Equal(before, b.Board.tiles);
    }

    [Fact]
    public void ALevelSetUpAgainBeforeTheDealIsDueIsNotDealtFromTheOldBoard()
    {
        // As above, and the level is replayed from the continue offer before the two seconds are up.
        var b = HeadlessBoard.Start(BoardFixture.Level(["R.G.B.", "G.B.R."], limit: 2, limitType: "Time", goals: FarGoal));
        var scene = b.Harness.Scene;
        b.Host.RunSeconds(GameplayConstants.TimeBetweenRandomMatchSuggestions + 0.1);
        Assert.NotNull(scene.TopPopup<RegenLevelPopup>());
        var dealDue = b.World.Time.Time + GameBoard.RegenerationDelay;
        Assert.True(b.Host.RunUntil(() => scene.TopPopup<NoMovesOrTimePopup>() is not null, 2));

        scene.RestartGame();
        var replayed = b.Board.tiles.ToList();
        b.Host.RunSeconds(dealDue + 0.1 - b.World.Time.Time);

        Assert.False(scene.gameStarted);
        Assert.Equal(replayed, b.Board.tiles);
    }

    [Fact]
    public void ABoardThatSettlesAfreshDuringTheNoMovePopupIsLeftToItsOwnHint()
    {
        // The colour bomb and the stripe make two new blue stripes; until they go off the board has
        // a gap and no move, so the hint due meanwhile opens the popup. They go off, the board
        // refills and settles before the deal is due.
        var b = Start(["**B-G.", "G.R.B."]);
        var board = b.Board;
        b.Swipe(0, 0, 1, 0);
        Assert.True(b.Host.RunUntil(() => b.Harness.Scene.TopPopup<RegenLevelPopup>() is not null, 2));
        Assert.False(board.IsStill);
        var dealDue = b.World.Time.Time + GameBoard.RegenerationDelay;

        b.Settle();
        var settled = b.World.Time.Time;
        Assert.True(settled < dealDue);
        var tiles = board.tiles.ToList();
        b.Host.RunSeconds(dealDue + 0.1 - b.World.Time.Time);
        Assert.Equal(tiles, board.tiles);

        // The settle's own hint looks at the board as it is now.
        b.Host.RunSeconds(settled + GameplayConstants.TimeBetweenRandomMatchSuggestions + 0.1 - b.World.Time.Time);
        Assert.True(board.suggestedMatch.Count > 0 || b.Harness.Scene.TopPopup<RegenLevelPopup>() is not null);
    }

    [Fact]
    public void ACandyPickedBeforeTheBoardIsDealtAgainIsNotMovedByALaterDrag()
    {
        // No move with three colours; the red at (0,0) is pressed and let go, so it stays picked.
        var b = BoardFixture.Start(["R.G.B.", "G.B.R."], seed: 1, colors: "\"Red\", \"Green\", \"Blue\"", goals: FarGoal);
        var board = b.Board;
        var picked = board.GetTile(0, 0)!;
        b.Press(0, 0);
        b.Release();
        Assert.True(b.Host.RunUntil(() => board.GetTile(0, 0) != picked, 4));
        Assert.True(b.Host.RunUntil(() => !b.Harness.Scene.HasOpenPopup, 4));
        // The deal took the same candy from its pool again for a later cell.
        var at = board.IndexOfTile(picked);
        Assert.True(at > 0);

        // A drag started beside the board reaches a neighbour of that cell.
        b.Host.Input.Press(b.World.Camera.WorldToScreen((board.tilePositions[0] - new Vector3(board.tileW, 0, 0)).XY()));
        b.Host.Step();
        b.DragTo(at % 3 == 2 ? 1 : at % 3 + 1, at / 3);

        Assert.False(board.currentlySwapping);
    }

    [Fact]
    public void TwoSecondsAfterTheNoMovePopupEveryPlainCandyIsDealtAgainInPlace()
    {
        var rows = new[] { "R-G.B.Y.", "G.MMY.R.", "B.Y.chG.", "Y.R@G.**" };
        var b = Start(rows, ["....", "....", "....", "...h"], seed: 3);
        var board = b.Board;
        Assert.Empty(board.possibleSwaps);
        var before = board.tiles.ToList();
        var positions = before.Select(t => t!.Transform.Position).ToList();

        var start = b.World.Time.Time;
        Assert.True(b.Host.RunUntil(() => !ReferenceEquals(board.tiles[1], before[1]), 5));
        Assert.Equal(GameplayConstants.TimeBetweenRandomMatchSuggestions + GameBoard.RegenerationDelay, b.World.Time.Time - start, 0.02);

        for (var i = 0; i < before.Count; i++)
        {
            var kept = !board.IsNormalCandy(before[i]);
            Assert.Equal(kept, ReferenceEquals(before[i], board.tiles[i]));
            Assert.Equal(positions[i], board.tiles[i]!.Transform.Position);
            Assert.Equal((i % 4, i / 4), (board.tiles[i]!.x, board.tiles[i]!.y));
        }
        Assert.Equal(board.DetectPossibleSwaps(), board.possibleSwaps);
        Assert.True(board.suggestedMatchTask?.IsRunning);
    }
}
