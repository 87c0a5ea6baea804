namespace Kettleburn.Game.Content;

/// <summary>
/// One sounding note: an oscillator or noise with a pitch sweep, vibrato, envelope and filters.
/// Frequencies in Hz, times in seconds from the start of the sound.
/// </summary>
public sealed record SoundVoice
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Start { get; init; }
    public float Duration { get; init; } = 0.2f;
    public float Frequency { get; init; } = 440;

    /// <summary>Pitch reached at the end of the note, swept exponentially; 0 keeps the pitch.</summary>
    public float EndFrequency { get; init; }

    public float Gain { get; init; } = 1;
    public Envelope Envelope { get; init; } = Envelope.Pluck(0.2f);

    /// <summary>Low-pass cutoff, swept exponentially to <see cref="LowPassEnd"/>; 0 leaves the sound open.</summary>
    public float LowPass { get; init; }
    public float LowPassEnd { get; init; }
    public float HighPass { get; init; }

    /// <summary>Filter Q; 0.707 is flat, higher rings at the cutoff.</summary>
    public float Resonance { get; init; } = 0.707f;

    /// <summary>Vibrato depth in semitones.</summary>
    public float Vibrato { get; init; }
    public float VibratoRate { get; init; } = 5.5f;

    /// <summary>Share of each cycle a square wave spends high.</summary>
    public float PulseWidth { get; init; } = 0.5f;

    /// <summary>Seed of the noise generator, so a sound renders the same every time.</summary>
    public int Seed { get; init; } = 1;

    public float End => Start + Duration;

    public static SoundVoice Tone(Waveform wave, float start, float duration, float frequency, float gain = 1) =>
        new() { Wave = wave, Start = start, Duration = duration, Frequency = frequency, Gain = gain };

    public static SoundVoice Noise(float start, float duration, float gain = 1, int seed = 1) =>
        new() { Wave = Waveform.Noise, Start = start, Duration = duration, Gain = gain, Seed = seed };
}
