using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Desktop;

/// <summary>Registers the game's scenes and opens the first one the command line asks for.</summary>
internal static class GameLauncher
{
    /// <summary>
    /// The level source for a level file; reading and checking it once here makes a bad document fail before a
    /// window opens, rather than open a board that cannot be played. A shipped level asked for by number is checked
    /// the same way, and then read by the game as usual (null).
    /// </summary>
    public static Func<Level>? LevelSource(LaunchOptions options) => LevelSource(options, checkShippedLevel: true);

    /// <summary>
    /// The same; without <paramref name="checkShippedLevel"/> a shipped level is only looked for, and
    /// <see cref="CheckShippedLevel"/> reads and checks it (the start does that beside the window opening).
    /// </summary>
    public static Func<Level>? LevelSource(LaunchOptions options, bool checkShippedLevel)
    {
        if (options.LevelFile is not { } path)
        {
            if (!options.OpensLevel) return null;
            if (!TextResources.Exists(LevelName(options.Level)))
            {
                var last = 0;
                while (TextResources.Exists(LevelName(last + 1))) last++;
                throw new FormatException($"There is no level {options.Level}: the shipped levels are 1 to {last}.");
            }
            if (checkShippedLevel) CheckShippedLevel(options);
            return null;
        }
        Func<Level> source = () => BoardHarness.ReadLevel(RegularFile.ReadAllText(path, LevelFileSizeLimit), path);
        Level level;
        try
        {
            level = source();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new FormatException(e.Message, e);
        }
        // A draft's file name need not be its number, so its id is not checked.
        if (LevelValidator.Validate(level).FirstOrDefault(m => m.IsError) is { } error)
            throw new FormatException($"{path} cannot be played: {error.Place}: {error.Text}");
        return source;
    }

    /// <summary>Reads and checks the shipped level the options open, if they open one by number.</summary>
    public static void CheckShippedLevel(LaunchOptions options)
    {
        if (options.LevelFile is not null || !options.OpensLevel) return;
        if (LevelValidator.LoadPlayableLevel(options.Level, out var problem) is null) throw new FormatException(problem);
    }

    /// <summary>Far above any level a board within bounds takes; a pipe or a device is refused too.</summary>
    private const long LevelFileSizeLimit = 1 << 20;

    /// <summary>
    /// The wall clock the game reads (lives, daily bonus): from --clock if given. In check mode it moves only
    /// with the game clock, so a scripted wait of half an hour brings a life back and a run repeats exactly.
    /// </summary>
    public static void SetClock(World world, LaunchOptions options)
    {
        if (options.IsCheck) world.Time.RunWallClockFrom(options.Clock ?? DateTimeOffset.UtcNow);
        else if (options.Clock is { } given)
        {
            var offset = given - DateTimeOffset.UtcNow;
            world.Time.UtcNow = () => DateTimeOffset.UtcNow + offset;
        }
    }

    private static string LevelName(int number) => "Levels/" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A level on the command line (or a check run) opens that level's game scene straight away;
    /// otherwise the game starts on the home screen, or on the level map with --level-list.
    /// </summary>
    public static IPlayScene Start(World world, LaunchOptions options, Func<Level>? levelSource)
    {
        // The server client comes first: the root pings through it as it is made.
        var server = ServerAddress.Choose(options.Server, Environment.GetEnvironmentVariable(ServerAddress.EnvironmentVariable), ServerAddress.BuildDefault);
        world.Templates.Register(ServerManager.CreateTemplate(server));
        ServerManager.Ensure(world);
        var root = PuzzleMatchManager.Ensure(world);
        // A check run shows what its script asks for; the help's popups would stand in its way unless asked.
        root.showsFirstTimeHelp = !options.IsCheck || options.FirstTimeHelp;
        world.Scenes.Register(GameSceneBuilder.SceneName, w => GameSceneBuilder.Build(w, levelSource));
        LevelMapBuilder.Register(world);
        HomeTemplates.RegisterScene(world);
        if (options.OpensLevel)
        {
            root.lastSelectedLevel = options.Level;
            world.Scenes.Load(GameSceneBuilder.SceneName);
        }
        else world.Scenes.Load(options.LevelList ? LevelMapBuilder.SceneName : HomeScene.SceneName);
        return new PlaySceneView(world);
    }
}
