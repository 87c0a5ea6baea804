/*
 * Tests the synthesiser on single voices whose output can be predicted by arithmetic. Most tests
 * build a voice, render it alone through the Render helper and measure the samples: zero crossings
 * for pitch, sample differences for hiss, levels for the envelope. The rest cover looping, the
 * envelope formula, note names and the text notation for melodies. A held envelope is used where
 * changes in level would disturb the measurement.
 */
using Kettleburn.Game.Content;

namespace Kettleburn.Game.Tests.Content;

public class SoundSynthTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData(Waveform.Sine, 220f)]
    [InlineData(Waveform.Triangle, 440f)]
    [InlineData(Waveform.Square, 440f)]
    [InlineData(Waveform.Saw, 880f)]
    public void Oscillators_sound_at_their_pitch(Waveform wave, float hz)
    {
        // The low pass sits at one and a half times the pitch, under the first overtone at twice
        // the pitch, so mainly the base tone is left to be counted.
        var pcm = Render(SoundVoice.Tone(wave, 0, 1, hz) with { Envelope = Envelope.Held, LowPass = hz * 1.5f });

        // upward zero crossings count cycles
        int cycles = 0;
        for (int i = 1; i < pcm.Length; i++)
            if (pcm[i - 1] < 0 && pcm[i] >= 0)
                cycles++;
        // The tone lasts one second, so the count is the pitch in hertz; for 220 it must lie
        // between 215.6 and 224.4.
        Assert.InRange(cycles, hz * 0.98f, hz * 1.02f);
    }

    [Fact]
    public void A_pitch_sweep_ends_at_its_target()
    {
        var pcm = Render(SoundVoice.Tone(Waveform.Sine, 0, 1, 200) with { EndFrequency = 800, Envelope = Envelope.Held });

        // Counts upward zero crossings within a window of samples. Over a tenth of a second, 23
        // crossings times ten read as 230 hertz, so the result moves in steps of ten.
        int Cycles(int from, int to)
        {
            int n = 0;
            for (int i = from + 1; i < to; i++)
                if (pcm[i - 1] < 0 && pcm[i] >= 0)
                    n++;
            return n;
        }
        // over the first and the last tenth of a second
        Assert.InRange(Cycles(0, Rate / 10) * 10, 180, 240);
        Assert.InRange(Cycles(Rate - Rate / 10, Rate) * 10, 720, 820);
    }

    [Fact]
    public void A_low_pass_takes_the_hiss_out_of_noise()
    {
        // Divides the mean squared step between samples by the mean squared level, so loudness
        // cancels out: doubling every sample multiplies both by four.
        static double Roughness(float[] pcm) => pcm.Zip(pcm.Skip(1), (a, b) => (double)(b - a) * (b - a)).Average() / pcm.Average(x => (double)x * x);

        var open = Render(SoundVoice.Noise(0, 0.5f) with { Envelope = Envelope.Held });
        var muffled = Render(SoundVoice.Noise(0, 0.5f) with { Envelope = Envelope.Held, LowPass = 400 });

        Assert.True(Roughness(muffled) < Roughness(open) / 20);
    }

    [Fact]
    public void A_loop_folds_what_rings_past_its_end_onto_its_start()
    {
        // The note runs from 0.9 to 1.2 seconds in a loop of one second, so its last 0.2 seconds
        // must be heard at the start.
        var note = SoundVoice.Tone(Waveform.Sine, 0.9f, 0.3f, 440) with { Envelope = Envelope.Held };
        var pcm = SoundSynth.Render(new SoundRecipe(1, [note], loop: true), Rate);

        Assert.Equal(Rate, pcm.Length);
        Assert.True(pcm[..(Rate / 10)].Max(MathF.Abs) > 0.5f, "the tail should sound at the start");
        // Nothing sounds between 0.25 and 0.8 seconds, so these samples must be exactly zero; the
        // fold may touch only the start.
        Assert.Equal(0f, pcm[(Rate / 4)..(Rate * 8 / 10)].Max(MathF.Abs));
    }

    [Theory]
    [InlineData(0.01f, 0.1f, 0.5f, 0.05f)]
    [InlineData(0.003f, 0.2f, 0f, 0.01f)]
    public void The_envelope_rises_settles_and_ends_at_zero(float attack, float decay, float sustain, float release)
    {
        var e = new Envelope(attack, decay, sustain, release);
        const float d = 0.5f;

        Assert.Equal(0, e.LevelAt(0, d), 3);
        Assert.Equal(1, e.LevelAt(attack, d), 2);
        // Two decay times after the attack the level must have settled to within about a hundredth
        // of the sustain level. In the first case that is at 0.21 seconds, well before the
        // release.
        Assert.Equal(sustain, e.LevelAt(attack + decay * 2, d), 2);
        Assert.Equal(0, e.LevelAt(d - 1e-5f, d), 2);
        // The release finishes inside the note's length, so the level at the very end is exactly
        // zero.
        Assert.Equal(0, e.LevelAt(d, d));
    }

    [Theory]
    [InlineData(0.02f, 0.1f, 0.4f, 0.1f)]
    [InlineData(0.003f, 0.3f, 0f, 0.01f)]
    public void Rendered_notes_follow_their_envelope(float attack, float decay, float sustain, float release)
    {
        var e = new Envelope(attack, decay, sustain, release);
        // a square that is always high is a steady 1, so what comes out is the envelope itself
        var pcm = Render(SoundVoice.Tone(Waveform.Square, 0, 0.5f, 100) with { PulseWidth = 1, Envelope = e });
        // Dividing by the peak removes whatever overall gain the renderer applies, leaving only
        // the envelope's shape to compare.
        float peak = pcm.Max();

        // Checks every 97th sample to keep the test quick, and leaves out the last hundredth of a
        // second.
        for (int i = 0; i < pcm.Length - Rate / 100; i += 97)
            Assert.Equal(e.LevelAt(i / (float)Rate, 0.5f), pcm[i] / peak, 2);
    }

    /// <summary>
    /// Each semitone multiplies the pitch by the twelfth root of two, counted from A4 at 440. C#5
    /// is four semitones up, which gives 554.37.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#5", 554.37f)]
    [InlineData("Bb3", 233.08f)]
    public void Notes_are_named_in_equal_temperament(string note, float hz) => Assert.Equal(hz, Notes.Hz(note), 1);

    [Fact]
    public void A_line_places_notes_and_rests_by_beats()
    {
        var b = new SoundRecipeBuilder();
        // The line starts at 1 second with beats of 0.5. C5 takes one beat, up to 1.5, the rest
        // two beats, up to 2.5, and E5 half a beat, up to 2.75. The rest moves time on but adds no
        // voice.
        float end = b.Line(1, 0.5f, "C5:1 -:2 E5:.5", v => v);
        var recipe = b.Build();

        Assert.Equal(2.75f, end, 4);
        Assert.Equal([1f, 2.5f], recipe.Voices.Select(v => v.Start));
        Assert.Equal(2.75f, recipe.Length, 4);
    }

    /// <summary>
    /// The recipe is as long as the voice's end, so the whole note fits and nothing is cut off.
    /// </summary>
    private static float[] Render(SoundVoice v) => SoundSynth.Render(new SoundRecipe(v.End, [v]), Rate);
}
