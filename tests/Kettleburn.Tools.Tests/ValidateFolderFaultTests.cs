/*
 * Runs the command-line tool through ToolRun against input that could make it hang or do huge
 * work, and checks that it exits with a clear refusal. The file tests build pipes, device links,
 * loops or oversized text in their own TempFolder, while the wait test passes only arguments.
 * Throughout, exit code 1 goes with a refused document and 2 with refused arguments. The two tests
 * that need mkfifo return at once on Windows and so pass there without checking anything.
 */
namespace Kettleburn.Tools.Tests;

/// <summary>A folder handed to validate may hold anything: each entry is read once, as a modest regular file, or refused.</summary>
public class ValidateFolderFaultTests
{
    /// <summary>
    /// The replacement matches exact text, spacing included; if the level file were written
    /// differently, the id would silently stay 1.
    /// </summary>
    private static string Level(int id) => File.ReadAllText(Path.Combine(Kettleburn.Engine.TextResources.Root, "Levels", "1.json"))
        .Replace("\"id\": 1,", $"\"id\": {id},");

    private static void Link(string link, string target) => File.CreateSymbolicLink(link, target);

    [Fact]
    public void Pipes_devices_links_and_loops_end_quickly_each_file_counted_once()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var real = folder.Write("sub/1.json", Level(1));
        Link(Path.Combine(folder.Path, "again.json"), real);
        // The target is relative to sub, so the link leads back to the folder itself, and a walk
        // that followed it blindly would never finish.
        Directory.CreateSymbolicLink(Path.Combine(folder.Path, "sub", "loop"), "..");
        Link(Path.Combine(folder.Path, "zero.json"), "/dev/zero");
        Link(Path.Combine(folder.Path, "random.json"), "/dev/urandom");
        // Waiting for mkfifo ensures the pipe exists before validate lists the folder. Nothing
        // ever writes to it, so a plain blocking open for reading would hang.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(folder.Path, "pipe.json"))) mkfifo.WaitForExit();
        // 2 << 20 is 2,097,152 spaces, twice the 1 MB limit.
        File.WriteAllText(Path.Combine(folder.Path, "huge.json"), new string(' ', 2 << 20));

        var run = ToolRun.Of("validate", folder.Path);

        Assert.Equal(1, run.ExitCode);
        Assert.Single(run.OutLines, l => l.EndsWith(": ok", StringComparison.Ordinal)); // 1.json, through whichever name
        Assert.Contains(run.OutLines, l => l.StartsWith(Path.Combine(folder.Path, "zero.json") + ": error: (document):") && l.Contains("not a regular file"));
        Assert.Contains(run.OutLines, l => l.StartsWith(Path.Combine(folder.Path, "random.json") + ": error:") && l.Contains("not a regular file"));
        Assert.Contains(run.OutLines, l => l.StartsWith(Path.Combine(folder.Path, "pipe.json") + ": error:") && l.Contains("not a regular file"));
        Assert.Contains(run.OutLines, l => l.StartsWith(Path.Combine(folder.Path, "huge.json") + ": error:") && l.Contains("larger than 1 MB"));
        // The five are 1.json, zero, random, pipe and huge; again.json and the loop add nothing,
        // and all but 1.json fail.
        Assert.Equal("5 documents checked, 4 failed", run.OutLines[^1]);
    }

    [Fact]
    public void A_pipe_named_on_the_command_line_is_refused_not_waited_on()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var pipe = Path.Combine(folder.Path, "7.json");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
        var validate = ToolRun.Of("validate", pipe);
        Assert.Equal(1, validate.ExitCode);
        Assert.Contains("not a regular file", validate.Out);
        var show = ToolRun.Of("level", "show", pipe);
        Assert.Equal(1, show.ExitCode);
        // The same refusal is looked for on standard error here, whereas validate reports it on
        // standard output.
        Assert.Contains("not a regular file", show.Err);
    }

    [Theory]
    [InlineData("matches")]
    [InlineData("play")]
    public void A_fruit_goal_of_two_billion_is_refused_before_a_board_is_built(string command)
    {
        using var folder = new TempFolder();
        var text = Level(1);
        var goals = text.IndexOf("\"goals\"", StringComparison.Ordinal);
        var end = text.IndexOf(']', goals);
        // Replaces the goals up to the first closing bracket after the key; text[end..] still
        // starts with that bracket, so the array stays closed. The amount is int.MaxValue, which
        // fits an int, so only a range check can refuse it.
        text = text[..goals] + "\"goals\": [ { \"$type\": \"Kettleburn.Game.Common.CollectCollectableGoal\", \"collectableType\": \"Cherry\", \"amount\": 2147483647 } " + text[end..];
        var file = folder.Write("1.json", text);
        var run = command == "play" ? ToolRun.Of("play", file, "--moves", "0,0>1,0") : ToolRun.Of("matches", file);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("goals[0].amount", run.Err);
        Assert.Contains("at most 9999", run.Err);
    }

    [Theory]
    [InlineData("wait Infinity", "is not a wait")]
    [InlineData("wait 1e308", "is not a wait")]
    [InlineData("wait 100000", "the waits add up to more than 3600 simulated seconds")]
    [InlineData("wait 3000;0,0>1,0;wait 601", "the waits add up to more than 3600 simulated seconds")]
    public void Play_refuses_waits_without_bound_before_it_simulates_anything(string moves, string message)
    {
        // Each wait in 3000 plus 601 is under the limit, but the sum of 3601 is over it, so the
        // check must add across moves.
        var run = ToolRun.Of("play", "1", "--moves", moves);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Err);
        Assert.Empty(run.Out);
    }
}
