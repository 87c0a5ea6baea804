using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kettleburn.Desktop;

/// <summary>Frame timings measured inside the running window: update and draw, whole frames, frames per second, allocations.</summary>
public sealed class FrameStats
{
    private readonly List<double> work = new();
    private readonly List<double> busyWork = new();
    private readonly List<double> frames = new();
    private readonly List<double> idleFrames = new();
    private readonly List<double> busyFrames = new();
    private readonly List<double> idleBytes = new();
    private readonly List<double> busyBytes = new();
    /// <summary>A frame longer than this misses a 60 Hz screen refresh.</summary>
    private const double SlowFrameMs = 1000.0 / 60;

    private long firstFrameAt;
    private long lastFrameAt;
    private bool lastBusy;

    /// <summary>Milliseconds from process start to the first frame on screen.</summary>
    public double? FirstFrameMs { get; private set; }

    public int Frames => frames.Count;

    /// <summary>
    /// One frame: <paramref name="workMs"/> is update plus drawing until handed to the GPU, <paramref name="frameMs"/>
    /// the time since the frame before began, <paramref name="allocatedBytes"/> what the frame allocated on the main thread.
    /// </summary>
    public void Add(double workMs, double frameMs, bool boardBusy, long allocatedBytes = 0)
    {
        var now = Stopwatch.GetTimestamp();
        if (FirstFrameMs is null)
        {
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            firstFrameAt = now;
        }
        else
        {
            frames.Add(frameMs);
            // The interval just measured is the previous frame's: its work and its wait for the screen.
            (lastBusy ? busyFrames : idleFrames).Add(frameMs);
            (boardBusy ? busyBytes : idleBytes).Add(allocatedBytes);
        }
        lastFrameAt = now;
        lastBusy = boardBusy;
        work.Add(workMs);
        if (boardBusy) busyWork.Add(workMs);
    }

    /// <summary>Frames per second after the first frame (which waits for the start-up).</summary>
    public double Fps => frames.Count == 0 ? 0 : frames.Count / Stopwatch.GetElapsedTime(firstFrameAt, lastFrameAt).TotalSeconds;

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"\"frames\":{work.Count},\"fps\":{Fps:0.0},\"firstFrameMs\":{FirstFrameMs ?? 0:0}");
        sb.Append(",\"frameMs\":").Append(Summary(frames));
        sb.Append(",\"updateDrawMs\":").Append(Summary(work));
        sb.Append(",\"busyUpdateDrawMs\":").Append(Summary(busyWork));
        sb.Append(",\"idleFrameMs\":").Append(Summary(idleFrames));
        sb.Append(",\"busyFrameMs\":").Append(Summary(busyFrames));
        sb.Append(CultureInfo.InvariantCulture, $",\"busyFramesOver16ms\":{busyFrames.Count(f => f > SlowFrameMs)}");
        sb.Append(",\"allocatedBytesPerFrame\":{\"idle\":").Append(Summary(idleBytes, "0"))
            .Append(",\"busy\":").Append(Summary(busyBytes, "0")).Append('}');
        sb.Append(CultureInfo.InvariantCulture, $",\"peakMemoryMB\":{Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0.0}");
        return sb.ToString();
    }

    private static string Summary(List<double> values, string format = "0.000")
    {
        if (values.Count == 0) return "null";
        var sorted = values.Order().ToArray();
        string At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))].ToString(format, CultureInfo.InvariantCulture);
        string F(double v) => v.ToString(format, CultureInfo.InvariantCulture);
        return $"{{\"n\":{sorted.Length},\"mean\":{F(sorted.Average())},\"p50\":{At(0.5)},\"p95\":{At(0.95)},\"max\":{F(sorted[^1])}}}";
    }
}
