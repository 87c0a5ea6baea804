/*
 * Plays a scripted list of moves on a headless board and prints one JSON line for the starting
 * state and one after each move. Run loads the level, has TryParseMoves check the whole script
 * against its width and height, and only then starts the board. A Step is told apart by its
 * optional fields: a wait, else a booster, else a plain swap. The one HeadlessBoard carries the
 * state from move to move, and WriteState prints it after each.
 */
using System.Globalization;
using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Commands;

/// <summary>play FILE [--seed N] --moves "x,y>x,y;...": plays moves through the real input path.</summary>
public sealed class PlayCommand : ICommand
{
    public string Name => "play";
    public string Arguments => "FILE [--seed N] [--clock ISO-8601] --moves \"x,y>x,y;...\"";
    public string Summary => "play moves on a level and print the board after each";

    public string Help => """
        Builds the starting board of the level FILE with seed N (default 1) and plays the moves
        in order, separated by ";":
          ax,ay>bx,by       presses the pointer on cell (ax, ay), drags onto (bx, by), releases
          lollipop x,y      uses a lollipop, a bomb or a colour bomb on cell (x, y): one booster of
          bomb x,y          that kind is given first, its button pressed and the cell pressed
          colorbomb x,y
          switch ax,ay>bx,by  the same with the switch booster, dragging (ax, ay) onto (bx, by)
          wait S            steps S more simulated seconds (a hint, a regeneration)
        After each move the engine steps at 1/60 s until the board is still (or 60 simulated
        seconds have passed).
        Prints one JSON object per line: the starting board with "move": null, then one per
        move with "move" (its index from 0), "accepted" (whether the swap, combo or booster was
        taken; null for a wait), "board", "elements", "score", "limit" (moves or seconds left)
        and the counters "collectedCandies", "collectedElements", "collectedSpecialBlocks",
        "collectedCollectables" and "destroyedAllChocolates", then "ended" (null while the level
        runs, "won" or "lost" once the level has ended: the moment the win popup or the continue
        offer would open) and "stars" (the stars a win earned, after any award of special
        candies; null otherwise).
        --clock starts the wall clock that lives run on at that moment (ISO-8601, universal time
        when no offset is given); it then moves only with the simulated seconds.
        The same level, seed and moves always print the same lines.
        """;

    /// <summary>An hour of play: the longest timed level, and a few seconds of real time to simulate.</summary>
    public const double MaxWaitSeconds = 3600;

    /// <summary>One entry of --moves: a swap, a booster use (a switch has a second cell) or a wait.</summary>
    internal sealed record Step(int ax, int ay, int bx, int by, BoosterType? booster = null, double? wait = null);

    /// <summary>
    /// Words match exactly, case included. "wait" is not among them because it takes a number
    /// instead of a cell and is handled earlier. A word added here is parsed with a single cell
    /// unless its type is Switch.
    /// </summary>
    private static readonly Dictionary<string, BoosterType> BoosterWords = new()
    {
        ["lollipop"] = BoosterType.Lollipop,
        ["bomb"] = BoosterType.Bomb,
        ["colorbomb"] = BoosterType.ColorBomb,
        ["switch"] = BoosterType.Switch,
    };

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (!Scenario.TryParse(Name, args, wantsMoves: true, stderr, out var file, out var seed, out var movesText, out var clock))
            return CommandLine.UsageError;
        if (Scenario.LoadLevel(file, stderr) is not { } source)
            return CommandLine.Failure;
        // LoadLevel hands back text, not a record, so the level is read here for the width and
        // height that bound the moves.
        var level = BoardHarness.ReadLevel(source.Text, source.Name);
        // The whole script is parsed before the board starts, so a mistake in the last move ends
        // in UsageError with nothing on stdout. movesText cannot be null here: with wantsMoves
        // true, TryParse fails when --moves is missing.
        if (!TryParseMoves(movesText!, level.width, level.height, out var moves, out var problem))
        {
            stderr.WriteLine($"{Name}: {problem}");
            return CommandLine.UsageError;
        }

        var game = Scenario.Start(source, seed, clock);
        WriteState(stdout, game, null, null);
        // The loop does not stop when the level ends, so a script of three moves prints four
        // lines, the starting one included, even if the first move wins.
        for (var i = 0; i < moves.Count; i++)
        {
            var step = moves[i];
            bool? accepted;
            // Waits are tested first because their cells are filler zeros; treated as a swap, a
            // wait would drag cell (0, 0) onto itself.
            if (step.wait is { } seconds)
            {
                game.Host.RunSeconds(seconds);
                accepted = null;
            }
            else if (step.booster is { } booster)
            {
                // Granting comes first so that the step does not depend on what stock the player
                // has. For the one-cell boosters bx and by are just 0.
                game.GrantBooster(booster);
                accepted = game.UseBooster(booster, step.ax, step.ay, step.bx, step.by);
            }
            else accepted = game.Move(step.ax, step.ay, step.bx, step.by);
            // A wait stops after its given time, perhaps in mid-movement, so an unsettled board is
            // reported only for swaps and boosters. The message is a warning: the state is still
            // printed and the next move still played.
            if (step.wait is null && !game.Board.IsStill)
                stderr.WriteLine($"{Name}: move {i} did not settle within {HeadlessBoard.SettleLimitSeconds} seconds");
            // A win is worth its stars only once the award of the moves left has played out.
            if (game.Harness.Scene.Outcome == true)
                game.Host.RunUntil(() => game.Harness.Scene.StarsEarned is not null, HeadlessBoard.SettleLimitSeconds);
            WriteState(stdout, game, i, accepted);
        }
        return CommandLine.Success;
    }

    /// <summary>Reads the moves with every cell on the board; blanks and an empty last move are allowed.</summary>
    internal static bool TryParseMoves(string text, int width, int height, out List<Step> moves, out string problem)
    {
        moves = new();
        problem = "";
        var waited = 0.0;
        // Blank entries are skipped, so "0,0>1,0;" gives one step, and a text of blanks alone
        // gives no steps and no error.
        foreach (var rawMove in text.Split(';'))
        {
            var move = rawMove.Trim();
            if (move.Length == 0) continue;
            // The head is everything before the first blank. In "0,0 > 1,0" it is "0,0", which is
            // no known word, so the whole entry goes to TrySwap, where the blanks are trimmed
            // away.
            var space = move.IndexOf(' ');
            var head = space < 0 ? move : move[..space];
            var rest = space < 0 ? "" : move[(space + 1)..].Trim();
            Step? step;
            if (head == "wait")
            {
                // The number style admits no sign and no exponent, so "-1" and "1e3" are refused
                // and the total below can only grow. The finite test is needed as well: "NaN"
                // parses whatever the style, and would slip past the limit because comparing it
                // with > is false.
                if (!double.TryParse(rest, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
                    || !double.IsFinite(seconds))
                {
                    problem = $"'{move}' is not a wait; write it as wait S with S the seconds, for example wait 1.5";
                    return false;
                }
                // The limit holds for the sum, not for each wait: "wait 2000; wait 2000" is
                // refused at the second entry, when the total reaches 4000.
                waited += seconds;
                if (waited > MaxWaitSeconds)
                {
                    problem = $"'{move}': the waits add up to more than {MaxWaitSeconds} simulated seconds, the most a run plays";
                    return false;
                }
                moves.Add(new Step(0, 0, 0, 0, wait: seconds));
                continue;
            }
            if (BoosterWords.TryGetValue(head, out var booster))
            {
                // "switch 2,3>3,3" is read as an ordinary swap and then marked with its booster;
                // the other words take one cell and leave the second at 0, 0.
                if (booster == BoosterType.Switch) step = TrySwap(rest) is { } swap ? swap with { booster = booster } : null;
                else step = TryCell(rest, out var x, out var y) ? new Step(x, y, 0, 0, booster) : null;
            }
            else step = TrySwap(move);
            if (step is null)
            {
                problem = $"'{move}' is not a move; write it as x,y>x,y, lollipop x,y, bomb x,y, colorbomb x,y, switch x,y>x,y or wait S";
                return false;
            }
            // Only the cells the user wrote are checked. On a board 9 wide, x runs from 0 to 8, so
            // 9,0 is refused. Whether two cells may be swapped is not decided here; the game
            // answers that when the move is played, as "accepted".
            var cells = step.booster is null or BoosterType.Switch
                ? new[] { (step.ax, step.ay), (step.bx, step.by) }
                : new[] { (step.ax, step.ay) };
            foreach (var (x, y) in cells)
                if (x < 0 || y < 0 || x >= width || y >= height)
                {
                    problem = $"cell {x},{y} of '{move}' is outside the {width} x {height} board";
                    return false;
                }
            moves.Add(step);
        }
        return true;
    }

    /// <summary>
    /// Exactly one "&gt;" is required, so "1,1&gt;1,2&gt;1,3" gives null, which the caller reports
    /// as not being a move.
    /// </summary>
    private static Step? TrySwap(string text)
    {
        var ends = text.Split('>');
        return ends.Length == 2 && TryCell(ends[0], out var ax, out var ay) && TryCell(ends[1], out var bx, out var by)
            ? new Step(ax, ay, bx, by)
            : null;
    }

    /// <summary>
    /// A leading sign is let through on purpose of the caller's range check: "-1,0" reads as a cell
    /// and is then reported as outside the board, not as bad syntax.
    /// </summary>
    private static bool TryCell(string text, out int x, out int y)
    {
        x = y = 0;
        var parts = text.Split(',');
        return parts.Length == 2
               && int.TryParse(parts[0].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out x)
               && int.TryParse(parts[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out y);
    }

    /// <summary>
    /// A null move marks the starting line, and a null accepted marks that line or a wait. Both are
    /// written as JSON nulls, so every line has the same keys.
    /// </summary>
    private static void WriteState(TextWriter stdout, HeadlessBoard game, int? move, bool? accepted)
    {
        var board = game.Board;
        var scene = game.Harness.Scene;
        var state = board.gameState;
        Scenario.WriteLine(stdout, json =>
        {
            if (move is { } m) json.WriteNumber("move", m);
            else json.WriteNull("move");
            if (accepted is { } a) json.WriteBoolean("accepted", a);
            else json.WriteNull("accepted");
            Scenario.WriteRows(json, "board", BoardText.BoardRows(board));
            Scenario.WriteRows(json, "elements", BoardText.ElementRows(board));
            json.WriteNumber("score", state.score);
            json.WriteNumber("limit", board.currentLimit);
            Scenario.WriteCounts(json, "collectedCandies", state.collectedCandies);
            Scenario.WriteCounts(json, "collectedElements", state.collectedElements);
            Scenario.WriteCounts(json, "collectedSpecialBlocks", state.collectedSpecialBlocks);
            Scenario.WriteCounts(json, "collectedCollectables", state.collectedCollectables);
            json.WriteBoolean("destroyedAllChocolates", state.destroyedAllChocolates);
            // Outcome has three states: null while the level runs, true for won, false for lost.
            if (scene.Outcome is { } won) json.WriteString("ended", won ? "won" : "lost");
            else json.WriteNull("ended");
            // Run waits for StarsEarned after a win, but only up to the settle limit; if the award
            // takes longer, "stars" is null on a line that says "won".
            if (scene.Won && scene.StarsEarned is { } stars) json.WriteNumber("stars", stars);
            else json.WriteNull("stars");
        });
    }
}
