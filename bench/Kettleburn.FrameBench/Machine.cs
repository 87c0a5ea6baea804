/*
 * Describes the machine a benchmark ran on and writes the results into a Markdown document.
 * Machine.Describe builds a one-line summary from /proc, where it exists, and the runtime's
 * environment. Doc.Write takes such a line with the finished table and JSON, wraps them between
 * two marker comments, and swaps that block for the one already in the document.
 */
using System.Text;

namespace Kettleburn.FrameBench;

/// <summary>What the figures were measured on, and how busy it was.</summary>
internal static class Machine
{
    public static string Describe()
    {
        // The split stops at the first colon, so a colon inside the model name is kept. Without
        // the file or a matching line the result is null, shown as "unknown CPU".
        var cpu = File.Exists("/proc/cpuinfo")
            ? File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name"))?.Split(':', 2)[1].Trim()
            : null;
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        return $"{cpu ?? "unknown CPU"}, {Environment.ProcessorCount} threads, {Environment.OSVersion}, .NET {Environment.Version}, DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}, load average {load} at start";
    }
}

/// <summary>Keeps the latest output in the repository's performance notes, leaving the notes written by hand alone.</summary>
internal static class Doc
{
    /// <summary>
    /// Both markers are also how the next run finds its block. If their text changes, an existing
    /// document no longer matches and gets a second introduction and block in front.
    /// </summary>
    private const string Begin = "<!-- latest run: written by the frame benchmark -->";
    private const string End = "<!-- end of latest run -->";

    public static void Write(string path, string machine, int runs, string table, string json)
    {
        var latest = LatestRun(machine, runs, table, json);
        var old = File.Exists(path) ? File.ReadAllText(path) : "";
        int from = old.IndexOf(Begin, StringComparison.Ordinal), to = old.IndexOf(End, StringComparison.Ordinal);
        // With both markers in order, the text before and after the block is kept as it is.
        // Otherwise the introduction and the new block go first and the whole old text follows.
        var text = from >= 0 && to > from
            ? old[..from] + latest + old[(to + End.Length)..]
            : Intro() + latest + (old.Length > 0 ? Environment.NewLine + old : "");
        File.WriteAllText(path, text);
    }

    private static string Intro()
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Performance");
        sb.AppendLine();
        sb.AppendLine("The frame benchmark runs a bare Raylib window (`bench/Kettleburn.BareWindow`: 540 x 960, 4x MSAA,");
        sb.AppendLine("81 textured quads and three lines of text a frame) and the game's check mode side by side, uncapped,");
        sb.AppendLine("several times, and compares them. Ratios are medians of the per-run ratios, so the machine's other");
        sb.AppendLine("work mostly cancels out. The game's second start finds its sprites and font in the cache folder.");
        sb.AppendLine();
        sb.AppendLine("```");
        sb.AppendLine("DISPLAY=:99 dotnet run -c Release --project bench/Kettleburn.FrameBench -- --runs 5 --write-doc");
        sb.AppendLine("```");
        sb.AppendLine();
        return sb.ToString();
    }

    private static string LatestRun(string machine, int runs, string table, string json)
    {
        var sb = new StringBuilder();
        sb.AppendLine(Begin);
        sb.AppendLine($"Latest run ({DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {runs} runs) on {machine}:");
        sb.AppendLine();
        sb.Append(table);
        sb.AppendLine();
        sb.AppendLine("```json");
        sb.AppendLine(json);
        sb.AppendLine("```");
        // No line break follows the end marker: the text after the old block brings its own, so
        // repeated runs don't pile up blank lines.
        sb.Append(End);
        return sb.ToString();
    }
}
