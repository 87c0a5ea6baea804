/*
 * Prints one JSON line describing a level's starting board: its rows, what each of five match
 * detectors finds, and the swaps the board reports as possible. Run takes its options, level
 * checks and board start from Scenario, then makes no move, so all lists describe the same board.
 * WriteMatches runs one detector and passes each tile to Scenario.WriteCell, which turns it into
 * an [x, y] pair.
 */
using System.Text.Json;
using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Commands;

/// <summary>matches FILE [--seed N]: the starting board with everything the detectors find on it.</summary>
public sealed class MatchesCommand : ICommand
{
    public string Name => "matches";
    public string Arguments => "FILE [--seed N]";
    public string Summary => "print a level's starting board, its matches and possible swaps";

    public string Help => """
        Builds the starting board of the level FILE (a path, a shipped name such as Levels/12, or
        a level number), drawing its random candies with seed N (default 1), and prints one JSON
        object: "board", the rows from the top, two characters a cell (see the README);
        "detectors", the lists "tShaped", "lShaped", "horizontal", "vertical" and "square", each
        match a list of [x, y] cells in the order the detector found its tiles; and
        "possibleSwaps", each [[ax, ay], [bx, by]]. x counts columns from 0 at the left, y rows
        from 0 at the top. The same level and seed always print the same line.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (!Scenario.TryParse(Name, args, wantsMoves: false, stderr, out var file, out var seed, out _))
            return CommandLine.UsageError;
        // A level with errors stops here, after LoadLevel has printed them, so Start gets only
        // text that passed the checks.
        if (Scenario.LoadLevel(file, stderr) is not { } source)
            return CommandLine.Failure;

        var game = Scenario.Start(source, seed);
        var board = game.Board;
        Scenario.WriteLine(stdout, json =>
        {
            Scenario.WriteRows(json, "board", BoardText.BoardRows(board));
            json.WriteStartObject("detectors");
            WriteMatches(json, "tShaped", board.tShapedMatchDetector, board);
            WriteMatches(json, "lShaped", board.lShapedMatchDetector, board);
            WriteMatches(json, "horizontal", board.horizontalMatchDetector, board);
            WriteMatches(json, "vertical", board.verticalMatchDetector, board);
            WriteMatches(json, "square", board.squareMatchDetector, board);
            json.WriteEndObject();
            json.WriteStartArray("possibleSwaps");
            // The two cells stay in the order the swap holds them: tileA at (2, 3) and tileB at
            // (3, 3) print as [[2,3],[3,3]].
            foreach (var swap in board.DetectPossibleSwaps())
            {
                json.WriteStartArray();
                Scenario.WriteCell(json, board, swap.tileA);
                Scenario.WriteCell(json, board, swap.tileB);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        });
        return CommandLine.Success;
    }

    /// <summary>
    /// Runs the detector at the moment of writing and nests its result two deep: a list of matches,
    /// each a list of cells. A match on (0, 2), (1, 2), (2, 2) becomes [[0,2],[1,2],[2,2]] inside
    /// the outer array, and a detector that finds nothing still writes its name with an empty
    /// array.
    /// </summary>
    private static void WriteMatches(Utf8JsonWriter json, string name, MatchDetector detector, GameBoard board)
    {
        json.WriteStartArray(name);
        foreach (var match in detector.DetectMatches(board))
        {
            json.WriteStartArray();
            foreach (var tile in match.tiles) Scenario.WriteCell(json, board, tile);
            json.WriteEndArray();
        }
        json.WriteEndArray();
    }
}
