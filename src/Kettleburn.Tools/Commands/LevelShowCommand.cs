/*
 * Prints one level document as the JSON of its parsed record. Run insists on exactly one argument,
 * then leaves finding the text to Documents.Resolve and parsing, printing and the exit code to
 * Documents.Show.
 */
using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Commands;

/// <summary>level show FILE: prints a level as the game reads it.</summary>
public sealed class LevelShowCommand : ICommand
{
    public string Name => "level show";
    public string Arguments => "FILE";
    public string Summary => "print a level as the game reads it";

    public string Help => """
        Reads the level FILE (a path, a shipped name such as Levels/12, or just a level number)
        and prints the Level record as indented JSON that is itself a valid level document:
        every field with its value, defaults included, enumerations by name, every cell and
        goal with its "$type". Reading the printed document again gives the same record.
        Members that the reader ignored (a misspelt name) are listed on standard error.
        On a failed load the errors go to standard error and the exit code is 1.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count != 1)
        {
            stderr.WriteLine("usage: level show FILE");
            return CommandLine.UsageError;
        }
        // Expecting a level is what makes a bare number work: for "12", Resolve first tries a file
        // of that name and only then the resource "Levels/12".
        if (Documents.Resolve(args[0], DocumentKind.Level) is not { } source)
        {
            stderr.WriteLine($"{args[0]}: error: no such file or shipped level");
            return CommandLine.Failure;
        }
        return Documents.Show<Level>(source, stdout, stderr);
    }
}
