using System.Globalization;

namespace Kettleburn.Desktop;

/// <summary>
/// With KETTLEBURN_MEMORY_LOG=1, a line on stderr at each stage of a start: the process's resident memory
/// by kind and the managed heap, to see where the megabytes above a bare window go.
/// </summary>
internal static class MemoryLog
{
    public const string Variable = "KETTLEBURN_MEMORY_LOG";

    public static bool Enabled { get; } = Environment.GetEnvironmentVariable(Variable) is "1" or "true";

    private static readonly long started = Environment.TickCount64;

    public static void Stage(string name)
    {
        if (!Enabled) return;
        Console.Error.WriteLine(Line(name, File.Exists("/proc/self/status") ? File.ReadAllLines("/proc/self/status") : []));
    }

    /// <summary>The kinds of resident memory the kernel counts, in MB, and the managed heap beside them.</summary>
    internal static string Line(string name, IEnumerable<string> status)
    {
        var kernel = string.Join(' ', status
            .Where(l => l.StartsWith("VmHWM:") || l.StartsWith("VmRSS:") || l.StartsWith("Rss"))
            .Select(l => l.Split(':', 2) is [var key, var value] && long.TryParse(value.Trim().Split(' ')[0], out var kb)
                ? string.Create(CultureInfo.InvariantCulture, $"{key}={kb / 1024.0:0.0}") : null)
            .Where(s => s is not null));
        var gc = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"[memory] {Environment.TickCount64 - started,6} ms {name,-22} {kernel} heap={GC.GetTotalMemory(false) / 1048576.0:0.0} committed={gc.TotalCommittedBytes / 1048576.0:0.0} gcs={GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
    }
}
