/*
 * Gives the command tests a way to run the tool without a new process, capturing exit code and
 * both outputs, and a throwaway folder for its input files.
 */
namespace Kettleburn.Tools.Tests;

/// <summary>Runs the tool in-process and keeps what it printed.</summary>
internal sealed record ToolRun(int ExitCode, string Out, string Err)
{
    /// <summary>
    /// Blank entries are dropped, so the final newline adds none and the last element is the last
    /// line printed.
    /// </summary>
    public string[] OutLines => Out.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    public static ToolRun Of(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CommandLine.Run(args, stdout, stderr);
        return new ToolRun(code, stdout.ToString(), stderr.ToString());
    }
}

/// <summary>A temporary folder for documents under test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kettleburn-tools-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string Write(string relative, string text)
    {
        // The name may hold a subfolder, as in Levels/2.json, which is created first.
        var file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* best effort */ }
    }
}
