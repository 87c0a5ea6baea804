/*
 * Builds the game's one-shot effects as layers of tones and noise bursts. Each public method fills
 * a builder of its own with voices, whose start times and lengths are seconds from the beginning
 * of the sound, then passes a peak to Build. No state is shared, so the methods can be called in
 * any order; SoundBook holds them by name and calls them when a sound is first asked for. Many
 * timings lean on each other, such as a chord placed where a run ends, so moving one voice can
 * mean moving its neighbours.
 */
namespace Kettleburn.Game.Content;

/// <summary>The short sound effects, one small function each. Gains are relative within a sound; Peak sets its loudness.</summary>
public static class EffectSounds
{
    private const Waveform Sine = Waveform.Sine, Square = Waveform.Square, Triangle = Waveform.Triangle, Saw = Waveform.Saw;

    // A struck glassy note: the tone plus a quieter octave, ringing out over its length.
    private static void Bell(SoundRecipeBuilder s, float start, float length, float hz, float gain)
    {
        // The decay follows the note's length, so the level has sunk below 1% by the time the note
        // is cut. With length 0.34 the tone decays over 0.272 s, while the octave lasts 0.204 s
        // and decays over 0.136 s, twice as fast, so the brightness goes first.
        s.Add(SoundVoice.Tone(Sine, start, length, hz, gain) with { Envelope = Envelope.Pluck(length * 0.8f) });
        s.Add(SoundVoice.Tone(Sine, start, length * 0.6f, hz * 2, gain * 0.3f) with { Envelope = Envelope.Pluck(length * 0.4f) });
    }

    /// <summary>
    /// Takes the decay from the voice's own Duration, so the length must be set before this is
    /// called; an envelope already on the voice is replaced. A 0.36 s note gets a 0.288 s decay.
    /// </summary>
    private static SoundVoice Pluck(SoundVoice v) => v with { Envelope = Envelope.Pluck(v.Duration * 0.8f) };

    public static SoundRecipe CandyMatch()
    {
        var s = new SoundRecipeBuilder();
        // The upward chirp gives the pop; its 0.07 s decay has brought it close to silence before
        // the 0.08 s are up, so the bells carry on alone.
        s.Add(SoundVoice.Tone(Sine, 0, 0.08f, 520, 0.9f) with { EndFrequency = 1150, Envelope = Envelope.Pluck(0.07f) });
        s.Add(SoundVoice.Noise(0, 0.025f, 0.25f) with { HighPass = 3000, Envelope = Envelope.Pluck(0.02f) });
        Bell(s, 0.02f, 0.34f, Notes.Hz("E6"), 0.45f);
        Bell(s, 0.06f, 0.3f, Notes.Hz("B6"), 0.28f);
        // E5 lies an octave under the first bell and starts with it, giving the thin bell some
        // body.
        s.Add(SoundVoice.Tone(Triangle, 0.02f, 0.26f, Notes.Hz("E5"), 0.3f) with { Envelope = Envelope.Pluck(0.2f) });
        return s.Build(0.75f);
    }

    public static SoundRecipe CandyFalling()
    {
        var s = new SoundRecipeBuilder();
        s.Add(SoundVoice.Tone(Sine, 0, 0.14f, 310, 1f) with { EndFrequency = 140, Envelope = Envelope.Pluck(0.12f) });
        s.Add(SoundVoice.Tone(Triangle, 0, 0.06f, 620, 0.3f) with { EndFrequency = 480, Envelope = Envelope.Pluck(0.05f) });
        s.Add(SoundVoice.Noise(0, 0.04f, 0.25f) with { LowPass = 1600, Envelope = Envelope.Pluck(0.03f) });
        return s.Build(0.55f);
    }

    public static SoundRecipe Error()
    {
        var s = new SoundRecipeBuilder();
        // Sustaining at half level keeps each buzz audible to its end, where a pluck would die
        // away; the 0.05 s release then takes it to zero.
        var env = new Envelope(0.005f, 0.12f, 0.5f, 0.05f);
        // Two notes falling a fourth, about 311 Hz to 233 Hz. The first ends at 0.16 s and the
        // second starts at 0.17 s, so a 10 ms gap separates them.
        foreach (var (start, note) in new[] { (0f, "Eb4"), (0.17f, "Bb3") })
        {
            s.Add(SoundVoice.Tone(Square, start, 0.16f, Notes.Hz(note), 0.45f) with { LowPass = 1100, Envelope = env });
            // Halving the frequency puts a sine one octave below the square, which adds weight
            // without more buzz.
            s.Add(SoundVoice.Tone(Sine, start, 0.16f, Notes.Hz(note) / 2, 0.6f) with { Envelope = env });
        }
        return s.Build(0.6f);
    }

    public static SoundRecipe LineVerticalHorizontal()
    {
        var s = new SoundRecipeBuilder();
        // The pitch climbs three octaves (220 x 8 = 1760) while the low-pass opens from 800 to
        // 6000, so the sweep brightens as it rises.
        s.Add(SoundVoice.Tone(Saw, 0, 0.38f, 220, 0.5f) with
        {
            EndFrequency = 1760, LowPass = 800, LowPassEnd = 6000, Envelope = new Envelope(0.005f, 0.3f, 0.3f, 0.1f),
        });
        // The swell is at full level from 0.12 s to 0.2 s, then fades for 0.42 s. It outlasts the
        // saw by 0.24 s and so sets the length of the sound.
        s.Add(SoundVoice.Noise(0, 0.62f, 0.6f) with { LowPass = 600, LowPassEnd = 5000, HighPass = 400, Envelope = Envelope.Swell(0.12f, 0.42f) });
        s.Add(SoundVoice.Tone(Sine, 0.03f, 0.26f, 1500, 0.25f) with { EndFrequency = 3000, Envelope = Envelope.Pluck(0.24f) });
        return s.Build(0.8f);
    }

    public static SoundRecipe CandyWrap()
    {
        var s = new SoundRecipeBuilder();
        // The thump drops two octaves, 160 to 40 Hz, while the noise below closes its low-pass, so
        // both sink together.
        s.Add(SoundVoice.Tone(Sine, 0, 0.55f, 160, 1f) with { EndFrequency = 40, Envelope = Envelope.Pluck(0.5f) });
        s.Add(SoundVoice.Noise(0, 0.5f, 0.8f) with { LowPass = 3000, LowPassEnd = 300, Envelope = Envelope.Pluck(0.42f) });
        // Four notes 0.05 s apart from 0.08 s: the last starts at 0.23 s and ends at 0.55 s,
        // together with the thump. Adding notes would lengthen the sound.
        s.Arpeggio(0.08f, 0.05f, 0.32f, ["C6", "E6", "G6", "C7"], v => Pluck(v with { Wave = Triangle, Gain = 0.25f }));
        return s.Build(0.85f);
    }

    public static SoundRecipe ColorBomb()
    {
        var s = new SoundRecipeBuilder();
        // The riser starts fading at 0.3 s and is gone at 0.5 s, so it overlaps the first 0.05 s
        // of the blast and leaves no hole before it.
        s.Add(SoundVoice.Tone(Sine, 0, 0.5f, 200, 0.35f) with { EndFrequency = 1600, Vibrato = 0.5f, VibratoRate = 9, Envelope = Envelope.Swell(0.2f, 0.2f) });
        // Ten notes at 0.045 s each fill exactly 0.45 s, which is where the three blast voices
        // below start. Change the number of notes or the step and those starts must move too.
        s.Arpeggio(0, 0.045f, 0.36f, ["C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6", "A6"], v => Pluck(v with { Wave = Triangle, Gain = 0.3f }));
        s.Add(SoundVoice.Tone(Sine, 0.45f, 0.65f, 140, 1f) with { EndFrequency = 35, Envelope = Envelope.Pluck(0.6f) });
        s.Add(SoundVoice.Noise(0.45f, 0.6f, 0.7f) with { LowPass = 2500, LowPassEnd = 200, Envelope = Envelope.Pluck(0.55f) });
        // The high hiss runs to 1.17 s, past the boom at 1.1 s and the low noise at 1.05 s, so it
        // forms the tail.
        s.Add(SoundVoice.Noise(0.45f, 0.72f, 0.15f, seed: 7) with { HighPass = 6000, Envelope = Envelope.Swell(0.05f, 0.6f) });
        return s.Build(0.85f);
    }

    public static SoundRecipe Honey()
    {
        var s = new SoundRecipeBuilder();
        // Two rising gulps that overlap: this one is in its release from 0.12 s to 0.17 s, and the
        // next enters at 0.13 s, so they run into one another.
        s.Add(SoundVoice.Tone(Sine, 0, 0.17f, 180, 0.9f) with { EndFrequency = 430, Envelope = new Envelope(0.01f, 0.1f, 0.4f, 0.05f) });
        s.Add(SoundVoice.Tone(Sine, 0.13f, 0.2f, 260, 0.7f) with { EndFrequency = 540, Envelope = new Envelope(0.01f, 0.12f, 0.3f, 0.06f) });
        s.Add(SoundVoice.Tone(Triangle, 0, 0.3f, 120, 0.3f) with { EndFrequency = 200, LowPass = 600, Envelope = Envelope.Pluck(0.25f) });
        s.Add(SoundVoice.Noise(0, 0.08f, 0.2f) with { LowPass = 900, Envelope = Envelope.Pluck(0.06f) });
        return s.Build(0.7f);
    }

    public static SoundRecipe Syrup()
    {
        var s = new SoundRecipeBuilder();
        // The falling tone begins its 0.05 s release at 0.15 s, just as the rising one enters, so
        // the bend turns round without a break.
        s.Add(SoundVoice.Tone(Sine, 0, 0.2f, 520, 0.7f) with { EndFrequency = 210, Envelope = new Envelope(0.01f, 0.12f, 0.4f, 0.05f) });
        s.Add(SoundVoice.Tone(Sine, 0.15f, 0.2f, 380, 0.6f) with { EndFrequency = 720, Envelope = new Envelope(0.01f, 0.12f, 0.3f, 0.06f) });
        // The saw keeps its pitch at 150 Hz; the movement comes from the resonant low-pass sliding
        // from 400 up to 1800.
        s.Add(SoundVoice.Tone(Saw, 0, 0.32f, 150, 0.35f) with { LowPass = 400, LowPassEnd = 1800, Resonance = 4, Envelope = Envelope.Pluck(0.28f) });
        return s.Build(0.7f);
    }

    public static SoundRecipe Ice()
    {
        var s = new SoundRecipeBuilder();
        s.Add(SoundVoice.Noise(0, 0.06f, 0.8f) with { HighPass = 2500, Envelope = Envelope.Pluck(0.05f) });
        // A second, thinner crack starts 10 ms before the first one ends, with a seed and a
        // high-pass of its own so that it is not a plain echo.
        s.Add(SoundVoice.Noise(0.05f, 0.05f, 0.5f, seed: 3) with { HighPass = 3500, Envelope = Envelope.Pluck(0.04f) });
        // The shards start 0.05 s apart but last 0.34 s each, so they ring over one another;
        // falling gains make the scatter die away, and the last ends at 0.51 s.
        foreach (var (start, note, gain) in new[] { (0.02f, "E7", 0.3f), (0.07f, "A7", 0.24f), (0.12f, "G7", 0.2f), (0.17f, "C7", 0.18f) })
            s.Add(SoundVoice.Tone(Sine, start, 0.34f, Notes.Hz(note), gain) with { Envelope = Envelope.Pluck(0.28f) });
        return s.Build(0.7f);
    }

    public static SoundRecipe Chocolate()
    {
        var s = new SoundRecipeBuilder();
        s.Add(SoundVoice.Tone(Sine, 0, 0.16f, 120, 0.8f) with { EndFrequency = 60, Envelope = Envelope.Pluck(0.14f) });
        // Counts up once per crumb, 11 to 15, so the five bursts do not share a seed.
        int seed = 11;
        // The first four crumbs follow each other end to start, up to 0.19 s; the last comes after
        // a 0.02 s gap. Uneven lengths and gains keep the crunch from sounding like a steady
        // rattle.
        foreach (var (start, length, gain) in new[] { (0f, 0.05f, 0.9f), (0.05f, 0.04f, 0.6f), (0.09f, 0.06f, 0.75f), (0.15f, 0.04f, 0.45f), (0.21f, 0.05f, 0.3f) })
            s.Add(SoundVoice.Noise(start, length, gain, seed++) with { LowPass = 1900, HighPass = 250, Envelope = Envelope.Pluck(length) });
        return s.Build(0.75f);
    }

    public static SoundRecipe Marshmallow()
    {
        var s = new SoundRecipeBuilder();
        // A very short attack and a long release: the puff is full from 0.02 s to 0.06 s and fades
        // for the remaining 0.2 s.
        s.Add(SoundVoice.Noise(0, 0.26f, 0.6f) with { LowPass = 900, LowPassEnd = 300, Envelope = Envelope.Swell(0.02f, 0.2f) });
        s.Add(SoundVoice.Tone(Sine, 0.02f, 0.24f, 300, 0.5f) with { EndFrequency = 520, Vibrato = 1, VibratoRate = 16, Envelope = Envelope.Pluck(0.22f) });
        return s.Build(0.65f);
    }

    public static SoundRecipe ChocolateExpand()
    {
        var s = new SoundRecipeBuilder();
        // Saw and sine share one length and one swell, so they rise and fade as a single growl;
        // the fade starts at 0.37 s.
        s.Add(SoundVoice.Tone(Saw, 0, 0.62f, 90, 0.6f) with { EndFrequency = 140, LowPass = 300, LowPassEnd = 900, Resonance = 3, Envelope = Envelope.Swell(0.1f, 0.25f) });
        s.Add(SoundVoice.Tone(Sine, 0, 0.62f, 110, 0.5f) with { EndFrequency = 165, Envelope = Envelope.Swell(0.1f, 0.25f) });
        // The last bubble ends at 0.57 s, inside the 0.62 s growl, so the bubbles do not lengthen
        // the sound.
        foreach (float start in new[] { 0.2f, 0.35f, 0.5f })
            s.Add(SoundVoice.Tone(Sine, start, 0.07f, 300, 0.3f) with { EndFrequency = 520, Envelope = Envelope.Pluck(0.06f) });
        return s.Build(0.7f);
    }

    public static SoundRecipe Collectable()
    {
        var s = new SoundRecipeBuilder();
        // The same run is added twice with equal timing, a narrow pulse for the edge and a
        // triangle for the body; the two calls must be kept in step.
        s.Arpeggio(0, 0.07f, 0.22f, ["C5", "E5", "G5"], v => Pluck(v with { Wave = Square, PulseWidth = 0.25f, LowPass = 3000, Gain = 0.3f }));
        s.Arpeggio(0, 0.07f, 0.22f, ["C5", "E5", "G5"], v => Pluck(v with { Wave = Triangle, Gain = 0.3f }));
        // Starts at 3 x 0.07 = 0.21 s, where a fourth note of the run would fall, so the held C6
        // completes it.
        s.Add(SoundVoice.Tone(Square, 0.21f, 0.45f, Notes.Hz("C6"), 0.3f) with
        {
            PulseWidth = 0.25f, LowPass = 3000, Vibrato = 0.2f, Envelope = new Envelope(0.005f, 0.3f, 0.35f, 0.12f),
        });
        Bell(s, 0.3f, 0.4f, Notes.Hz("E7"), 0.15f);
        return s.Build(0.75f);
    }

    public static SoundRecipe BoosterAward()
    {
        var s = new SoundRecipeBuilder();
        s.Add(SoundVoice.Noise(0, 0.42f, 0.4f) with { LowPass = 500, LowPassEnd = 6000, Envelope = Envelope.Swell(0.25f, 0.15f) });
        // Six notes 0.06 s apart from 0.1 s end their steps at 0.46 s, the start of the held chord
        // below.
        s.Arpeggio(0.1f, 0.06f, 0.3f, ["G5", "B5", "D6", "G6", "B6", "D7"], v => Pluck(v with { Wave = Triangle, Gain = 0.3f }));
        foreach (var note in new[] { "G5", "B5", "D6" })
            s.Add(SoundVoice.Tone(Sine, 0.46f, 0.52f, Notes.Hz(note), 0.25f) with { Vibrato = 0.15f, Envelope = new Envelope(0.01f, 0.3f, 0.5f, 0.2f) });
        return s.Build(0.8f);
    }

    public static SoundRecipe ComplimentText()
    {
        var s = new SoundRecipeBuilder();
        // Used for both hits. Append gives a new sequence and leaves this array as it is, so the
        // top C6 is heard in the second hit alone.
        string[] chord = ["C5", "E5", "G5"];
        // The short hit ends at 0.12 s, leaving 0.03 s of silence before the long one, so the two
        // are heard as separate stabs.
        foreach (var note in chord)
            s.Add(SoundVoice.Tone(Square, 0, 0.12f, Notes.Hz(note), 0.2f) with { PulseWidth = 0.3f, LowPass = 2500, Envelope = new Envelope(0.005f, 0.08f, 0.6f, 0.03f) });
        foreach (var note in chord.Append("C6"))
        {
            s.Add(SoundVoice.Tone(Square, 0.15f, 0.72f, Notes.Hz(note), 0.18f) with
            {
                PulseWidth = 0.3f, LowPass = 3000, LowPassEnd = 1200, Vibrato = 0.15f, Envelope = new Envelope(0.005f, 0.5f, 0.3f, 0.2f),
            });
            s.Add(SoundVoice.Tone(Triangle, 0.15f, 0.72f, Notes.Hz(note), 0.2f) with { Envelope = new Envelope(0.005f, 0.5f, 0.3f, 0.2f) });
        }
        return s.Build(0.75f);
    }

    public static SoundRecipe ReachedGoal()
    {
        var s = new SoundRecipeBuilder();
        Bell(s, 0, 0.32f, Notes.Hz("E6"), 0.6f);
        // Comes in a fourth above the first bell, which is still ringing until 0.32 s; the
        // triangle below doubles it an octave down.
        Bell(s, 0.13f, 0.55f, Notes.Hz("A6"), 0.6f);
        s.Add(SoundVoice.Tone(Triangle, 0.13f, 0.5f, Notes.Hz("A5"), 0.25f) with { Envelope = Envelope.Pluck(0.4f) });
        return s.Build(0.7f);
    }

    public static SoundRecipe StarProgressBar()
    {
        var s = new SoundRecipeBuilder();
        // Wave is left as the arpeggio supplies it; gain and envelope are what this changes.
        s.Arpeggio(0, 0.05f, 0.34f, ["A6", "C#7", "E7", "A7"], v => Pluck(v with { Gain = 0.35f }));
        s.Add(SoundVoice.Noise(0, 0.36f, 0.08f) with { HighPass = 7000, Envelope = Envelope.Swell(0.1f, 0.25f) });
        Bell(s, 0.2f, 0.5f, Notes.Hz("E6"), 0.3f);
        return s.Build(0.7f);
    }

    public static SoundRecipe Button()
    {
        var s = new SoundRecipeBuilder();
        s.Add(SoundVoice.Tone(Sine, 0, 0.06f, 900, 1f) with { EndFrequency = 500, Envelope = Envelope.Pluck(0.05f) });
        s.Add(SoundVoice.Tone(Triangle, 0, 0.035f, 1800, 0.2f) with { Envelope = Envelope.Pluck(0.03f) });
        // A small second tick enters 15 ms before the first has ended, and the whole click is over
        // in 0.115 s.
        s.Add(SoundVoice.Tone(Sine, 0.045f, 0.07f, 1300, 0.25f) with { Envelope = Envelope.Pluck(0.06f) });
        return s.Build(0.6f);
    }

    public static SoundRecipe CoinsPopButton()
    {
        var s = new SoundRecipeBuilder();
        // Held falls to zero over its last 0.03 s, so the grace note is silent exactly when E6
        // enters at 0.075 s.
        s.Add(SoundVoice.Tone(Square, 0, 0.075f, Notes.Hz("B5"), 0.35f) with { LowPass = 5000, Envelope = Envelope.Held });
        s.Add(SoundVoice.Tone(Square, 0.075f, 0.42f, Notes.Hz("E6"), 0.35f) with { LowPass = 5000, Envelope = Envelope.Pluck(0.36f) });
        s.Add(SoundVoice.Tone(Sine, 0.075f, 0.42f, Notes.Hz("E7"), 0.2f) with { Envelope = Envelope.Pluck(0.3f) });
        return s.Build(0.6f);
    }

    public static SoundRecipe BuyPopButton()
    {
        var s = new SoundRecipeBuilder();
        s.Add(SoundVoice.Noise(0, 0.035f, 0.4f) with { HighPass = 4000, Envelope = Envelope.Pluck(0.03f) });
        Bell(s, 0.04f, 0.3f, Notes.Hz("C6"), 0.4f);
        Bell(s, 0.04f, 0.3f, Notes.Hz("E6"), 0.3f);
        // The upper pair enters while the lower one rings until 0.34 s, so the four notes build up
        // one C major chord.
        Bell(s, 0.15f, 0.45f, Notes.Hz("G6"), 0.4f);
        Bell(s, 0.15f, 0.45f, Notes.Hz("C7"), 0.3f);
        return s.Build(0.7f);
    }

    // ---- sounds for popups and level endings ----

    public static SoundRecipe Swap()
    {
        var s = new SoundRecipeBuilder();
        // Opening the low-pass during the swell makes the noise seem to rush past.
        s.Add(SoundVoice.Noise(0, 0.2f, 0.5f) with { LowPass = 800, LowPassEnd = 3200, Envelope = Envelope.Swell(0.06f, 0.12f) });
        s.Add(SoundVoice.Tone(Sine, 0.02f, 0.12f, 400, 0.2f) with { EndFrequency = 700, Envelope = Envelope.Swell(0.03f, 0.08f) });
        return s.Build(0.45f);
    }

    public static SoundRecipe PopupOpen()
    {
        var s = new SoundRecipeBuilder();
        // The pitch and the noise filter both move up here; PopupClose moves them down over the
        // same lengths and leaves out the bell.
        s.Add(SoundVoice.Tone(Sine, 0, 0.16f, 400, 0.4f) with { EndFrequency = 900, Envelope = Envelope.Swell(0.04f, 0.1f) });
        s.Add(SoundVoice.Noise(0, 0.22f, 0.3f) with { LowPass = 1200, LowPassEnd = 4000, Envelope = Envelope.Swell(0.08f, 0.12f) });
        Bell(s, 0.12f, 0.18f, Notes.Hz("G6"), 0.2f);
        return s.Build(0.5f);
    }

    public static SoundRecipe PopupClose()
    {
        var s = new SoundRecipeBuilder();
        s.Add(SoundVoice.Tone(Sine, 0, 0.16f, 800, 0.4f) with { EndFrequency = 350, Envelope = Envelope.Swell(0.02f, 0.12f) });
        s.Add(SoundVoice.Noise(0, 0.22f, 0.3f) with { LowPass = 4000, LowPassEnd = 1000, Envelope = Envelope.Swell(0.04f, 0.16f) });
        return s.Build(0.5f);
    }

    public static SoundRecipe Win()
    {
        var s = new SoundRecipeBuilder();
        Func<SoundVoice, SoundVoice> brass = v => v with
        {
            Wave = Square, PulseWidth = 0.3f, LowPass = 2800, Gain = 0.25f, Vibrato = 0.12f, Envelope = new Envelope(0.01f, 0.2f, 0.6f, 0.08f),
        };
        // The first six words take one beat each, so the final C6 starts at 6 x 0.14 = 0.84 s. The
        // chord below uses that start and 5 x 0.14 = 0.7 s as its length; a new tempo or tune must
        // change both.
        s.Line(0, 0.14f, "C5:1 E5:1 G5:1 C6:1 -:1 G5:1 C6:5", brass, legato: 0.92f);
        s.Line(0, 0.14f, "C5:1 E5:1 G5:1 C6:1 -:1 G5:1 C6:5", v => v with { Wave = Triangle, Gain = 0.3f, Envelope = new Envelope(0.01f, 0.2f, 0.6f, 0.08f) }, 0.92f);
        foreach (var note in new[] { "E5", "G5" })
            s.Add(SoundVoice.Tone(Triangle, 0.84f, 0.7f, Notes.Hz(note), 0.2f) with { Envelope = new Envelope(0.01f, 0.4f, 0.5f, 0.2f) });
        return s.Build(0.8f);
    }

    public static SoundRecipe Lose()
    {
        var s = new SoundRecipeBuilder();
        // The vibrato test picks out the last note: E4 is about 330 Hz and F4 about 349 Hz, so 340
        // separates them and the long note wobbles most. Transposing the tune means moving that
        // limit.
        s.Line(0, 0.24f, "G4:1 F#4:1 F4:1 E4:2.5", v => v with
        {
            Wave = Saw, LowPass = 1200, LowPassEnd = 700, Gain = 0.4f, Vibrato = v.Frequency < 340 ? 0.35f : 0.1f, VibratoRate = 5,
            Envelope = new Envelope(0.02f, 0.2f, 0.7f, 0.1f),
        }, legato: 0.95f);
        return s.Build(0.65f);
    }
}
