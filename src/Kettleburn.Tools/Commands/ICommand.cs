namespace Kettleburn.Tools.Commands;

/// <summary>One command of kettleburn-tools, registered in <see cref="CommandLine.Commands"/>.</summary>
public interface ICommand
{
    /// <summary>The words that name the command, separated by one blank ("level show").</summary>
    string Name { get; }

    /// <summary>The arguments in usage form ("FILE", "[FILE|DIR ...]").</summary>
    string Arguments { get; }

    /// <summary>One line for the command list.</summary>
    string Summary { get; }

    /// <summary>The text of '<command> --help'.</summary>
    string Help { get; }

    /// <summary>Runs the command with the arguments after its name; returns the exit code.</summary>
    int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr);
}
