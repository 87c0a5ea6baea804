/*
 * Holds the steps that the board-playing commands share. A command calls TryParse for its options,
 * LoadLevel to find and check the level, Start to build the board, and then WriteLine for each
 * line of output, with a body that may use WriteRows, WriteCell and WriteCounts. TryParse and
 * LoadLevel print their own messages to stderr, so a caller only has to choose the exit code.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Commands;

/// <summary>What the scenario commands share: their options, the level and the JSON they print.</summary>
internal static class Scenario
{
    public const int DefaultSeed = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>Reads FILE and --seed (and --moves when asked for); false with a message on stderr when they are wrong.</summary>
    public static bool TryParse(string command, IReadOnlyList<string> args, bool wantsMoves, TextWriter stderr,
        out string file, out int seed, out string? moves) => TryParse(command, args, wantsMoves, stderr, out file, out seed, out moves, out _);

    /// <summary>The same, with --clock ISO-8601: the wall clock (lives) starts there and moves with the game clock.</summary>
    public static bool TryParse(string command, IReadOnlyList<string> args, bool wantsMoves, TextWriter stderr,
        out string file, out int seed, out string? moves, out DateTimeOffset? clock)
    {
        // The out values get their defaults first because any check below may return early; they
        // count only when the result is true.
        file = "";
        seed = DefaultSeed;
        moves = null;
        clock = null;
        string? fileArg = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--clock")
            {
                if (i + 1 >= args.Count) return Fail(stderr, command, "--clock needs a value");
                var text = args[++i];
                if (!Kettleburn.Engine.EngineClock.TryParseMoment(text, out var moment))
                    return Fail(stderr, command, $"--clock takes an ISO-8601 moment such as 2026-12-24T08:00:00Z, not '{text}'");
                clock = moment;
            }
            else if (arg == "--seed" || (wantsMoves && arg == "--moves"))
            {
                if (i + 1 >= args.Count)
                    return Fail(stderr, command, $"{arg} needs a value");
                // The next argument is taken as the value whatever it looks like, so "--seed -3"
                // works. A repeated option keeps its last value.
                var value = args[++i];
                if (arg == "--moves") moves = value;
                else if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
                    return Fail(stderr, command, $"--seed takes a whole number, not '{value}'");
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal))
                return Fail(stderr, command, $"unknown option '{arg}'");
            else if (fileArg is null) fileArg = arg;
            else return Fail(stderr, command, $"unexpected argument '{arg}'");
        }
        // Missing arguments can be judged only after the loop, since FILE and the options may come
        // in any order.
        if (fileArg is null) return Fail(stderr, command, "FILE is missing");
        if (wantsMoves && moves is null) return Fail(stderr, command, "--moves is missing");
        file = fileArg;
        return true;
    }

    /// <summary>
    /// Returns false so that a caller can report and leave in a single return statement.
    /// </summary>
    private static bool Fail(TextWriter stderr, string command, string message)
    {
        stderr.WriteLine($"{command}: {message}");
        return false;
    }

    /// <summary>The level's text, after reading and checking it; null with the errors on stderr.</summary>
    public static DocumentSource? LoadLevel(string file, TextWriter stderr)
    {
        if (Documents.Resolve(file, DocumentKind.Level) is not { } source)
        {
            stderr.WriteLine($"{file}: error: no such file or shipped level");
            return null;
        }
        // Only errors refuse a level; one that has nothing but warnings is returned for play, and
        // those warnings are not printed here.
        var check = Documents.Check(source);
        if (!check.Failed) return source;
        foreach (var error in check.Errors)
            stderr.WriteLine($"{source.Name}: error: {error}");
        return null;
    }

    /// <summary>
    /// A start moment is wrapped in a callback that sets the world's wall clock running from it;
    /// with no moment, null is passed and no clock is set.
    /// </summary>
    public static HeadlessBoard Start(DocumentSource source, int seed, DateTimeOffset? clock = null) =>
        HeadlessBoard.Start(source.Text, seed, source.Name, worldSetup: clock is { } start ? w => w.Time.RunWallClockFrom(start) : null);

    /// <summary>Writes one JSON object on one line.</summary>
    public static void WriteLine(TextWriter output, Action<Utf8JsonWriter> body)
    {
        // The line is built in memory and handed to the output whole, so a body that throws leaves
        // no broken line behind. The body writes only properties, as the enclosing object is
        // opened and closed here.
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            body(json);
            json.WriteEndObject();
        }
        // The buffer is read only after the writer's using block has ended, because disposing the
        // writer flushes what it still holds.
        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    public static void WriteRows(Utf8JsonWriter json, string name, IEnumerable<string> rows)
    {
        json.WriteStartArray(name);
        foreach (var row in rows) json.WriteStringValue(row);
        json.WriteEndArray();
    }

    /// <summary>
    /// Tiles are numbered row by row, so on a board 9 wide index 21 gives x = 21 % 9 = 3 and y = 21
    /// / 9 = 2. A tile the board does not find has a negative index, and its own x and y are used
    /// instead.
    /// </summary>
    public static void WriteCell(Utf8JsonWriter json, GameBoard board, Tile tile)
    {
        var index = board.IndexOfTile(tile);
        var (x, y) = index >= 0 ? (index % board.level.width, index / board.level.width) : (tile.x, tile.y);
        json.WriteStartArray();
        json.WriteNumberValue(x);
        json.WriteNumberValue(y);
        json.WriteEndArray();
    }

    /// <summary>
    /// Goes through the enumeration, not the dictionary, so each named value is written, with 0
    /// where nothing was counted, and the keys keep the same order from line to line.
    /// </summary>
    public static void WriteCounts<T>(Utf8JsonWriter json, string name, Dictionary<T, int> counts) where T : struct, Enum
    {
        json.WriteStartObject(name);
        foreach (var key in Enum.GetValues<T>())
            json.WriteNumber(key.ToString(), counts.GetValueOrDefault(key));
        json.WriteEndObject();
    }
}
