/*
 * Checks the per-frame CSV log, first on made-up timestamps and then in a real check run. A
 * frame's length is known only when the next one starts, so Add completes the frame before it and
 * the last frame gets no line. Drawing figures come from a DrawCounters object shared with the
 * log, which has to be filled before each Add. Save writes the file and answers false when it
 * cannot.
 */
using System.Diagnostics;
using System.Globalization;
using Kettleburn.Engine;

namespace Kettleburn.Desktop.Tests;

public sealed class FrameLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-frame-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Converts milliseconds to Stopwatch ticks, whose rate differs between machines.
    /// </summary>
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000);

    [Fact]
    public void Each_frame_gets_a_line_with_its_whole_length_known_when_the_next_one_began()
    {
        // The logs folder does not exist yet, so saving has to create it.
        var path = Path.Combine(folder, "logs", "frames.csv");
        var counters = new DrawCounters();
        var log = new FrameLog(path, new HeadlessHost().World, counters);
        var start = Stopwatch.GetTimestamp();
        // Frames of 10, 25 and (unfinished) ? ms; each hands its drawing over 2 ms after it starts.
        long[] starts = [start, start + Ms(10), start + Ms(35)];
        for (var i = 0; i < starts.Length; i++)
        {
            // The one counters object serves all frames; without the reset the quads of earlier
            // frames would add up.
            counters.Reset(100, 100);
            counters.DrawStartTimestamp = starts[i] + Ms(1);
            counters.AddQuad(new(0, 0), new(0, 100), new(100, 100), new(100, 0));
            counters.TextureSwitches = i;
            // Called last in the round, when the counters hold this frame's figures. Only the
            // frame with i = 1 is busy.
            log.Add(starts[i], starts[i] + Ms(2), busy: i == 1, allocatedBytes: 100 * i);
        }
        log.Save();

        var lines = File.ReadAllLines(path);
        var header = lines[0].Split(',');
        Assert.Equal(FrameLog.Header, lines[0]);
        Assert.Equal(3, lines.Length);   // the last frame's length is not known yet
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.All(rows, r => Assert.Equal(header.Length, r.Length));
        // Finds a column by its name in the header, so reordering the columns does not break the
        // test.
        double Column(int row, string name) => double.Parse(rows[row][Array.IndexOf(header, name)], CultureInfo.InvariantCulture);
        Assert.Equal([0, 1], [Column(0, "frame"), Column(1, "frame")]);
        // 10 is the second start minus the first, and 25 is the third minus the second (35 - 10).
        Assert.Equal(10, Column(0, "frameMs"), 2);
        Assert.Equal(25, Column(1, "frameMs"), 2);
        Assert.Equal(2, Column(0, "workMs"), 2);
        Assert.Equal(1, Column(1, "drawMs"), 2);
        Assert.Equal([0, 1], [Column(0, "busy"), Column(1, "busy")]);
        Assert.Equal([0, 1], [Column(0, "textureSwitches"), Column(1, "textureSwitches")]);
        // Each frame has one batch plus its texture switches: 1 + 0 and 1 + 1.
        Assert.Equal([1, 2], [Column(0, "batches"), Column(1, "batches")]);
        Assert.Equal(1, Column(0, "screensFilled"), 2);
        Assert.Equal(100, Column(1, "allocatedBytes"));
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_reported_instead_of_failing_the_close()
    {
        // A plain file stands where the log's folder would have to be, so the path cannot be
        // created on any system.
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");
        var log = new FrameLog(Path.Combine(blocker, "frames.csv"), new HeadlessHost().World, new DrawCounters());
        log.Add(Stopwatch.GetTimestamp(), Stopwatch.GetTimestamp(), busy: false, allocatedBytes: 0);

        var error = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back even when the assertion
        // fails.
        var before = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.False(log.Save());
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Contains("frame log could not be written", error.ToString());
    }
}

/// <summary>
/// The same log written by the real game, which is told where to put it through an environment
/// variable.
/// </summary>
public sealed class FrameLogWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-frame-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void A_check_run_writes_a_line_for_every_frame_it_timed_when_asked()
    {
        var path = Path.Combine(folder, "frames.csv");
        // The drag makes the board move, which gives the log the busy frames looked for below.
        var (report, _, _) = CheckProcess.RunWithOutput(folder, Path.Combine(folder, "shot.png"), "--level 34 --seconds 0.5 --moves \"4,4>4,5\"",
            environment: new Dictionary<string, string> { [FrameLog.EnvironmentVariable] = path });

        var lines = File.ReadAllLines(path);
        var header = lines[0].Split(',');
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        // Every frame the report timed has its line: the timings are the same frames.
        Assert.Equal(report.GetProperty("frameMs").GetProperty("n").GetInt32(), rows.Count);
        Assert.All(rows, r => Assert.Equal(header.Length, r.Length));
        int Column(string[] row, string name) => int.Parse(row[Array.IndexOf(header, name)], CultureInfo.InvariantCulture);
        // One busy frame is enough; how many there are depends on the machine's speed.
        Assert.Contains(rows, r => Column(r, "busy") == 1);
        Assert.All(rows, r => Assert.True(Column(r, "quads") > 50, "a frame of the board drew almost nothing"));
    }
}
