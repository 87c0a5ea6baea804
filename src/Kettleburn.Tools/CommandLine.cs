/*
 * Turns the arguments of the tools program into one command run and an exit code. Run answers
 * requests for help itself, lets Find pick the command by its name words and hands it the
 * remaining arguments. When nothing matches, Unknown writes a hint and the usage to stderr. The
 * usage text is built from the Commands list, so a new entry there is both runnable and listed.
 */
using Kettleburn.Tools.Commands;

namespace Kettleburn.Tools;

/// <summary>
/// The command dispatcher of kettleburn-tools. A command is named by one or more words
/// ("validate", "level show"); the longest name that matches the first arguments wins and
/// gets the rest. Adding a command is one entry in <see cref="Commands"/>.
/// </summary>
public static class CommandLine
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int UsageError = 2;

    public static IReadOnlyList<ICommand> Commands { get; } =
    [
        new ValidateCommand(),
        new LevelShowCommand(),
        new ConfigShowCommand(),
        new MatchesCommand(),
        new PlayCommand(),
        new SimulateCommand(),
        new PrefsShowCommand(),
        new PrefsSetCommand(),
    ];

    private static readonly string[] HelpFlags = ["--help", "-h", "-?"];

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count == 0)
        {
            WriteUsage(stderr);
            return UsageError;
        }
        // "help" and the flags count here only as the first argument. Words after them name the
        // command to explain, and words beyond a matching name are ignored.
        if (HelpFlags.Contains(args[0]) || args[0] == "help")
        {
            var topic = args.Skip(1).ToList();
            if (topic.Count == 0)
            {
                WriteUsage(stdout);
                return Success;
            }
            if (Find(topic, out var helped, out _) is { } command)
            {
                WriteCommandHelp(command, stdout);
                return Success;
            }
            return Unknown(topic, stderr);
        }
        if (Find(args, out var wordCount, out _) is not { } found)
            return Unknown(args, stderr);

        var rest = args.Skip(wordCount).ToList();
        // A help flag anywhere after the command name wins, and the command does not run, even if
        // the flag was meant as a value.
        if (rest.Any(HelpFlags.Contains))
        {
            WriteCommandHelp(found, stdout);
            return Success;
        }
        // File errors become a one-line message and exit code 1; other exceptions pass through to
        // the caller.
        try
        {
            return found.Run(rest, stdout, stderr);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{found.Name}: {e.Message}");
            return Failure;
        }
    }

    /// <summary>The command whose name words start the arguments, the longest first.</summary>
    public static ICommand? Find(IReadOnlyList<string> args, out int wordCount, out IReadOnlyList<ICommand> partialMatches)
    {
        ICommand? best = null;
        wordCount = 0;
        foreach (var command in Commands)
        {
            var words = command.Name.Split(' ');
            // The length test comes first because it keeps args[i] within range. Requiring more
            // words than the best so far lets "level show" beat a command named "level", whatever
            // their order in the list; of two equal names the earlier stays.
            if (words.Length <= args.Count && words.Length > wordCount && words.Select((w, i) => w == args[i]).All(m => m))
            {
                best = command;
                wordCount = words.Length;
            }
        }
        // Filled only when no command matched, with those that share the first word: "level" alone
        // suggests "level show".
        partialMatches = best is null && args.Count > 0
            ? Commands.Where(c => c.Name.Split(' ')[0] == args[0]).ToList()
            : [];
        return best;
    }

    /// <summary>
    /// Needs at least one argument, because it reads args[0]; Run deals with empty lists before
    /// calling it.
    /// </summary>
    private static int Unknown(IReadOnlyList<string> args, TextWriter stderr)
    {
        Find(args, out _, out var partial);
        if (partial.Count > 0)
            stderr.WriteLine($"'{string.Join(' ', args)}' is not a command; did you mean: {string.Join(", ", partial.Select(c => c.Name))}?");
        else
            stderr.WriteLine($"unknown command '{args[0]}'");
        stderr.WriteLine();
        WriteUsage(stderr);
        return UsageError;
    }

    public static void WriteUsage(TextWriter output)
    {
        output.WriteLine("kettleburn-tools: tools for Kettleburn level designers");
        output.WriteLine();
        output.WriteLine("usage: dotnet run --project src/Kettleburn.Tools -- <command> [arguments]");
        output.WriteLine();
        output.WriteLine("commands:");
        // The longest signature plus two spaces sets the column: if it has 20 characters, each
        // summary starts 22 after the indent.
        var width = Commands.Max(c => Signature(c).Length) + 2;
        foreach (var command in Commands)
            output.WriteLine("  " + Signature(command).PadRight(width) + command.Summary);
        output.WriteLine();
        output.WriteLine("'<command> --help' explains a command. Exit codes: 0 success, 1 a document failed, 2 wrong usage.");
    }

    public static void WriteCommandHelp(ICommand command, TextWriter output)
    {
        output.WriteLine("usage: " + Signature(command));
        output.WriteLine();
        output.WriteLine(command.Help.TrimEnd());
    }

    /// <summary>
    /// A command without arguments gets no trailing space.
    /// </summary>
    private static string Signature(ICommand command) =>
        command.Arguments.Length == 0 ? command.Name : command.Name + " " + command.Arguments;
}
