using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Desktop.Tests;

public class CodeWarmUpTests
{
    // The warm-up walks every type of the game; one it cannot compile ahead must not stop it or the game.
    [Fact]
    public void Every_assembly_of_the_game_compiles_ahead_without_failing()
    {
        foreach (var assembly in new[] { typeof(GameBoard).Assembly, typeof(Kettleburn.Engine.World).Assembly, typeof(CodeWarmUp).Assembly })
            Assert.True(CodeWarmUp.Compile(assembly) > 100, assembly.GetName().Name);
    }

    private sealed class Keeper
    {
#pragma warning disable CS0169, CS0649 // only their types are read
        private List<Particle>? particles;
        private static Dictionary<int, string>? byNumber;
        private List<string>? names;
        private List<WorldDrawItem>? items;
        private List<Particle>? sameAgain;
#pragma warning restore CS0169, CS0649
    }

    // Code for a generic type over a value type is made for that value alone: those are what the warm-up adds.
    [Fact]
    public void The_generic_types_kept_over_value_types_are_compiled_too_and_each_once()
    {
        var kept = CodeWarmUp.ValueGenericsKeptBy([typeof(Keeper)]).ToList();
        Assert.Equal(3, kept.Count);
        Assert.Contains(typeof(List<Particle>), kept);
        Assert.Contains(typeof(Dictionary<int, string>), kept);
        Assert.Contains(typeof(List<WorldDrawItem>), kept);
        Assert.DoesNotContain(typeof(List<string>), kept);
    }

    [Fact]
    public void The_play_warm_up_covers_the_pools_popups_and_the_hud_a_level_runs()
    {
        var namespaces = CodeWarmUp.Play.Select(t => t.Namespace).ToList();
        foreach (var type in new[] { typeof(Kettleburn.Core.ObjectPool), typeof(Kettleburn.Core.SoundManager), typeof(Kettleburn.Game.UI.GoalUiElement), typeof(ParticleEffect), typeof(RaylibRenderer) })
            Assert.Contains(namespaces, n => type.Namespace!.StartsWith(n!, StringComparison.Ordinal));
    }
}
