/*
 * Starts the game, runs its frame loop and turns the outcome into an exit code. Main settles the
 * cultures and options, then Run checks the script and level, opens a hidden window, builds the
 * world and its first scene, and steps the world once per pass until the window or the game asks
 * to stop. A check run takes the same path with its own preferences and clock, and prints a report
 * at the end. The window is shown only once the level check has passed, and textures are prepared
 * only after a step has built the scene.
 */
using System.Diagnostics;
using Kettleburn.Engine;

namespace Kettleburn.Desktop;

public static class Program
{
    /// <summary>
    /// Returns 0 after a completed run, 2 when the options cannot be read, and 1 for the three
    /// exception kinds caught below or a check run that ends without its report. Other exceptions
    /// pass through.
    /// </summary>
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        // Balances group their digits the player's way; every other text the game writes stays invariant.
        Kettleburn.Game.Common.Locale.Display = System.Globalization.CultureInfo.CurrentCulture;
        // The player's culture must be read before these two lines replace it. This one covers
        // threads without a culture of their own, the next one the current thread.
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        var (options, error) = LaunchOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        // Only a run that goes on to open a window replaces the list the next start plays back.
        StartupProfile.Start(Sheets.SpriteSheetStore.DefaultFolder());
        RaylibBackend.CheckDisplaySoon();
        try
        {
            return Run(options);
        }
        catch (Exception e) when (e is FormatException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Run(LaunchOptions options)
    {
        // A bad script or level fails before a window shows. A shipped level's content is checked on a worker
        // while the window opens hidden (the first read of a level costs as much as the rest of the start).
        ScriptStep.Parse(options.Moves);
        var levelSource = GameLauncher.LevelSource(options, checkShippedLevel: false);
        var shippedLevelCheck = Task.Run(() => GameLauncher.CheckShippedLevel(options));
        Log.Current.EchoToConsole = true;
        StartupTrace.Mark("options read");
        var content = new GameContent();
        StartupTrace.Mark("content");
        Preferences preferences;
        RaylibBackend opened;
        try
        {
            // A check run does not open the player's default file: it uses the file named in the
            // options, or memory alone.
            preferences = !options.IsCheck ? new Preferences(Preferences.DefaultFilePath())
                : options.PrefsFile is { } prefsFile ? new Preferences(prefsFile) : Preferences.InMemory();
            foreach (var (key, value) in options.Preferences) Kettleburn.Game.Common.PreferenceKeys.TrySet(preferences, key, value);
            var remembered = WindowPlacement.Restore(preferences, options, (0, 0, LaunchOptions.MaxWindowSide, LaunchOptions.MaxWindowSide));
            StartupTrace.Mark("preferences");
            opened = new RaylibBackend(content, remembered.Width, remembered.Height, sound: !options.Silent, options.Uncapped, shown: false);
        }
        catch (Exception)
        {
            // A bad level is still the first thing told, as when nothing else was tried before it.
            shippedLevelCheck.GetAwaiter().GetResult();
            throw;
        }
        // Declared before the level check is awaited, so a bad level still disposes the backend on
        // the way out.
        using var backend = opened;
        // Rethrows the worker's own exception, not an AggregateException, so the filter in Main
        // can match it.
        shippedLevelCheck.GetAwaiter().GetResult();
        StartupTrace.Mark("level checked");
        backend.Show();
        StartupTrace.Mark("backend");
        var window = WindowControls.Open(preferences, options);
        var world = new World(backend, preferences, options.Seed);
        GameLauncher.SetClock(world, options);
        world.Purchasing = new SimulatedStore(world, options.Store);
        world.Advertising = new SimulatedAds(world, options.Ads);
        world.Log.EchoToConsole = true;
        var exceptions = 0;
        // Subscribed before the scene starts, so exceptions logged while it loads are counted too.
        world.Log.MessageLogged += m => { if (m.Level == LogLevel.Exception) exceptions++; };
        StartupTrace.Mark("world");
        var scene = GameLauncher.Start(world, options, levelSource);
        StartupTrace.Mark("scene loaded");
        // The first frame starts the scene, which builds its board; its pictures are then made side by side.
        backend.Drawing.Suppressed = true;
        // A step of zero seconds builds the scene without advancing game time.
        world.Step(0);
        backend.Drawing.Suppressed = false;
        StartupTrace.Mark("scene built");
        backend.Prepare(world);
        StartupTrace.Mark("textures uploaded");
        CodeWarmUp.Start(CodeWarmUp.Play);
        var check = options.IsCheck ? new CheckRun(options, backend, world, scene) : null;
        var stats = new FrameStats();
        var frameLog = FrameLog.FromEnvironment(world, backend.Drawing);
        var clock = new FrameClock(world) { DetectsAway = !options.IsCheck, FixedStep = options.IsCheck ? HeadlessHost.DefaultFrameTime : null };

        var previous = Stopwatch.GetTimestamp();
        while (!backend.CloseRequested && !world.Application.QuitRequested)
        {
            check?.BeforeFrame();
            var start = Stopwatch.GetTimestamp();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            world.Step(clock.Next(RaylibBackend.FrameTime));
            window.Update(world.Input);
            if (stats.FirstFrameMs is null)
            {
                StartupTrace.Mark("frame drawn");
                backend.FirstFrameShown(content.SoundNames);
            }
            // Covers this thread only, from before the step through the window update and any
            // first-frame work.
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            // The frame that saves the picture is not a frame of play.
            if (check is { Finished: true }) break;
            // With the previous start at 100 ms, this one at 116 and the last submit at 120, work
            // is 4 ms and the interval 16.
            var work = Stopwatch.GetElapsedTime(start, backend.Drawing.LastSubmitTimestamp).TotalMilliseconds;
            stats.Add(work, Stopwatch.GetElapsedTime(previous, start).TotalMilliseconds, !scene.IsStill, allocated);
            frameLog?.Add(start, backend.Drawing.LastSubmitTimestamp, !scene.IsStill, allocated);
            previous = start;
            if (stats.Frames % 60 == 1) MemoryLog.Stage($"frame {stats.Frames}");
        }
        world.Application.Quit();
        // Placement goes into the preferences before the dirty test below, or it could miss the
        // save.
        if (!options.IsCheck) window.Current.Save(preferences);
        if (preferences.IsDirty) preferences.Save();
        frameLog?.Save();

        if (check is not null)
        {
            if (check.Report is null)
            {
                Console.Error.WriteLine("The window closed before the screenshot was taken.");
                return 1;
            }
            MemoryLog.Stage("reported");
            var sound = $",\"sound\":{{\"device\":{(backend.SoundAvailable ? "true" : "false")},\"started\":{backend.SoundsStarted}}}";
            sound += $",\"windowShown\":{(backend.Hidden ? "false" : "true")}";
            // The report arrives without its closing brace: each piece adds members after a comma,
            // and the last string closes the object.
            Console.WriteLine(check.Report + sound + $",\"exceptions\":{exceptions}," + stats.ToJson() + "}");
        }
        else if (options.Stats) Console.WriteLine("{" + stats.ToJson() + "}");
        return 0;
    }
}
