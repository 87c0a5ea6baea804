using System.Globalization;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.UI;

/// <summary>
/// The player's lives as the lives system counts them, with the time to the next one while below the
/// maximum: a player out of lives sees when to come back, and the count goes up while the screen shows.
/// </summary>
public sealed class LivesLabel : Component
{
    public Label? label;

    private LivesSystem? lives;

    protected override void Start()
    {
        lives = PuzzleMatchManager.instance?.livesSystem;
        if (lives is null) Refresh();
        else lives.Subscribe(OnUpdated, OnFinished);
    }

    protected override void OnDestroy() => lives?.Unsubscribe(OnUpdated, OnFinished);

    private void OnUpdated(TimeSpan left, int count) => Refresh();
    private void OnFinished(int count) => Refresh();

    /// <summary>"3" at the maximum or without a countdown, else "3  12:34" (minutes and seconds to the next life).</summary>
    public static string Format(int count, TimeSpan? toNextLife) =>
        toNextLife is { } left
            ? string.Format(CultureInfo.InvariantCulture, "{0}  {1:D2}:{2:D2}", count, (int)Math.Max(0, left.TotalMinutes), Math.Max(0, left.Seconds))
            : count.ToString(CultureInfo.InvariantCulture);

    private void Refresh()
    {
        if (label is null) return;
        var count = World.Preferences.GetInt("num_lives");
        label.Text = Format(count, lives is { runningCountdown: true } ? lives.timeSpan : null);
    }
}
