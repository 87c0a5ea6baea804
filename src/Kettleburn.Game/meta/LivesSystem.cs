using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>
/// Lives ("num_lives") and their regeneration: one life every <c>timeToNextLife</c> seconds while below
/// the maximum, also while the game is closed, through the stored due moment "next_life_time".
/// </summary>
public sealed class LivesSystem : Component
{
    public TimeSpan timeSpan;
    public bool runningCountdown;
    public float accTime;
    public readonly List<Action<TimeSpan, int>> onCountdownUpdated = new();
    public readonly List<Action<int>> onCountdownFinished = new();

    private GameConfiguration Config => PuzzleMatchManager.instance?.gameConfig ?? new GameConfiguration();
    private Preferences Prefs => World.Preferences;
    private int Lives => Prefs.GetInt(PreferenceKeys.NumLives);

    protected override void Start()
    {
        World.Application.PauseChanged += OnPauseChanged;
        World.Application.Quitting += OnQuitting;
        CheckLives();
    }

    protected override void OnDestroy()
    {
        World.Application.PauseChanged -= OnPauseChanged;
        World.Application.Quitting -= OnQuitting;
    }

    private void OnPauseChanged(bool paused)
    {
        if (!paused) CheckLives();
    }

    private void OnQuitting()
    {
        // Closing the game in the middle of a level costs the life the level would have; a level
        // already won, or whose life the loss or the exit has taken, costs nothing more.
        if (World.Find("GameScene") is not { } level) return;
        if (level.GetComponent<Kettleburn.Game.Scenes.GameScene>() is { } scene) scene.TakeLevelLife();
        else RemoveLife();
    }

    public void CheckLives()
    {
        runningCountdown = false;
        var lives = Lives;
        var max = Config.maxLives;
        var period = Config.timeToNextLife;
        if (lives >= max) return;
        if (ReadDueMoment() is not { } due)
        {
            // Without a due moment nothing would ever give a life back: a player at 0 could never play again.
            StartCountdown(period);
            return;
        }
        var now = Now;
        if (due > now)
        {
            // A due moment is never set more than one period ahead; one further off was stored while the
            // clock ran fast, and waiting for it would keep the player from playing for as long as it was off.
            StartCountdown((int)Math.Min((due - now).TotalSeconds, period));
            return;
        }
        var elapsed = (long)(now - due).TotalSeconds;
        var gained = period > 0 ? elapsed / period : 0;
        var newLives = lives + gained + 1;
        Prefs.SetInt(PreferenceKeys.NumLives, (int)Math.Min(newLives, max));
        if (newLives < max) StartCountdown((int)(period - elapsed % period));
        foreach (var callback in onCountdownFinished.ToArray()) callback(Lives);
    }

    public void AddLife()
    {
        var lives = Lives + 1;
        Prefs.SetInt(PreferenceKeys.NumLives, lives);
        if (lives >= Config.maxLives) StopCountdown();
        else if (!runningCountdown) StartCountdown(Config.timeToNextLife);
    }

    public void RemoveLife()
    {
        var lives = Math.Max(0, Lives - 1);
        Prefs.SetInt(PreferenceKeys.NumLives, lives);
        if (lives < Config.maxLives && !runningCountdown) StartCountdown(Config.timeToNextLife);
    }

    public void RefillLives()
    {
        Prefs.SetInt(PreferenceKeys.NumLives, Config.maxLives);
        PuzzleMatchManager.instance?.coinsSystem.SpendCoins(Config.livesRefillCost);
        StopCountdown();
    }

    /// <summary>Full lives as a prize (daily bonus, prize wheel): nothing is paid.</summary>
    public void RefillLivesAsPrize()
    {
        Prefs.SetInt(PreferenceKeys.NumLives, Config.maxLives);
        StopCountdown();
    }

    public void StartCountdown(int seconds)
    {
        SetTimeToNextLife(seconds);
        timeSpan = TimeSpan.FromSeconds(seconds);
        runningCountdown = true;
        foreach (var callback in onCountdownUpdated.ToArray()) callback(timeSpan, Lives);
    }

    public void StopCountdown()
    {
        runningCountdown = false;
        foreach (var callback in onCountdownFinished.ToArray()) callback(Lives);
    }

    /// <summary>Stores the due moment as the signed 64-bit form of a local date-time, as text.</summary>
    public void SetTimeToNextLife(int seconds) =>
        Prefs.SetString(PreferenceKeys.NextLifeTime, Now.AddSeconds(seconds).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Subscribe(Action<TimeSpan, int> update, Action<int> finish)
    {
        onCountdownUpdated.Add(update);
        onCountdownFinished.Add(finish);
        if (Lives < Config.maxLives)
            foreach (var callback in onCountdownUpdated.ToArray()) callback(timeSpan, Lives);
        else
            foreach (var callback in onCountdownFinished.ToArray()) callback(Lives);
    }

    public void Unsubscribe(Action<TimeSpan, int> update, Action<int> finish)
    {
        onCountdownUpdated.Remove(update);
        onCountdownFinished.Remove(finish);
    }

    protected override void Update()
    {
        if (!runningCountdown) return;
        accTime += World.Time.DeltaTime;
        // Sixty frames of 1/60 s add up to just under 1 in float: a plain >= made every second last 61 frames.
        if (EngineClock.Reached(accTime, 1.0))
        {
            accTime = 0;
            timeSpan -= TimeSpan.FromSeconds(1);
            SetTimeToNextLife((int)timeSpan.TotalSeconds);
            foreach (var callback in onCountdownUpdated.ToArray()) callback(timeSpan, Lives);
        }
        if ((int)timeSpan.TotalSeconds <= 0)
        {
            StopCountdown();
            AddLife();
        }
    }

    private DateTime Now => World.Time.UtcNow().LocalDateTime;

    private DateTime? ReadDueMoment()
    {
        // A damaged value must not cost the player lives or crash the start: treat it as no countdown.
        if (!long.TryParse(Prefs.GetString(PreferenceKeys.NextLifeTime), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var binary))
            return null;
        try { return DateTime.FromBinary(binary).ToLocalTime(); }
        catch (ArgumentException) { return null; }
    }
}
