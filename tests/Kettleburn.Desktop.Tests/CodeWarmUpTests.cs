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
}
