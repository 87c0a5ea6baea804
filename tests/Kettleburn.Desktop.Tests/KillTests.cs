using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Kettleburn.Desktop.Tests;

/// <summary>
/// The real game killed outright (kill -9) at random moments of a scripted win, again and again on one
/// save file: after every kill the file reads whole and no saved progress has gone back. CI runs a few
/// kills; set KETTLEBURN_KILL_RUNS for more.
/// </summary>
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-kill-").FullName;
    private string PrefsFile => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static int Runs => int.TryParse(Environment.GetEnvironmentVariable("KETTLEBURN_KILL_RUNS"), out var n) && n > 0 ? n : 8;

    /// <summary>Values that only ever grow while this script plays (lives do not: a level started costs one if left).</summary>
    private static bool OnlyGrows(string key) =>
        key is "next_level" or "num_coins" || key.StartsWith("level_stars_", StringComparison.Ordinal) || key.StartsWith("level_score_", StringComparison.Ordinal);

    [WindowFact]
    public void Killed_at_any_moment_the_game_leaves_a_whole_save_and_never_loses_progress()
    {
        var level = AwardLevel();
        var random = new Random(Environment.TickCount);
        var saved = new Dictionary<string, int>();
        var midAward = 0;
        var killed = 0;
        for (var run = 0; run <= Runs; run++)
        {
            var last = run == Runs; // the last run plays to the end, and its start clears what the kills left
            var killAt = last ? (double?)null : 0.3 + random.NextDouble() * 7;
            var (log, exitedBeforeKill) = Play(level, seed: 1 + run, killAt);
            if (killAt is not null && !exitedBeforeKill) killed++;

            var now = ReadWhole(PrefsFile);
            foreach (var (key, value) in saved)
                Assert.True(now.GetValueOrDefault(key) >= value, $"run {run} (killed at {killAt:0.00} s): {key} went from {value} to {now.GetValueOrDefault(key)}");
            foreach (var (key, value) in now) if (OnlyGrows(key)) saved[key] = value;

            // Won, its moves still being turned into candies: the win is already on disk.
            if (log.TryGetValue("solved", out var solvedAt) && !log.ContainsKey("Won level") && killAt - solvedAt > 0.3)
            {
                midAward++;
                Assert.True(now.GetValueOrDefault("level_stars_1") >= 1, $"run {run}: killed {killAt - solvedAt:0.00} s into the award, the stars are lost");
                Assert.True(now.GetValueOrDefault("next_level") >= 2);
            }
            Assert.Empty(Directory.GetFiles(folder, "preferences.json.damaged-*"));
            Assert.True(Directory.GetFiles(folder, "*.tmp").Length <= 1, "temporaries pile up beside the save");
        }
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.True(saved.GetValueOrDefault("level_stars_1") >= 1, "no run ever won");
        output.WriteLine($"{Runs} runs, {killed} killed mid-run, {midAward} of them during the award");
    }

    /// <summary>A small level won by its first move with 13 moves left to turn into candies: several seconds of award.</summary>
    private string AwardLevel()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "docs", "screenshots", "levels", "win.json"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var text = File.ReadAllText(Path.Combine(dir.FullName, "docs", "screenshots", "levels", "win.json"));
        var level = JsonNode.Parse(text, documentOptions: new() { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        level["limit"] = 14;
        level["awardSpecialCandies"] = true;
        level["goals"] = JsonNode.Parse("""[{ "$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 60 }]""");
        var path = Path.Combine(folder, "award.json");
        File.WriteAllText(path, level.ToJsonString());
        return path;
    }

    /// <summary>Plays the win, killing the process <paramref name="killAt"/> seconds after its start; the log lines seen, by when.</summary>
    private (Dictionary<string, double> Log, bool ExitedBeforeKill) Play(string level, int seed, double? killAt)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "kettleburn.dll");
        var shot = Path.Combine(folder, "shot.png");
        var seconds = (killAt is { } k ? k + 5 : 3).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        var start = new ProcessStartInfo("dotnet",
            $"\"{app}\" --level-file \"{level}\" --seed {seed} --screenshot \"{shot}\" --seconds {seconds} --silent --prefs-file \"{PrefsFile}\" --moves \"2,1>2,0\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        var clock = Stopwatch.StartNew();
        var seen = new Dictionary<string, double>();
        using var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (seen)
                foreach (var mark in new[] { "solved", "Won level" })
                    if (e.Data.Contains(mark, StringComparison.Ordinal)) seen.TryAdd(mark, clock.Elapsed.TotalSeconds);
        };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var exited = false;
        if (killAt is { } at)
        {
            exited = process.WaitForExit(TimeSpan.FromSeconds(at));
            if (!exited) process.Kill(entireProcessTree: false); // SIGKILL: no handler, no save at exit
        }
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end");
        process.WaitForExit();
        // A run that ended on its own, before its kill, must have ended well.
        if (killAt is null || exited) Assert.True(process.ExitCode == 0, $"the game exited with {process.ExitCode} after {clock.Elapsed.TotalSeconds:0.0} s");
        lock (seen) return (new Dictionary<string, double>(seen), exited);
    }

    /// <summary>The save must read as one object of whole numbers and texts, as the game writes it.</summary>
    private static Dictionary<string, int> ReadWhole(string path)
    {
        var numbers = new Dictionary<string, int>();
        if (!File.Exists(path)) return numbers;
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind == JsonValueKind.String) continue;
            Assert.True(member.Value.TryGetInt32(out var value), $"{member.Name} is neither a whole number nor a text");
            numbers[member.Name] = value;
        }
        return numbers;
    }
}
