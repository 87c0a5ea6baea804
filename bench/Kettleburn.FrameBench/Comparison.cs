/*
 * Collects the results of each benchmark round and reduces them to one row per figure: the game's
 * value, the bare window's and their ratio. Add stores the five results of a round as a RunSet,
 * and the figures list says how to read both sides out of such a set. Table and Figures each
 * compute the medians afresh from the stored runs, the first for a Markdown table and the second
 * for JSON, so both are called after the last Add. NaN stands for "no value" throughout and
 * becomes an empty cell in the table and null in the JSON.
 */
using System.Globalization;
using System.Text;

namespace Kettleburn.FrameBench;

/// <summary>
/// The game's figures against the bare window's from the same run. Each ratio is the median of the per-run
/// ratios, so a run slowed by the machine's other work slows both sides and cancels out.
/// </summary>
internal sealed class Comparison
{
    /// <summary>
    /// The bare window reports no busy frames, so the game's busy frame times are set against its
    /// idle ones. Where a figure has no bare counterpart the second function returns NaN, which
    /// leaves the bare and ratio columns empty.
    /// </summary>
    private readonly List<Figure> figures =
    [
        new("start to first frame, first start (ms)", r => r.Cold.FirstFrameMs, r => r.Bare.FirstFrameMs),
        new("start to first frame, second start (ms)", r => r.Idle.FirstFrameMs, r => r.Bare.FirstFrameMs),
        new("idle frame p50, level 1 (ms)", r => r.Idle.Frame("idleFrameMs", "p50"), r => r.Bare.Frame("idleFrameMs", "p50")),
        new("idle frame p95, level 1 (ms)", r => r.Idle.Frame("idleFrameMs", "p95"), r => r.Bare.Frame("idleFrameMs", "p95")),
        new("busy frame p50, level 33 combo (ms)", r => r.Level33.Frame("busyFrameMs", "p50"), r => r.Bare.Frame("idleFrameMs", "p50")),
        new("busy frame p95, level 33 combo (ms)", r => r.Level33.Frame("busyFrameMs", "p95"), r => r.Bare.Frame("idleFrameMs", "p95")),
        new("busy frame p50, level 34 combo (ms)", r => r.Level34.Frame("busyFrameMs", "p50"), r => r.Bare.Frame("idleFrameMs", "p50")),
        new("busy frame p95, level 34 combo (ms)", r => r.Level34.Frame("busyFrameMs", "p95"), r => r.Bare.Frame("idleFrameMs", "p95")),
        new("busy frame max, level 34 combo (ms)", r => r.Level34.Frame("busyFrameMs", "max"), r => r.Bare.Frame("idleFrameMs", "max")),
        new("busy frames over 16.7 ms, level 34", r => r.Level34.Json.GetProperty("busyFramesOver16ms").GetDouble(), _ => double.NaN),
        new("bytes allocated per idle frame, p50", r => r.Idle.Bytes("idle", "p50"), r => r.Bare.Bytes("idle", "p50")),
        new("bytes allocated per idle frame, max", r => r.Idle.Bytes("idle", "max"), r => r.Bare.Bytes("idle", "max")),
        new("bytes allocated per busy frame, p50 (level 34)", r => r.Level34.Bytes("busy", "p50"), _ => double.NaN),
        new("bytes allocated per busy frame, max (level 34)", r => r.Level34.Bytes("busy", "max"), _ => double.NaN),
        new("peak memory, level 34 (MB)", r => r.Level34.PeakMemoryMB, r => r.Bare.PeakMemoryMB),
    ];

    private readonly List<RunSet> runs = new();

    public void Add(RunResult bare, RunResult cold, RunResult idle, RunResult level33, RunResult level34) =>
        runs.Add(new RunSet(bare, cold, idle, level33, level34));

    public string Table()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| figure | the game | bare window | ratio |");
        sb.AppendLine("|---|---:|---:|---:|");
        foreach (var f in figures)
        {
            var (game, bare, ratio) = f.Medians(runs);
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {f.Name} | {Show(game)} | {Show(bare)} | {(double.IsNaN(ratio) ? "" : ratio.ToString("0.00", CultureInfo.InvariantCulture) + " x")} |");
        }
        return sb.ToString();
    }

    public object Figures() => figures.Select(f =>
    {
        var (game, bare, ratio) = f.Medians(runs);
        return new { name = f.Name, game = Finite(game), bare = Finite(bare), ratio = Finite(ratio) };
    }).ToList();

    /// <summary>
    /// System.Text.Json refuses NaN and infinity by default, so both must turn into null before the
    /// figures are serialized.
    /// </summary>
    private static double? Finite(double v) => double.IsFinite(v) ? Math.Round(v, 3) : null;

    private static string Show(double v) => double.IsNaN(v) ? "" : v.ToString(v >= 100 ? "0" : "0.00", CultureInfo.InvariantCulture);

    internal sealed record RunSet(RunResult Bare, RunResult Cold, RunResult Idle, RunResult Level33, RunResult Level34);

    private sealed record Figure(string Name, Func<RunSet, double> Game, Func<RunSet, double> Bare)
    {
        /// <summary>
        /// The ratio is taken within each run before the median, so it need not equal the two
        /// medians divided. With game 2, 6, 4 and bare 1, 3, 4 the ratios are 2, 2, 1 and the
        /// result is 2, while the medians 4 and 3 would give 1.33. A run whose bare value is zero
        /// or NaN has no finite ratio and is left out.
        /// </summary>
        public (double Game, double Bare, double Ratio) Medians(List<RunSet> runs) => (
            Median(runs.Select(Game)),
            Median(runs.Select(Bare)),
            Median(runs.Select(r => Game(r) / Bare(r)).Where(double.IsFinite)));
    }

    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        // An even count takes the mean of the middle two: 1, 3, 4, 10 gives 3.5.
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
