// Runs the bare window and the game's check mode side by side, several times, and prints how the game's
// start-up, frames, allocations and memory compare: a table, then one JSON line.
// dotnet run -c Release --project bench/Kettleburn.FrameBench [-- --runs N] [--write-doc] [--game OTHER-BUILD/kettleburn]
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kettleburn.FrameBench;

var runs = 5;
// The loop stops one short of the end so that args[i + 1] exists; a final --runs without a number
// is ignored, and of several the last one counts.
for (var i = 0; i < args.Length - 1; i++) if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
var writeDoc = args.Contains("--write-doc");
string? gameExe = null;
for (var i = 0; i < args.Length - 1; i++) if (args[i] == "--game") gameExe = Path.GetFullPath(args[i + 1]);
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("Set DISPLAY to a screen (Xvfb :99 & export DISPLAY=:99).");
    return 2;
}

var root = RepositoryRoot();
var runner = new Runner(root, gameExe);
// Progress goes to standard error, which leaves standard output with just the table and the JSON
// line.
Console.Error.WriteLine("building...");
runner.Build();
var machine = Machine.Describe();
var scratch = Directory.CreateTempSubdirectory("kettleburn-bench-").FullName;
var comparison = new Comparison();
try
{
    for (var run = 0; run < runs; run++)
    {
        Console.Error.WriteLine($"run {run + 1} of {runs}");
        // Each round gets its own cache folder. The first game start finds it empty and is the
        // cold one; the three after it reuse what that start left there, so the order of these
        // calls matters.
        var cache = Path.Combine(scratch, $"cache{run}");
        var shot = Path.Combine(scratch, "shot.png");
        var bare = runner.RunBare(3);
        var cold = runner.RunGame("--level 1 --seconds 0", cache, shot);
        var idle = runner.RunGame("--level 1 --seconds 3", cache, shot);
        var level33 = runner.RunGame("--level 33 --seconds 2 --moves \"3,7>4,7\"", cache, shot);
        var level34 = runner.RunGame("--level 34 --seconds 2 --moves \"4,4>4,5\"", cache, shot);
        comparison.Add(bare, cold, idle, level33, level34);
    }
}
finally
{
    // The caches and the screenshot are removed even when a run throws.
    Directory.Delete(scratch, recursive: true);
}

var table = comparison.Table();
var json = JsonSerializer.Serialize(new { machine, runs, figures = comparison.Figures() });
Console.WriteLine(table);
Console.WriteLine(json);
if (writeDoc) Doc.Write(Path.Combine(root, "docs/performance.md"), machine, runs, table, json);
return 0;

static string RepositoryRoot()
{
    // Walks up from the folder of the built program, not the current directory, until a folder
    // holds the solution file, so the benchmark can be started from anywhere.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Kettleburn.slnx"))) return dir.FullName;
    throw new InvalidOperationException("Run the benchmark from inside the repository.");
}
