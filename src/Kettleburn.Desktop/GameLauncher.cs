using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;

namespace Kettleburn.Desktop;

/// <summary>Registers the game's scenes and opens the first one the command line asks for.</summary>
internal static class GameLauncher
{
    /// <summary>The level source for a level file; reading it once here makes a bad document fail before a window opens.</summary>
    public static Func<Level>? LevelSource(LaunchOptions options)
    {
        if (options.LevelFile is not { } path) return null;
        Func<Level> source = () => BoardHarness.ReadLevel(File.ReadAllText(path), path);
        try
        {
            source();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new FormatException(e.Message, e);
        }
        return source;
    }

    /// <summary>
    /// A level on the command line (or a check run) opens that level's game scene straight away;
    /// otherwise the game starts on the level list.
    /// </summary>
    public static IPlayScene Start(World world, LaunchOptions options, Func<Level>? levelSource)
    {
        var root = PuzzleMatchManager.Ensure(world);
        world.Scenes.Register(GameSceneBuilder.SceneName, w => GameSceneBuilder.Build(w, levelSource));
        LevelListBuilder.Register(world);
        if (levelSource is not null || options.LevelGiven || (options.IsCheck && !options.LevelList))
        {
            root.lastSelectedLevel = options.Level;
            world.Scenes.Load(GameSceneBuilder.SceneName);
        }
        else world.Scenes.Load(LevelListBuilder.SceneName);
        return new PlaySceneView(world);
    }
}
