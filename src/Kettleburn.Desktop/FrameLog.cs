using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using Kettleburn.Engine;

namespace Kettleburn.Desktop;

/// <summary>
/// One line per frame of what it took and what it did, written to a CSV file when the window closes, to find
/// what makes a slow frame slow. Off unless <see cref="EnvironmentVariable"/> names the file.
/// </summary>
internal sealed class FrameLog
{
    public const string EnvironmentVariable = "KETTLEBURN_FRAME_LOG";

    public const string Header =
        "frame,frameMs,workMs,updateMs,drawListMs,drawMs,labelMs,labelsRendered,busy,batches,textureSwitches,scissorChanges,blendChanges,quads,screensFilled,textLines," +
        "worldItems,controls,allocatedBytes,gen0,gen1,gen2,gcPauseMs,jitMethods,jitMs,texturePages,targetsSampled";

    private readonly string path;
    private readonly World world;
    private readonly DrawCounters draws;
    private readonly StringBuilder lines = new(Header + "\n", 1 << 20);
    private string? pending;
    private long pendingStart;
    private int frame;
    private int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
    private TimeSpan gcPause = GC.GetTotalPauseDuration();
    private long jitMethods = JitInfo.GetCompiledMethodCount(currentThread: true);
    private TimeSpan jitTime = JitInfo.GetCompilationTime(currentThread: true);

    internal FrameLog(string path, World world, DrawCounters draws) => (this.path, this.world, this.draws) = (path, world, draws);

    /// <summary>A log into the file the environment names, or null when it names none.</summary>
    public static FrameLog? FromEnvironment(World world, RaylibRenderer renderer) =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } path ? new FrameLog(Path.GetFullPath(path), world, renderer.Counters) : null;

    /// <summary>
    /// The frame that began at <paramref name="start"/>; its length is known when the next one begins, so a line
    /// is written one frame late.
    /// </summary>
    public void Add(long start, long submitted, bool busy, long allocatedBytes)
    {
        Complete(start);
        var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var pause = GC.GetTotalPauseDuration();
        var methods = JitInfo.GetCompiledMethodCount(currentThread: true);
        var jit = JitInfo.GetCompilationTime(currentThread: true);
        var drawStart = draws.DrawStartTimestamp != 0 ? draws.DrawStartTimestamp : submitted;
        var inv = CultureInfo.InvariantCulture;
        pending = string.Create(inv,
            $"{frame},{Ms(start, submitted):0.000},{Ms(start, drawStart) - Ms(world.DrawList.LastUpdateTicks):0.000},{Ms(world.DrawList.LastUpdateTicks):0.000},{Ms(drawStart, submitted):0.000}," +
            $"{(draws.LabelsReadyTimestamp != 0 ? Ms(drawStart, draws.LabelsReadyTimestamp) : 0):0.000},{draws.LabelsRendered}," +
            $"{(busy ? 1 : 0)},{draws.Batches},{draws.TextureSwitches},{draws.ScissorChanges},{draws.BlendChanges},{draws.Quads},{draws.ScreensFilled:0.00},{draws.TextLines}," +
            $"{world.DrawList.WorldItems.Count},{world.DrawList.Controls.Count},{allocatedBytes},{g0 - gen0},{g1 - gen1},{g2 - gen2}," +
            $"{(pause - gcPause).TotalMilliseconds:0.000},{methods - jitMethods},{(jit - jitTime).TotalMilliseconds:0.000},{draws.TexturePages},{draws.TargetsSampled}");
        (gen0, gen1, gen2, gcPause, jitMethods, jitTime) = (g0, g1, g2, pause, methods, jit);
        pendingStart = start;
        frame++;
    }

    /// <summary>
    /// Writes the lines; the last frame, whose length is not known, is left out. A log that cannot be written
    /// is reported and the game closes as usual: it is a measuring aid, never a reason to fail.
    /// </summary>
    public bool Save()
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (dir is { Length: > 0 }) Directory.CreateDirectory(dir);
            File.WriteAllText(path, lines.ToString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The frame log could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private void Complete(long nextStart)
    {
        if (pending is null) return;
        // frameMs goes first after the frame number: the whole frame, from its start to the next one's.
        var comma = pending.IndexOf(',');
        lines.Append(pending, 0, comma + 1)
            .Append(Ms(pendingStart, nextStart).ToString("0.000", CultureInfo.InvariantCulture)).Append(',')
            .Append(pending, comma + 1, pending.Length - comma - 1).Append('\n');
        pending = null;
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
