using System.Runtime.CompilerServices;
using Kettleburn.Engine;

namespace Kettleburn.Core;

/// <summary>
/// A component of which each running world keeps one that survives scene changes; tests and
/// tools run several worlds, one after another or side by side. A later copy removes itself.
/// </summary>
public static class WorldService<T> where T : Component
{
    private static readonly ConditionalWeakTable<World, T> Instances = new();

    public static T? Current(World? world) =>
        world is not null && Instances.TryGetValue(world, out var found) && found.IsAlive() ? found : null;

    /// <summary>Makes the candidate its world's service; false (and the candidate destroyed) when one is already alive.</summary>
    public static bool Claim(T candidate)
    {
        var world = candidate.World;
        if (Current(world) is { } existing && existing != candidate)
        {
            candidate.GameObject.Destroy();
            return false;
        }
        Instances.AddOrUpdate(world, candidate);
        world.MarkSurvivesSceneChange(candidate.GameObject);
        return true;
    }
}
