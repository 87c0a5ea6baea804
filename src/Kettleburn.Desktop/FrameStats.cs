using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kettleburn.Desktop;

/// <summary>Frame timings measured inside the running window: update and draw, whole frames, frames per second.</summary>
public sealed class FrameStats
{
    private readonly List<double> work = new();
    private readonly List<double> busyWork = new();
    private readonly List<double> frames = new();
    private long firstFrameAt;
    private long lastFrameAt;

    /// <summary>Milliseconds from process start to the first frame on screen.</summary>
    public double? FirstFrameMs { get; private set; }

    public int Frames => frames.Count;

    /// <summary>One frame: <paramref name="workMs"/> is update plus drawing until handed to the GPU.</summary>
    public void Add(double workMs, double frameMs, bool boardBusy)
    {
        var now = Stopwatch.GetTimestamp();
        if (FirstFrameMs is null)
        {
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            firstFrameAt = now;
        }
        else frames.Add(frameMs);
        lastFrameAt = now;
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
        return sb.ToString();
    }

    private static string Summary(List<double> values)
    {
        if (values.Count == 0) return "null";
        var sorted = values.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"n\":{sorted.Length},\"mean\":{sorted.Average():0.000},\"p50\":{At(0.5):0.000},\"p95\":{At(0.95):0.000},\"max\":{sorted[^1]:0.000}}}");
    }
}
