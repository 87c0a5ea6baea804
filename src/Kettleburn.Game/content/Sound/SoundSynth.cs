/*
 * Turns a recipe into samples in three stages: RenderVoice makes each voice on its own, MixIn adds
 * it to a shared double buffer at its start sample, and Render scales the sum to the recipe's
 * peak. Within a voice, each sample goes from oscillator or noise through the low-pass, then the
 * high-pass, then gain and envelope. Phase, filter memory, noise state and envelope position are
 * locals of RenderVoice, so voices share nothing while they render in parallel. Only the calling
 * thread touches the mix.
 */
namespace Kettleburn.Game.Content;

/// <summary>Renders a sound recipe to mono PCM in -1..1.</summary>
public static class SoundSynth
{
    /// <summary>
    /// Limits how many rendered voices are held in memory before they are mixed.
    /// </summary>
    private const int Batch = 96;

    // Short fade at the very end of a one-shot so a cut-off tail never clicks.
    private const float EndFade = 0.004f;

    public static float[] Render(SoundRecipe recipe, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        int n = recipe.SampleCount(sampleRate);
        var mix = new double[n];
        // voices render in parallel, a batch at a time, and are mixed in recipe order so the result never varies
        var voices = recipe.Voices;
        for (int from = 0; from < voices.Count; from += Batch)
        {
            int count = Math.Min(Batch, voices.Count - from);
            var parts = new float[count][];
            // Each task writes only its own slot, so no lock is needed; the mixing waits until the
            // whole batch is done.
            Parallel.For(0, count, i => parts[i] = RenderVoice(voices[from + i], sampleRate));
            for (int i = 0; i < count; i++)
                MixIn(mix, parts[i], (int)Math.Round(voices[from + i].Start * (double)sampleRate), recipe.Loop);
        }

        double peak = 0;
        foreach (var s in mix)
            peak = Math.Max(peak, Math.Abs(s));
        // A silent mix gets scale 0 instead of a division by zero. Otherwise quiet mixes are
        // raised as well as loud ones lowered: a mix peaking at 2 with Peak 0.8 is multiplied by
        // 0.4.
        double scale = peak > 1e-9 ? recipe.Peak / peak : 0;
        var output = new float[n];
        for (int i = 0; i < n; i++)
            output[i] = (float)(mix[i] * scale);
        if (!recipe.Loop)
        {
            // At 44100 Hz this is 176 samples, and the last one is multiplied by exactly 0. Loops
            // skip it, since a dip at the end would be heard on every repeat.
            int fade = Math.Min(n, (int)(EndFade * sampleRate));
            for (int i = 0; i < fade; i++)
                output[n - 1 - i] *= i / (float)fade;
        }
        return output;
    }

    private static void MixIn(double[] mix, float[] part, int first, bool loop)
    {
        int n = mix.Length;
        for (int i = 0; i < part.Length; i++)
        {
            int at = first + i;
            // In a loop of 1000 samples, a 300-sample part starting at 900 fills 900 to 999 and
            // then adds onto 0 to 199. A one-shot drops the excess, which arises because start and
            // length are rounded separately and SoundRecipe tolerates a tiny overrun.
            if (loop)
                at %= n;
            else if (at >= n)
                break;
            mix[at] += part[i];
        }
    }

    private static float[] RenderVoice(SoundVoice v, int rate)
    {
        int count = Math.Max(0, (int)Math.Round(v.Duration * (double)rate));
        var output = new float[count];
        // An end value of 0 means no sweep: start and end are then equal and the step ratio is 1.
        double f1 = v.EndFrequency > 0 ? v.EndFrequency : v.Frequency;
        double lp1 = v.LowPassEnd > 0 ? v.LowPassEnd : v.LowPass;
        // exponential sweeps advance by a constant ratio per sample
        double pitchStep = count > 1 ? Math.Pow(f1 / v.Frequency, 1.0 / (count - 1)) : 1;
        double cutoffStep = v.LowPass > 0 && count > 1 ? Math.Pow(lp1 / v.LowPass, 1.0 / (count - 1)) : 1;
        bool sweepsCutoff = Math.Abs(cutoffStep - 1) > 1e-12;
        // Both filters are built even when unused; the fallback cutoffs are never heard, because
        // Step runs only when the voice sets that filter.
        var lowPass = new Svf(v.LowPass > 0 ? v.LowPass : rate * 0.4, v.Resonance, rate);
        var highPass = new Svf(v.HighPass > 0 ? v.HighPass : 20, v.Resonance, rate);
        // The lowest bit is forced on because a xorshift generator started at zero would return
        // zero forever.
        uint noise = (uint)(v.Seed * 2654435761u) | 1u;
        double phase = 0, baseFreq = v.Frequency, cutoff = v.LowPass;
        // Depth becomes a natural-log pitch offset, so the swing is even in semitones: a Vibrato
        // of 1 multiplies the frequency by about 1.059 at the top and divides it by that at the
        // bottom.
        double vibratoOmega = 2 * Math.PI * v.VibratoRate / rate, vibratoDepth = v.Vibrato / 12.0 * Math.Log(2);
        var env = new EnvelopeCursor(v.Envelope, v.Duration, rate);

        for (int i = 0; i < count; i++, baseFreq *= pitchStep, cutoff *= cutoffStep)
        {
            double freq = v.Vibrato != 0 ? baseFreq * Math.Exp(vibratoDepth * Math.Sin(vibratoOmega * i)) : baseFreq;
            // Phase counts cycles, so dt is the share of a cycle per sample; 0.5 is the Nyquist
            // limit.
            double dt = Math.Min(freq / rate, 0.5);

            double x = v.Wave switch
            {
                Waveform.Sine => Math.Sin(2 * Math.PI * phase),
                Waveform.Triangle => 4 * Math.Abs(phase - 0.5) - 1,
                Waveform.Saw => 2 * phase - 1 - PolyBlep(phase, dt),
                Waveform.Square => (phase < v.PulseWidth ? 1 : -1) + PolyBlep(phase, dt) - PolyBlep((phase + 1 - v.PulseWidth) % 1, dt),
                _ => NextNoise(ref noise),
            };
            phase += dt;
            phase -= Math.Floor(phase);

            if (v.LowPass > 0)
            {
                // Tune needs a tangent, so a sweeping cutoff is refreshed only every 16 samples.
                if (sweepsCutoff && (i & 15) == 0)
                    lowPass.Tune(cutoff, v.Resonance, rate);
                x = lowPass.Step(x).Low;
            }
            if (v.HighPass > 0)
                x = highPass.Step(x).High;
            // The envelope comes after the filters, so it also shapes their ringing. Next must run
            // exactly once per sample to keep in time.
            output[i] = (float)(x * v.Gain * env.Next());
        }
        return output;
    }

    /// <summary>The envelope of <see cref="Envelope.LevelAt"/>, stepped one sample at a time without an exponential per sample.</summary>
    private struct EnvelopeCursor(Envelope e, float duration, int rate)
    {
        private readonly double _attack = e.Attack * (double)rate;
        private readonly double _release = e.Release * (double)rate;
        private readonly double _length = duration * (double)rate;
        /// <summary>
        /// After Decay seconds the remainder has shrunk to e^-4, about 2%. With no decay the step
        /// is 0, so the level drops to Sustain one sample after the peak.
        /// </summary>
        private readonly double _decayStep = e.Decay > 0 ? Math.Exp(-4.0 / (e.Decay * rate)) : 0;
        private double _decay = 1;
        private double _i;

        public double Next()
        {
            double i = _i++;
            double level;
            if (_attack > 0 && i < _attack)
            {
                level = i / _attack;
            }
            else
            {
                level = e.Sustain + (1 - e.Sustain) * _decay;
                // flush to zero before it turns denormal, which is very slow to multiply
                _decay = _decay > 1e-9 ? _decay * _decayStep : 0;
            }
            double untilEnd = _length - i;
            // The release multiplies whatever level has been reached, even mid-attack: with 200
            // release samples and 100 left, it halves the level.
            if (_release > 0 && untilEnd < _release)
                level *= Math.Max(untilEnd, 0) / _release;
            return level;
        }
    }

    // Removes most of the aliasing of a hard edge in a saw or square.
    private static double PolyBlep(double t, double dt)
    {
        // Returns -1 just after the wrap and nearly 1 just before it, fading to 0 one sample's
        // phase away. For a saw this pulls both sides of the jump to 0 in place of a hard step.
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>A state-variable filter in trapezoidal form: stable for any cutoff below Nyquist, even while it sweeps.</summary>
    private struct Svf
    {
        private double _ic1, _ic2, _k, _a1, _a2, _a3;

        public Svf(double cutoff, double q, int rate)
        {
            _ic1 = _ic2 = 0;
            _k = _a1 = _a2 = _a3 = 0;
            Tune(cutoff, q, rate);
        }

        public void Tune(double cutoff, double q, int rate)
        {
            // The tangent grows without bound at half the sample rate, so the cutoff stops at 0.45
            // of it. Only coefficients change here; the filter memory is kept so that a sweep
            // stays continuous.
            double g = Math.Tan(Math.PI * Math.Min(cutoff, rate * 0.45) / rate);
            _k = 1 / Math.Max(q, 0.1);
            _a1 = 1 / (1 + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public (double Low, double High) Step(double x)
        {
            // _ic1 and _ic2 carry the filter's memory, so each input sample must pass through once
            // and in order.
            double v3 = x - _ic2;
            double v1 = _a1 * _ic1 + _a2 * v3;
            double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2 * v1 - _ic1;
            _ic2 = 2 * v2 - _ic2;
            return (v2, x - _k * v1 - v2);
        }
    }
}
