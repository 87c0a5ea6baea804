using System.Diagnostics;
using System.Text.Json;

namespace Kettleburn.FrameBench;

/// <summary>One program run's JSON line, with the few figures the comparison reads.</summary>
internal sealed record RunResult(JsonElement Json)
{
    public double FirstFrameMs => Json.GetProperty("firstFrameMs").GetDouble();
    public double PeakMemoryMB => Json.GetProperty("peakMemoryMB").GetDouble();
    public double Frame(string summary, string figure) =>
        Json.TryGetProperty(summary, out var s) && s.ValueKind == JsonValueKind.Object ? s.GetProperty(figure).GetDouble() : double.NaN;
    public double Bytes(string kind, string figure) =>
        Json.GetProperty("allocatedBytesPerFrame").GetProperty(kind) is { ValueKind: JsonValueKind.Object } s ? s.GetProperty(figure).GetDouble() : double.NaN;
}

/// <summary>Starts the programs being compared, each with a fresh or a kept sprite cache.</summary>
internal sealed class Runner(string root, string? game)
{
    /// <summary>The game as it ships: published, compiled ahead for this machine.</summary>
    public string Game => game ?? Path.Combine(Published, "kettleburn");
    /// <summary>The bare window built the same way, so neither start is ahead by its build.</summary>
    public string Bare => Path.Combine(PublishedBare, "bare-window");

    private string Published => Path.Combine(root, "src/Kettleburn.Desktop/bin/Release/published");
    private string PublishedBare => Path.Combine(root, "bench/Kettleburn.BareWindow/bin/Release/published");

    public void Build()
    {
        var os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        var rid = $"{os}-{System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}";
        Run($"publish -c Release -r {rid} --self-contained false -o \"{Published}\" --nologo -v q src/Kettleburn.Desktop");
        Run($"publish -c Release -r {rid} --self-contained false -p:PublishReadyToRun=true -o \"{PublishedBare}\" --nologo -v q bench/Kettleburn.BareWindow");
    }

    private void Run(string dotnetArguments)
    {
        var (code, output) = Start("dotnet", dotnetArguments, null, root);
        if (code != 0) throw new InvalidOperationException($"dotnet {dotnetArguments} failed:\n{output}");
    }

    public RunResult RunBare(double seconds) => Parse(Bare, $"--seconds {seconds}", null);

    public RunResult RunGame(string arguments, string cacheHome, string screenshot) =>
        Parse(Game, $"{arguments} --screenshot {screenshot} --uncapped --silent", cacheHome);

    private static RunResult Parse(string program, string arguments, string? cacheHome)
    {
        var (code, output) = Start(program, arguments, cacheHome);
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        if (code != 0 || line is null) throw new InvalidOperationException($"{program} {arguments} exited {code}:\n{output}");
        return new RunResult(JsonDocument.Parse(line).RootElement.Clone());
    }

    private static (int Code, string Output) Start(string program, string arguments, string? cacheHome, string? folder = null)
    {
        var info = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder ?? "" };
        if (cacheHome is not null)
        {
            info.Environment["XDG_CACHE_HOME"] = cacheHome;
            // Only the game's own cache starts empty: the GL driver keeps its compiled shaders in the machine's
            // cache folder, as it does for the bare window, instead of compiling them anew in every round.
            var machineCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } own
                ? own : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            info.Environment["MESA_SHADER_CACHE_DIR"] = info.Environment["MESA_GLSL_CACHE_DIR"] = Path.Combine(machineCache, "mesa_shader_cache");
        }
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout + stderr.Result);
    }
}
