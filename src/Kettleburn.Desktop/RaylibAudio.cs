using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Kettleburn.Engine;
using Raylib_cs;

namespace Kettleburn.Desktop;

/// <summary>
/// Plays the engine's sound sources through Raylib. Effects are sounds with a few aliases each so the same
/// clip can overlap itself; music is a looping stream. Without a sound device every call does nothing.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;
    private const int VoicesPerClip = 4;

    private readonly IContentSource content;
    private readonly ConcurrentDictionary<string, Task<float[]?>> samples = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sound[]?> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> nextVoice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicTrack?> music = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Playing> playing = new();

    private sealed record MusicTrack(Music Music, nint Memory);

    private sealed class Playing
    {
        public Sound? Sound;
        public MusicTrack? Track;
        public bool Loop;

        /// <summary>A tune still being synthesised; it starts as soon as it is ready.</summary>
        public string? PendingTrack;
    }

    public RaylibAudio(IContentSource content, bool enabled)
    {
        this.content = content;
        if (!enabled) return;
        Raylib.InitAudioDevice();
        Enabled = Raylib.IsAudioDeviceReady();
        if (!Enabled)
        {
            Log.Warning("No sound device: the game plays silently.");
        }
    }

    /// <summary>Starts synthesising these sounds on worker threads, in this order.</summary>
    public void WarmUp(IEnumerable<string> names)
    {
        if (!Enabled) return;
        foreach (var name in names) SamplesTask(name);
    }

    public bool Enabled { get; }

    /// <summary>Clips that reached the device (check runs report it).</summary>
    public int Started { get; private set; }

    public void Play(AudioSource source)
    {
        if (!Enabled || source.Clip is not { } clip) return;
        Stop(source);
        var state = new Playing { Loop = source.Loop };
        if (source.IsMusic)
        {
            // A long tune takes a while to make; the game does not wait for it.
            if (!music.ContainsKey(clip.Name) && !SamplesTask(clip.Name).IsCompleted) state.PendingTrack = clip.Name;
            else if (!StartTrack(state, clip.Name)) return;
        }
        else
        {
            if (VoiceOf(clip.Name) is not { } sound) return;
            Raylib.StopSound(sound);
            Raylib.PlaySound(sound);
            state.Sound = sound;
        }
        playing[source] = state;
        Started++;
        Apply(source, state);
    }

    public void Stop(AudioSource source)
    {
        if (!Enabled || !playing.Remove(source, out var state)) return;
        if (state.Sound is { } s && !VoiceTakenByOther(s, source)) Raylib.StopSound(s);
        if (state.Track is { } t) Raylib.StopMusicStream(t.Music);
    }

    public void SetMuted(AudioSource source, bool muted)
    {
        if (Enabled && playing.TryGetValue(source, out var state)) Apply(source, state);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (Enabled && playing.TryGetValue(source, out var state)) Apply(source, state);
    }

    /// <summary>Once a frame: feeds the music streams and restarts looping effects that ended.</summary>
    public void Update()
    {
        if (!Enabled) return;
        foreach (var (source, state) in playing)
        {
            if (state.PendingTrack is { } name && SamplesTask(name).IsCompleted)
            {
                state.PendingTrack = null;
                if (StartTrack(state, name)) Apply(source, state);
            }
            if (state.Track is { } t) Raylib.UpdateMusicStream(t.Music);
            else if (state.Loop && state.Sound is { } s && !Raylib.IsSoundPlaying(s) && !VoiceTakenByOther(s, source))
                Raylib.PlaySound(s);
        }
    }

    private bool StartTrack(Playing state, string name)
    {
        if (TrackOf(name) is not { } track) return false;
        var m = track.Music;
        m.Looping = state.Loop;
        Raylib.StopMusicStream(m);
        Raylib.PlayMusicStream(m);
        state.Track = track;
        return true;
    }

    private void Apply(AudioSource source, Playing state)
    {
        var volume = source.Mute ? 0f : source.Volume;
        if (state.Sound is { } s) Raylib.SetSoundVolume(s, volume);
        if (state.Track is { } t) Raylib.SetMusicVolume(t.Music, volume);
    }

    private bool VoiceTakenByOther(Sound voice, AudioSource owner)
    {
        foreach (var (source, state) in playing)
            if (source != owner && state.Sound is { } s && SameVoice(s, voice)) return true;
        return false;
    }

    private static bool SameVoice(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    private float[]? SamplesOf(string name) => SamplesTask(name).GetAwaiter().GetResult();

    /// <summary>Sounds are synthesised on worker threads; the first use of one that is not ready waits for it.</summary>
    private Task<float[]?> SamplesTask(string name) =>
        samples.GetOrAdd(name, n => Task.Run(() =>
        {
            try
            {
                return content.RenderSound(n, SampleRate);
            }
            catch (Exception e)
            {
                Log.Warning($"Sound \"{n}\" could not be made: {e.Message}");
                return null;
            }
        }));

    /// <summary>The next of a clip's voices, round robin, so a burst of the same sound overlaps.</summary>
    private Sound? VoiceOf(string name)
    {
        if (!sounds.TryGetValue(name, out var voices))
        {
            voices = LoadVoices(SamplesOf(name));
            sounds[name] = voices;
        }
        if (voices is null) return null;
        var i = nextVoice.GetValueOrDefault(name);
        nextVoice[name] = (i + 1) % voices.Length;
        return voices[i];
    }

    private static unsafe Sound[]? LoadVoices(float[]? data)
    {
        if (data is null || data.Length == 0) return null;
        var pcm = ToPcm16(data);
        Sound first;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SampleRate, SampleSize = 16, Channels = 1, Data = p };
            first = Raylib.LoadSoundFromWave(wave);
        }
        if (first.FrameCount == 0) return null;
        var voices = new Sound[VoicesPerClip];
        voices[0] = first;
        for (var i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(first);
        return voices;
    }

    private MusicTrack? TrackOf(string name)
    {
        if (music.TryGetValue(name, out var track)) return track;
        track = LoadTrack(SamplesOf(name));
        music[name] = track;
        return track;
    }

    /// <summary>The stream reads a WAV image in place, so its memory lives as long as the track.</summary>
    private static unsafe MusicTrack? LoadTrack(float[]? data)
    {
        if (data is null || data.Length == 0) return null;
        var wav = WavFile.Encode(ToPcm16(data), SampleRate);
        var memory = (nint)NativeMemory.Alloc((nuint)wav.Length);
        Marshal.Copy(wav, 0, memory, wav.Length);
        Music m;
        fixed (byte* ext = ".wav\0"u8)
            m = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)memory, wav.Length);
        if (m.FrameCount == 0)
        {
            NativeMemory.Free((void*)memory);
            return null;
        }
        return new MusicTrack(m, memory);
    }

    internal static short[] ToPcm16(float[] data)
    {
        var pcm = new short[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            var v = float.IsFinite(data[i]) ? Math.Clamp(data[i], -1f, 1f) : 0f;
            pcm[i] = (short)MathF.Round(v * short.MaxValue);
        }
        return pcm;
    }

    public unsafe void Dispose()
    {
        if (!Enabled) return;
        playing.Clear();
        foreach (var voices in sounds.Values)
        {
            if (voices is null) continue;
            for (var i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        foreach (var t in music.Values)
        {
            if (t is null) continue;
            Raylib.UnloadMusicStream(t.Music);
            NativeMemory.Free((void*)t.Memory);
        }
        Raylib.CloseAudioDevice();
    }
}

/// <summary>A mono 16-bit PCM WAV image.</summary>
internal static class WavFile
{
    public static byte[] Encode(short[] pcm, int sampleRate)
    {
        var dataBytes = pcm.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in pcm) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
