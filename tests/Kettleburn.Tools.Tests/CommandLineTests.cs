/*
 * Checks how the first words of a command line select a command, and how help and misuse are
 * reported. Tests that go through ToolRun.Of look at the exit code and both output streams: help
 * gives 0 and standard output, misuse gives 2 and standard error. The remaining tests ask
 * CommandLine itself, through Find and its Commands list.
 */
using Kettleburn.Tools.Commands;

namespace Kettleburn.Tools.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    public void HelpListsEveryCommand(string flag)
    {
        var run = ToolRun.Of(flag);
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Err);
        // Loops over the live list, so a newly added command is covered without a change here.
        foreach (var command in CommandLine.Commands)
            Assert.Contains(command.Name, run.Out);
        Assert.Contains("validate [FILE|DIR ...]", run.Out);
        Assert.Contains("level show FILE", run.Out);
    }

    [Fact]
    public void NoArgumentsPrintsUsageToStandardErrorWithCode2()
    {
        var run = ToolRun.Of();
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage:", run.Err);
        Assert.Empty(run.Out);
    }

    /// <summary>
    /// "show" ends the names of real commands but begins none, so it is as unknown as an invented
    /// word.
    /// </summary>
    [Theory]
    [InlineData("frobnicate")]
    [InlineData("show")]
    public void UnknownCommandsFailWithCode2(string word)
    {
        var run = ToolRun.Of(word);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"unknown command '{word}'", run.Err);
    }

    [Fact]
    public void AFirstWordAloneSuggestsTheCommands()
    {
        var run = ToolRun.Of("level");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("did you mean: level show", run.Err);
    }

    [Theory]
    [InlineData("validate", "--help")]
    [InlineData("level", "show", "--help")]
    [InlineData("help", "config", "show")]
    [InlineData("config", "show", "some.json", "-h")]
    public void CommandHelp(params string[] args)
    {
        var run = ToolRun.Of(args);
        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("usage: ", run.Out);
    }

    [Fact]
    public void TheLongestNameWinsAndGetsTheRest()
    {
        // Two words form the name "level show", so "3" is left over as the command's argument.
        // With "level" alone nothing is found, and the commands that begin with it come back in
        // the last out parameter.
        var found = CommandLine.Find(["level", "show", "3"], out var words, out _);
        Assert.IsType<LevelShowCommand>(found);
        Assert.Equal(2, words);
        Assert.Null(CommandLine.Find(["level"], out _, out var partial));
        Assert.Single(partial);
    }

    [Fact]
    public void CommandNamesAreUniqueAndDescribed()
    {
        Assert.Equal(CommandLine.Commands.Count, CommandLine.Commands.Select(c => c.Name).Distinct().Count());
        Assert.All(CommandLine.Commands, c =>
        {
            Assert.False(string.IsNullOrWhiteSpace(c.Summary));
            Assert.False(string.IsNullOrWhiteSpace(c.Help));
            Assert.DoesNotContain("  ", c.Name);
        });
    }
}
