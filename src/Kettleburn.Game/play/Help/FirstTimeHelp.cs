using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Game.Help;

/// <summary>
/// Shows each help once per player: the level's new mechanics before its goals, a special candy the first
/// time one is made, a booster the first time it is aimed, and the hand on the first level. Play and the
/// level's clock wait while a help is open.
/// </summary>
public sealed class FirstTimeHelp : Component
{
    public const string SeenPrefix = PreferenceKeys.HelpSeenPrefix;

    public GameScene scene = null!;

    private readonly Queue<string> queue = new();
    private readonly List<string> madeWhilePlaying = new();
    private Action? afterQueue;
    private bool opening;
    private HelpPopup? shown;

    /// <summary>Whether this run explains anything (the desktop game does; tests and check runs ask for it).</summary>
    public static bool IsOn => PuzzleMatchManager.instance?.showsFirstTimeHelp == true;

    /// <summary>True from the moment a help is asked for until its last "Got it".</summary>
    public bool IsShowing => opening || shown.IsAlive();

    /// <summary>The help on screen, if any.</summary>
    public HelpPopup? Shown => shown.IsAlive() ? shown : null;

    public static string KeyOf(string topic) => SeenPrefix + topic;

    public static bool Seen(Preferences prefs, string topic) => prefs.GetInt(KeyOf(topic)) == 1;

    /// <summary>Forgets which help was shown, so every one comes again.</summary>
    public static void ShowAllAgain(Preferences prefs)
    {
        foreach (var key in prefs.Keys.Where(k => k.StartsWith(SeenPrefix, StringComparison.Ordinal)).ToList())
            prefs.DeleteKey(key);
    }

    /// <summary>
    /// The level has opened: its unseen helps show one after another, then <paramref name="openGoals"/> runs.
    /// False when there is nothing to show (the caller opens the goals itself).
    /// </summary>
    public bool OnLevelOpened(Level level, Action openGoals)
    {
        if (!IsOn) return false;
        var prefs = World.Preferences;
        if (level.id == 1 && !Seen(prefs, HelpTopics.Swap))
        {
            prefs.SetInt(KeyOf(HelpTopics.Swap), 1);
            GameObject.AddComponent<SwapHand>(h => h.scene = scene);
        }
        foreach (var topic in HelpTopics.ForLevel(level))
            if (!Seen(prefs, topic)) queue.Enqueue(topic);
        if (queue.Count == 0) return false;
        afterQueue = openGoals;
        OpenNext();
        return true;
    }

    /// <summary>A booster is being aimed: the first time, what it does.</summary>
    public void OnBoosterAimed(BoosterType type) => ShowOnce(HelpTopics.BoosterTopic(type));

    /// <summary>A match made a special candy; its help waits until the board is still.</summary>
    public void OnSpecialMade(Tile tile)
    {
        if (!IsOn || HelpTopics.SpecialTopic(tile) is not { } topic) return;
        if (!Seen(World.Preferences, topic) && !madeWhilePlaying.Contains(topic)) madeWhilePlaying.Add(topic);
    }

    protected override void Update()
    {
        if (madeWhilePlaying.Count == 0) return;
        // Made by the move that ended the level (or by its award): explained the next time one is made.
        if (scene.gameFinished)
        {
            madeWhilePlaying.Clear();
            return;
        }
        if (IsShowing || !scene.gameStarted || scene.HasOpenPopup || !scene.gameBoard.IsStill) return;
        foreach (var topic in madeWhilePlaying) ShowOnce(topic);
        madeWhilePlaying.Clear();
    }

    private void ShowOnce(string topic)
    {
        if (!IsOn || Seen(World.Preferences, topic) || queue.Contains(topic)) return;
        queue.Enqueue(topic);
        if (!IsShowing) OpenNext();
    }

    private void OpenNext()
    {
        var topic = queue.Dequeue();
        // Seen once shown: a player who closes the game on it is not shown it again.
        World.Preferences.SetInt(KeyOf(topic), 1);
        opening = true;
        scene.gameBoard.HoldClock(true);
        scene.OpenPopup<HelpPopup>(HelpPopup.TemplateName, popup =>
        {
            opening = false;
            shown = popup;
            popup.Show(HelpTopics.Get(topic));
            popup.onClose += OnClosed;
        });
    }

    private void OnClosed()
    {
        shown = null;
        if (queue.Count > 0)
        {
            OpenNext();
            return;
        }
        scene.gameBoard.HoldClock(false);
        var then = afterQueue;
        afterQueue = null;
        then?.Invoke();
    }
}
