using Kettleburn.Game.Common;
using Xunit.Abstractions;
using System.Diagnostics.Tracing;


namespace Kettleburn.Game.Tests.Play;

[Collection(AllocationMeasurements.Name)]
public class ComboProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        Run(); Run();
    }
    void Run()
    {
        var b = HeadlessBoard.Start(() => LevelValidator.LoadPlayableLevel(34, out _)!, withHud: true);
        b.Host.RunFrames(120);
        var perFrame = new List<long>();
        var before = GC.GetAllocatedBytesForCurrentThread();
        b.Host.Input.Press(b.ScreenPointOf(4, 4)); b.Host.Step();
        b.Host.Input.MoveTo(b.ScreenPointOf(4, 5)); b.Host.Step();
        b.Host.Input.Release();
        using var l = new Ticks();
        for (var i = 0; i < 600; i++)
        {
            l.frame = i;
            var t = GC.GetAllocatedBytesForCurrentThread();
            b.Host.Step();
            perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - t);
        }
        output.WriteLine(string.Join(" ", perFrame));
        foreach (var x in l.seen) output.WriteLine(x);
        foreach (var pool in b.World.FindObjectsOfType<Kettleburn.Core.ObjectPool>(true))
            if (pool.Transform.ChildCount > pool.initialSize) output.WriteLine($"POOL {pool.Name} {pool.initialSize} -> {pool.Transform.ChildCount}");
        output.WriteLine($"total {perFrame.Sum()} max {perFrame.Max()} moves {b.Board.MovesPerformed} still {b.Board.IsStill}");
    }
}

sealed class Ticks : EventListener
{
    public int frame;
    public readonly List<string> seen = new();
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName?.StartsWith("GCAllocationTick") != true) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        lock (seen) seen.Add($"{frame}: {e.Payload![i]}");
    }
}
