using System.Diagnostics;
using System.Text.Json;

namespace Kettleburn.Desktop.Tests;

/// <summary>The built game in check mode, as a process of its own: its screenshot in a folder, its report on standard output.</summary>
internal static class CheckProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>Runs a check that must end well, and gives its report; <paramref name="png"/> is where the picture goes.</summary>
    public static (JsonElement Report, string Stderr) Run(string folder, string png, string arguments)
    {
        var (report, stderr, _) = RunWithOutput(folder, png, arguments);
        return (report, stderr);
    }

    /// <summary>The same, also giving what the run printed besides its report; <paramref name="silent"/> false opens the sound device.</summary>
    public static (JsonElement Report, string Stderr, string Stdout) RunWithOutput(string folder, string png, string arguments, bool silent = true,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "kettleburn.dll");
        var start = new ProcessStartInfo("dotnet", $"\"{app}\" --screenshot \"{png}\" {(silent ? "--silent " : "")}{arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the check run did not end");
        }
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {stderr.Result}");
        var line = stdout.Result.Split('\n').Last(l => l.StartsWith('{'));
        return (JsonDocument.Parse(line).RootElement.Clone(), stderr.Result, stdout.Result);
    }
}
