/*
 * Tracks playback state for sound sources and passes play, stop, mute and volume changes to the
 * world's audio backend. A source judges whether it is still sounding from the engine clock and
 * the clip's length, without asking the backend. The component lifecycle drives it too: it can
 * begin in Start, and it stops when disabled.
 */
namespace Kettleburn.Engine;

/// <summary>A sound by name with its length; the backend makes the samples.</summary>
public sealed record AudioClip(string Name, float Length);

/// <summary>Plays clips; what reaches the speakers is the backend's business.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void SetMuted(AudioSource source, bool muted);
    void SetVolume(AudioSource source, float volume);
}

/// <summary>A sound source on a scene object.</summary>
public sealed class AudioSource : Component
{
    private bool mute;
    private float volume = 1f;
    private double startedAt;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsMusic { get; set; }

    public bool Mute
    {
        get => mute;
        set { mute = value; World.Backend.Audio.SetMuted(this, value); }
    }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); World.Backend.Audio.SetVolume(this, volume); }
    }

    /// <summary>
    /// Play sets the flag and only Stop clears it, so the clock decides when a clip has run out: a
    /// 2-second clip begun at 10 reads false from 12 on.
    /// </summary>
    public bool IsPlaying => playing && (Loop || Clip is null || World.Time.Time - startedAt < Clip.Length);

    private bool playing;

    public void Play()
    {
        if (Clip is null) return;
        playing = true;
        startedAt = World.Time.Time;
        World.Backend.Audio.Play(this);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        World.Backend.Audio.Stop(this);
    }

    protected override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}
