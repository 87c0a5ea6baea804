using Kettleburn.Game.Common;
using Kettleburn.Engine;

namespace Kettleburn.Core;

/// <summary>
/// The sound service: plays named clips through a pool of sound players and keeps the music
/// muted or playing by the player's settings. One per running game; a later one removes itself.
/// </summary>
public class SoundManager : Component
{
    public const string SoundEnabledKey = PreferenceKeys.SoundEnabled;
    public const string MusicEnabledKey = PreferenceKeys.MusicEnabled;

    public List<AudioClip> sounds = new();
    public ObjectPool? soundPool;
    public Dictionary<string, AudioClip> nameToSound = new(StringComparer.Ordinal);
    public BackgroundMusic? bgMusic;

    private bool duplicate;

    /// <summary>The sound service of the game running on this thread, if any.</summary>
    public static SoundManager? instance => Current(World.CurrentOrNull);

    public static SoundManager? Current(World? world) => WorldService<SoundManager>.Current(world);

    protected override void Awake()
    {
        duplicate = !WorldService<SoundManager>.Claim(this);
        if (duplicate) return;
        soundPool = GetComponent<ObjectPool>();
        soundPool?.Initialize();
    }

    protected override void Start()
    {
        if (duplicate) return;
        AddSounds(sounds);
        bgMusic = World.Find("BackgroundMusic")?.GetComponent<BackgroundMusic>();
    }

    public void AddSounds(IEnumerable<AudioClip> list)
    {
        foreach (var clip in list)
        {
            if (!nameToSound.TryAdd(clip.Name, clip))
                Log.Error($"Sound \"{clip.Name}\" is already registered.");
        }
    }

    public void RemoveSounds(IEnumerable<AudioClip> list)
    {
        foreach (var clip in list)
            nameToSound.Remove(clip.Name);
    }

    public void PlaySound(string soundName, bool loop = false)
    {
        if (!nameToSound.TryGetValue(soundName, out var clip))
        {
            // A missing name is a content slip; the game plays on without that sound.
            Log.Warning($"Sound \"{soundName}\" is not registered.");
            return;
        }
        PlaySound(clip, loop);
    }

    public void PlaySound(AudioClip? clip, bool loop = false)
    {
        if (clip is null || World.Preferences.GetInt(SoundEnabledKey) != 1 || soundPool is null) return;
        soundPool.GetObject().GetComponent<SoundFx>()?.Play(clip, loop);
    }

    /// <summary>Gives back every sound player now playing the named clip, which silences it.</summary>
    public void StopSound(string soundName)
    {
        if (soundPool is null || !nameToSound.TryGetValue(soundName, out var clip)) return;
        foreach (var fx in soundPool.GameObject.GetComponentsInChildren<SoundFx>())
            if (fx.audioSource?.Clip == clip) fx.DisableSoundFx();
    }

    public void SetSoundEnabled(bool enabled) => World.Preferences.SetInt(SoundEnabledKey, enabled ? 1 : 0);

    public void SetMusicEnabled(bool enabled)
    {
        World.Preferences.SetInt(MusicEnabledKey, enabled ? 1 : 0);
        bgMusic?.SetMuted(!enabled);
    }

    public void ToggleSound() => World.Preferences.SetInt(SoundEnabledKey, 1 - World.Preferences.GetInt(SoundEnabledKey));

    public void ToggleMusic()
    {
        var now = 1 - World.Preferences.GetInt(MusicEnabledKey);
        World.Preferences.SetInt(MusicEnabledKey, now);
        bgMusic?.SetMuted(now == 0);
    }
}

/// <summary>One pooled sound player.</summary>
public class SoundFx : Component
{
    /// <summary>How long a player stays out of its pool after its clip has ended.</summary>
    public const float ReturnMargin = 0.1f;

    public AudioSource? audioSource;

    // When the player goes back to its pool: a timer of its own, since a task per sound made garbage
    // by the hundred in a big combo.
    private double returnAt = double.PositiveInfinity;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    protected override void OnEnable() => returnAt = double.PositiveInfinity;

    public void Play(AudioClip? clip, bool loop)
    {
        if (clip is null || audioSource is null) return;
        audioSource.Clip = clip;
        audioSource.Loop = loop;
        audioSource.Play();
        // Looping sounds come back on the same timer.
        returnAt = World.Time.Time + Math.Max(0f, clip.Length + ReturnMargin);
    }

    protected override void Update()
    {
        if (EngineClock.Reached(World.Time.Time, returnAt)) DisableSoundFx();
    }

    public void DisableSoundFx()
    {
        if (GetComponent<PooledObject>() is { } pooled) pooled.ReturnToPool();
        else GameObject.SetActive(false);
    }
}

/// <summary>The music player; one per running game, muted by the player's setting.</summary>
public class BackgroundMusic : Component
{
    public AudioSource? audioSource;

    private bool duplicate;

    public static BackgroundMusic? instance => Current(World.CurrentOrNull);

    public static BackgroundMusic? Current(World? world) => WorldService<BackgroundMusic>.Current(world);

    protected override void Awake()
    {
        duplicate = !WorldService<BackgroundMusic>.Claim(this);
        if (duplicate) return;
        audioSource = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        if (duplicate || audioSource is null) return;
        audioSource.Mute = World.Preferences.GetInt(SoundManager.MusicEnabledKey) == 0;
        audioSource.Play();
    }

    public void SetMuted(bool muted)
    {
        if (audioSource is not null) audioSource.Mute = muted;
    }
}

/// <summary>Plays sounds by name for scene objects and animations.</summary>
public class PlaySound : Component
{
    public void Play(string soundName) => SoundManager.Current(World)?.PlaySound(soundName, false);

    public void PlayLooped(string soundName) => SoundManager.Current(World)?.PlaySound(soundName, true);

    public void Stop(string soundName) => SoundManager.Current(World)?.StopSound(soundName);
}
