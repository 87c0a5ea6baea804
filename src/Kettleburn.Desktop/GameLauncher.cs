using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Desktop;

/// <summary>Opens the level the command line names straight in the game scene.</summary>
internal static class GameLauncher
{
    /// <summary>The level source for the board; reading it once here makes a bad document fail before a window opens.</summary>
    public static Func<Level> LevelSource(LaunchOptions options)
    {
        Func<Level> source = options.LevelFile is { } path
            ? () => BoardHarness.ReadLevel(File.ReadAllText(path), path)
            : () => Shipped(options.Level);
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

    public static IPlayScene Start(World world, Func<Level> levelSource)
    {
        var harness = BoardHarness.Create(world, levelSource);
        var hud = WindowHud.Build(world, harness);
        var view = harness.Scene.GameObject.AddComponent<BoardView>();
        view.Board = harness.Board;
        view.ReservedTop = () => hud.BarBottom;
        return view;
    }

    private static Level Shipped(int number)
    {
        var name = $"Levels/{number}";
        var result = FileUtils.LoadJsonDocument<Level>(name);
        return result.Value ?? throw new InvalidDataException(
            $"Level {number}: " + string.Join("; ", result.Errors.Select(e => e.Describe())));
    }
}
