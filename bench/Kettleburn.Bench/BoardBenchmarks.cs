using BenchmarkDotNet.Attributes;
using Kettleburn.Game.Common;

namespace Kettleburn.Bench;

/// <summary>
/// The board's hot paths on a 9 x 9 board of random candies in five colours (the colours of the
/// shipped 9 x 9 levels) whose goal is out of reach, so a game runs all its moves.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private const string LevelName = "bench-9x9";

    private string levelText = "";
    private HeadlessBoard still = null!;
    private HeadlessBoard fresh = null!;

    [GlobalSetup]
    public void Setup()
    {
        levelText = NineByNine();
        still = HeadlessBoard.Start(levelText, seed: 1, name: LevelName);
        fresh = HeadlessBoard.Start(levelText, seed: 1, name: LevelName);
        if (fresh.PlayFirstSwaps(20) != 20)
            throw new InvalidOperationException("The bench level does not last twenty moves.");
    }

    internal static string NineByNine()
    {
        var cells = string.Join(",", Enumerable.Repeat("""{"$type": "Kettleburn.Game.Common.CandyTile", "type": "RandomCandy"}""", 81));
        return $$"""
            { "id": 1, "width": 9, "height": 9, "limitType": "Moves", "limit": 25,
              "goals": [{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 1000000}],
              "availableColors": ["Blue", "Green", "Orange", "Red", "Yellow"],
              "score1": 1000, "score2": 2000, "score3": 3000,
              "availableBoosters": {"Lollipop": false, "Bomb": false, "Switch": false, "ColorBomb": false},
              "tiles": [{{cells}}] }
            """;
    }

    [Benchmark] public int TShaped() => still.Board.tShapedMatchDetector.DetectMatches(still.Board).Count;
    [Benchmark] public int LShaped() => still.Board.lShapedMatchDetector.DetectMatches(still.Board).Count;
    [Benchmark] public int Horizontal() => still.Board.horizontalMatchDetector.DetectMatches(still.Board).Count;
    [Benchmark] public int Vertical() => still.Board.verticalMatchDetector.DetectMatches(still.Board).Count;
    [Benchmark] public int Square() => still.Board.squareMatchDetector.DetectMatches(still.Board).Count;
    [Benchmark] public int AllFiveMerged() => still.Board.FindMatches().Count;
    [Benchmark] public int PossibleSwaps() => still.Board.DetectPossibleSwaps().Count;

    [IterationSetup(Targets = [nameof(OneMoveWithItsCascade), nameof(TwentyMoveGame)])]
    public void FreshBoard() => fresh = HeadlessBoard.Start(levelText, seed: 1, name: LevelName);

    /// <summary>A valid swap and every cascade it sets off, stepped at 1/60 s until the board is still.</summary>
    [Benchmark]
    public bool OneMoveWithItsCascade()
    {
        var (ax, ay, bx, by) = fresh.FirstPlayableSwap() ?? throw new InvalidOperationException("no move");
        return fresh.Move(ax, ay, bx, by);
    }

    /// <summary>Twenty moves on the level, each settled, frame by frame.</summary>
    [Benchmark]
    public int TwentyMoveGame() => fresh.PlayFirstSwaps(20);

    /// <summary>Building the scene and the board of the level, and its first frame.</summary>
    [Benchmark]
    public int BuildBoard() => HeadlessBoard.Start(levelText, seed: 1, name: LevelName).Board.tiles.Count;
}
