using System.Diagnostics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Board;

public class PoolWarmerTests
{
    /// <summary>Two pools whose every new instance takes <paramref name="msEach"/> of the warmer's clock.</summary>
    private static (HeadlessHost Host, PoolWarmer Warmer, ObjectPool A, ObjectPool B) Warmer(double msEach)
    {
        var host = new HeadlessHost();
        long now = 0;
        var template = host.World.Templates.Register("Thing", _ => now += (long)(msEach * Stopwatch.Frequency / 1000));
        ObjectPool Pool(string name)
        {
            var pool = host.World.CreateObject(name).AddComponent(new ObjectPool { poolTemplate = template, initialSize = 0 });
            pool.Initialize();
            return pool;
        }
        var (a, b) = (Pool("A"), Pool("B"));
        var warmer = host.World.CreateObject("Warmer").AddComponent<PoolWarmer>();
        warmer.clock = () => now;
        warmer.Plan((a, 20), (b, 10));
        host.Step();   // the warmer's first frame starts it
        return (host, warmer, a, b);
    }

    private static int Made(ObjectPool a, ObjectPool b) => a.Transform.ChildCount + b.Transform.ChildCount;

    [Theory]
    [InlineData(0.0, PoolWarmer.InstancesPerFrame)]   // a quick machine: the count is the limit
    [InlineData(0.2, 3)]                               // 0.6 ms once the third is made: over the half millisecond
    [InlineData(5.0, 1)]                               // a very slow one: still one a frame, so warming ends
    public void A_frame_makes_instances_until_its_count_or_its_time_is_used_up(double msEach, int perFrame)
    {
        var (host, _, a, b) = Warmer(msEach);
        var before = Made(a, b);
        host.Step();
        Assert.Equal(perFrame, Made(a, b) - before);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(5.0)]
    public void Warming_ends_with_every_pool_at_its_planned_size(double msEach)
    {
        var (host, warmer, a, b) = Warmer(msEach);
        for (var frame = 0; frame < 40 && !warmer.Done; frame++) host.Step();
        Assert.True(warmer.Done);
        Assert.Equal((20, 10), (a.Transform.ChildCount, b.Transform.ChildCount));
    }
}
