namespace Kettleburn.Game.Content;

/// <summary>Looping backgrounds.</summary>
public static class AmbientSounds
{
    public const float RainLength = 8f;

    /// <summary>A soft shower: two bands of filtered noise and a scatter of droplets, seamless over its length.</summary>
    public static SoundRecipe Rain()
    {
        var s = new SoundRecipeBuilder();
        const float fade = 0.5f;
        // each bed runs one fade past the end; folding that overlap onto the start cross-fades the seam
        s.Add(SoundVoice.Noise(0, RainLength + fade, 0.5f, seed: 21) with { LowPass = 2600, HighPass = 350, Envelope = Envelope.Swell(fade, fade) });
        s.Add(SoundVoice.Noise(0, RainLength + fade, 0.35f, seed: 22) with { LowPass = 500, Envelope = Envelope.Swell(fade, fade) });
        var random = new Random(5);
        for (int i = 0; i < 90; i++)
        {
            float start = (float)random.NextDouble() * RainLength;
            float hz = 1800 + (float)random.NextDouble() * 3200;
            float gain = 0.05f + (float)random.NextDouble() * 0.12f;
            s.Add(SoundVoice.Tone(Waveform.Sine, start, 0.035f, hz, gain) with { EndFrequency = hz * 0.6f, Envelope = Envelope.Pluck(0.03f) });
            s.Add(SoundVoice.Noise(start, 0.015f, gain * 0.8f, seed: 100 + i) with { HighPass = 3000, Envelope = Envelope.Pluck(0.012f) });
        }
        return s.BuildLoop(RainLength, peak: 0.45f);
    }
}
