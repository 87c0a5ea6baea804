using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Kettleburn.Engine;
using Raylib_cs;

namespace Kettleburn.Desktop;

/// <summary>
/// Plays the engine's sound sources through Raylib. Effects are sounds with a few aliases each so the same
/// clip can overlap itself; music is a looping stream. Every Raylib audio call runs on a thread of its own:
/// the device's lock and the synthesis of a sound not yet made never hold up a frame. Without a sound
/// device every call does nothing.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;
    private const int VoicesPerClip = 4;

    /// <summary>How often the audio thread feeds the music streams when nothing else wakes it.</summary>
    private const int TickMilliseconds = 10;

    private readonly IContentSource content;
    private readonly ConcurrentDictionary<string, Task<float[]?>> samples = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> playing = new();
    private readonly BlockingCollection<Command> commands = new();
    private readonly Thread? thread;

    // Owned by the audio thread.
    private readonly Dictionary<string, Sound[]?> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> nextVoice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicTrack?> music = new(StringComparer.Ordinal);
    private readonly Dictionary<nint, Voice> owners = new();
    private readonly List<Voice> active = new();

    private sealed record MusicTrack(Music Music, nint Memory);

    private enum Order { Start, Halt, Apply }

    /// <summary>What the audio thread is asked to do: a value, so a combo's hundred sounds make no closures.</summary>
    private readonly record struct Command(Order Order, Voice Voice, float Volume = 0);

    /// <summary>One playing of a clip; its fields belong to the audio thread.</summary>
    private sealed class Voice(string clip, bool isMusic, bool loop, float volume)
    {
        public readonly string Clip = clip;
        public readonly bool IsMusic = isMusic;
        public readonly bool Loop = loop;
        public float Volume = volume;
        public Sound? Sound;
        public MusicTrack? Track;
        public bool Stopped;
    }

    public RaylibAudio(IContentSource content, bool enabled)
    {
        this.content = content;
        if (!enabled) return;
        QuietAlsa.Install();
        // Without a device the library's own warning would stand beside the game's notice below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Enabled = Raylib.IsAudioDeviceReady();
        if (!Enabled)
        {
            Log.Warning("No sound device: the game plays silently.");
            return;
        }
        thread = new Thread(Run) { IsBackground = true, Name = "Audio" };
        thread.Start();
    }

    public bool Enabled { get; }

    /// <summary>Clips handed to the device (check runs report it).</summary>
    public int Started { get; private set; }

    /// <summary>Starts synthesising these sounds on worker threads, in this order.</summary>
    public void WarmUp(IEnumerable<string> names)
    {
        if (!Enabled) return;
        foreach (var name in names) SamplesTask(name);
    }

    public void Play(AudioSource source)
    {
        if (!Enabled || source.Clip is not { } clip) return;
        Stop(source);
        var voice = new Voice(clip.Name, source.IsMusic, source.Loop, VolumeOf(source));
        playing[source] = voice;
        Started++;
        commands.Add(new Command(Order.Start, voice));
    }

    public void Stop(AudioSource source)
    {
        if (!Enabled || !playing.Remove(source, out var voice)) return;
        commands.Add(new Command(Order.Halt, voice));
    }

    public void SetMuted(AudioSource source, bool muted) => SetVolume(source, source.Volume);

    public void SetVolume(AudioSource source, float volume)
    {
        if (!Enabled || !playing.TryGetValue(source, out var voice)) return;
        var v = VolumeOf(source);
        commands.Add(new Command(Order.Apply, voice, v));
    }

    private static float VolumeOf(AudioSource source) => source.Mute ? 0f : source.Volume;

    // ---- the audio thread ------------------------------------------------------------------------

    private void Run()
    {
        while (!commands.IsCompleted)
        {
            try
            {
                if (commands.TryTake(out var command, TickMilliseconds))
                {
                    Do(command);
                    while (commands.TryTake(out command)) Do(command);
                }
                Tick();
            }
            catch (InvalidOperationException) when (commands.IsCompleted)
            {
                break;
            }
            catch (Exception e)
            {
                // Sound must never take the game down.
                Console.Error.WriteLine($"[Warning] Audio: {e.Message}");
            }
        }
        Unload();
    }

    private void Do(Command command)
    {
        switch (command.Order)
        {
            case Order.Start: Start(command.Voice); break;
            case Order.Halt: Halt(command.Voice); break;
            case Order.Apply: Apply(command.Voice, command.Volume); break;
        }
    }

    private void Start(Voice voice)
    {
        if (voice.IsMusic)
        {
            // A long tune may still be in the making; it starts as soon as it is ready.
            active.Add(voice);
            return;
        }
        if (VoiceOf(voice.Clip) is not { } sound || voice.Stopped) return;
        voice.Sound = sound;
        owners[sound.Stream.Buffer] = voice;
        Raylib.SetSoundVolume(sound, voice.Volume);
        Raylib.PlaySound(sound);
        if (voice.Loop) active.Add(voice);
    }

    private void Halt(Voice voice)
    {
        voice.Stopped = true;
        active.Remove(voice);
        if (voice.Sound is { } s && owners.GetValueOrDefault(s.Stream.Buffer) == voice)
        {
            owners.Remove(s.Stream.Buffer);
            Raylib.StopSound(s);
        }
        if (voice.Track is { } t) Raylib.StopMusicStream(t.Music);
    }

    private void Apply(Voice voice, float volume)
    {
        voice.Volume = volume;
        if (voice.Sound is { } s && owners.GetValueOrDefault(s.Stream.Buffer) == voice) Raylib.SetSoundVolume(s, volume);
        if (voice.Track is { } t) Raylib.SetMusicVolume(t.Music, volume);
    }

    /// <summary>Feeds the music streams, starts tunes that became ready and restarts looping effects.</summary>
    private void Tick()
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var voice = active[i];
            if (voice.IsMusic)
            {
                if (voice.Track is null)
                {
                    if (!music.ContainsKey(voice.Clip) && !SamplesTask(voice.Clip).IsCompleted) continue;
                    if (TrackOf(voice.Clip) is not { } track) { active.RemoveAt(i); continue; }
                    var m = track.Music;
                    m.Looping = voice.Loop;
                    voice.Track = track;
                    Raylib.SetMusicVolume(m, voice.Volume);
                    Raylib.PlayMusicStream(m);
                }
                Raylib.UpdateMusicStream(voice.Track.Music);
            }
            else if (voice.Sound is { } s)
            {
                if (owners.GetValueOrDefault(s.Stream.Buffer) != voice) active.RemoveAt(i);
                else if (!Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
            }
        }
    }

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
                Console.Error.WriteLine($"[Warning] Sound \"{n}\" could not be made: {e.Message}");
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

    private unsafe void Unload()
    {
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
        sounds.Clear();
        music.Clear();
    }

    public void Dispose()
    {
        if (!Enabled) return;
        playing.Clear();
        commands.CompleteAdding();
        thread?.Join();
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
