/*
 * Builds a headless game on the home screen for tests that control its date, preferences and
 * configuration. The constructor applies all three and then calls Open for the first visit; a test
 * sets Now and calls Open again for a further one.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Game.Tests.Meta;

/// <summary>A game on the home screen with a wall clock the test moves (local time, as the player sees it).</summary>
public sealed class HomeFixture
{
    public HomeFixture(DateTime localNow, Action<Preferences>? prefs = null, Action<GameConfiguration>? config = null)
    {
        Now = localNow;
        Host = new HeadlessHost();
        // The function reads Now at each call, so setting Now later moves the game's clock as
        // well.
        Host.World.Time.UtcNow = () => new DateTimeOffset(DateTime.SpecifyKind(Now, DateTimeKind.Local));
        prefs?.Invoke(Host.World.Preferences);
        config?.Invoke(PuzzleMatchManager.Ensure(Host.World).gameConfig);
        HomeTemplates.RegisterScene(Host.World);
        Host.World.Scenes.Register(PopupTemplates.LevelMapScene, _ => { });
        Open();
    }

    public HeadlessHost Host { get; }
    public DateTime Now { get; set; }
    public World World => Host.World;
    public Preferences Prefs => Host.World.Preferences;
    public HomeScene Scene { get; private set; } = null!;

    /// <summary>Enters the home screen and lets its checks run.</summary>
    public void Open()
    {
        World.Scenes.Load(HomeScene.SceneName);
        // Looked up again after each load, so a HomeScene taken before Open should not be used
        // after it.
        Scene = World.Find(HomeScene.SceneName)!.GetComponent<HomeScene>()!;
        Host.RunSeconds(HomeScene.BonusDelay + 0.1);
    }

    /// <summary>
    /// Dead entries are skipped before their component is asked for. The result is null when no
    /// such popup is open, where Top throws.
    /// </summary>
    public T? Popup<T>() where T : Popup =>
        Scene.currentPopups.Select(p => p.IsAlive() ? p.GetComponent<T>() : null).FirstOrDefault(p => p is not null);

    public T Top<T>() where T : Popup => Scene.TopPopup<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not on top.");
}
