/*
 * Prints one configuration document as the JSON of its parsed record. Run settles which name to
 * use and reports one that leads nowhere; Documents.Resolve turns the name into text, and
 * Documents.Show parses it, writes the record and supplies the exit code.
 */
using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Commands;

/// <summary>config show [FILE]: prints a game configuration as the game reads it.</summary>
public sealed class ConfigShowCommand : ICommand
{
    public string Name => "config show";
    public string Arguments => "[FILE]";
    public string Summary => "print a game configuration as the game reads it (default: the shipped one)";

    public string Help => """
        Reads the configuration FILE (default: the shipped game_configuration) and prints the
        GameConfiguration record as indented JSON that is itself a valid configuration
        document: every field with its value, defaults included (the default daily bonus and
        wheel items a short document keeps, the default booster prices), enumerations by name,
        every score override with its "$type". Reading it again gives the same record.
        On a failed load the errors go to standard error and the exit code is 1.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count > 1)
        {
            stderr.WriteLine("usage: config show [FILE]");
            return CommandLine.UsageError;
        }
        var argument = args.Count == 1 ? args[0] : Documents.ConfigurationName;
        if (Documents.Resolve(argument, DocumentKind.Configuration) is not { } source)
        {
            stderr.WriteLine($"{argument}: error: no such file or shipped document");
            return CommandLine.Failure;
        }
        // The type argument, not source.Kind, decides how the text is parsed. Show gives Failure
        // only when no record comes out; ignored members are warned about on stderr and still end
        // in Success.
        return Documents.Show<GameConfiguration>(source, stdout, stderr);
    }
}
