using Kettleburn.Engine;

namespace Kettleburn.Desktop;

/// <summary>Builds the scene the window opens with.</summary>
internal static class GameLauncher
{
    public static IPlayScene Start(World world, LaunchOptions options)
    {
        // The demonstration board stands in until the game scene can be opened here.
        _ = options;
        return DemoScene.Build(world);
    }
}
