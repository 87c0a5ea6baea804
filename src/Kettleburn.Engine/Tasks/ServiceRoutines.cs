using System.Collections;

namespace Kettleburn.Engine;

/// <summary>
/// Runs a service's routines on a hidden object of its own that outlives scene changes, made again
/// when a world reset has removed it.
/// </summary>
internal sealed class ServiceRoutines(World world, string name)
{
    private GameObject? runner;

    public void Run(IEnumerator routine)
    {
        if (!runner.IsAlive())
        {
            runner = world.CreateObject(name);
            world.MarkSurvivesSceneChange(runner!);
        }
        world.Scheduler.Start(runner!, routine);
    }
}
