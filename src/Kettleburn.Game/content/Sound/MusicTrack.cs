/*
 * Writes the looping tune as one recipe. Music lays the lead over the whole length, then walks the
 * chord list bar by bar, handing the bar's start time and chord tones to the bass, arpeggio, pad
 * and drums. The parts share nothing but the builder they add to, so their order does not affect
 * the timing.
 */
namespace Kettleburn.Game.Content;

/// <summary>
/// The background tune: sixteen bars in C major at 120 beats a minute (32 s), a soft ocarina lead over a music-box
/// arpeggio, a warm pad, a round bass and light drums. The last bar leads back into the first, and every tail that
/// rings past the end is folded onto the start, so the loop has no seam.
/// </summary>
public static class MusicTrack
{
    private const float Beat = 0.5f;
    private const float Bar = 4 * Beat;

    /// <summary>
    /// One chord per bar, and the number of entries sets the length of the loop. Each name must be
    /// a key in Voicing, or the lookup in Music throws.
    /// </summary>
    private static readonly string[] Chords = ["C", "Am", "F", "G", "C", "Am", "F", "G", "F", "G", "Em", "Am", "F", "G", "C", "G"];

    // Root in the bass octave, then the chord tones from which the arpeggio and pad are built.
    private static readonly Dictionary<string, string[]> Voicing = new()
    {
        ["C"] = ["C3", "C4", "E4", "G4", "C5"],
        ["Am"] = ["A2", "A3", "C4", "E4", "A4"],
        ["F"] = ["F2", "F3", "A3", "C4", "F4"],
        ["G"] = ["G2", "G3", "B3", "D4", "G4"],
        ["Em"] = ["E2", "E3", "G3", "B3", "E4"],
    };

    /// <summary>
    /// Each quoted piece is one bar of four beats, sixteen in all to match Chords. The space at the
    /// end of a piece keeps its last note apart from the next bar's first.
    /// </summary>
    private const string Melody =
        "G4:.5 C5:.5 E5:1 D5:.5 E5:.5 G5:1 " + "A5:1.5 G5:.5 E5:1 C5:1 " + "F5:1 A5:1 G5:.5 F5:.5 E5:.5 D5:.5 " + "D5:1.5 E5:.5 D5:1 -:1 " +
        "G4:.5 C5:.5 E5:1 D5:.5 E5:.5 G5:1 " + "A5:1 C6:1 B5:.5 A5:.5 G5:1 " + "F5:.5 G5:.5 A5:1 G5:.5 F5:.5 D5:1 " + "D5:1 G5:2 -:1 " +
        "A5:1 A5:.5 G5:.5 F5:1 A5:1 " + "G5:1 G5:.5 F5:.5 E5:1 D5:1 " + "E5:1 G5:1 B5:1 G5:1 " + "A5:2 E5:1 C5:1 " +
        "F5:1 E5:.5 F5:.5 A5:1 C6:1 " + "B5:1 A5:.5 B5:.5 D6:1 B5:1 " + "C6:2 G5:1 E5:1 " + "D5:1 E5:.5 D5:.5 B4:1 G4:1";

    /// <summary>
    /// 16 chords x 2 s = 32 s. Adding a chord moves the loop point, so Melody needs four more beats
    /// as well.
    /// </summary>
    public static float Length => Chords.Length * Bar;

    public static SoundRecipe Music()
    {
        var s = new SoundRecipeBuilder();
        Lead(s);
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            float t = bar * Bar;
            var tones = Voicing[Chords[bar]];
            Bass(s, t, tones[0]);
            Arpeggio(s, t, tones);
            Pad(s, t, tones);
            Drums(s, t, bar);
        }
        return s.BuildLoop(Length, peak: 0.55f);
    }

    private static void Lead(SoundRecipeBuilder s)
    {
        var env = new Envelope(0.03f, 0.25f, 0.7f, 0.08f);
        s.Line(0, Beat, Melody, v => v with { Wave = Waveform.Triangle, Gain = 0.42f, Vibrato = 0.12f, VibratoRate = 5, Envelope = env }, legato: 0.95f);
        // The same tune an octave up and much quieter, as a shimmer; reading one string keeps both
        // layers together.
        s.Line(0, Beat, Melody, v => v with { Wave = Waveform.Sine, Frequency = v.Frequency * 2, Gain = 0.08f, Envelope = env }, legato: 0.95f);
    }

    private static void Bass(SoundRecipeBuilder s, float t, string root)
    {
        // The fifth and the octave come from multiplying the root by 1.5 and 2, so C3 at about 131
        // Hz gives 196 and 262. Each note ends before the next starts.
        float hz = Notes.Hz(root);
        // root, root, fifth, octave: a gentle walking bounce
        foreach (var (beat, mult, len) in new[] { (0f, 1f, 1.4f), (1.5f, 1f, 0.45f), (2f, 1.5f, 0.9f), (3f, 2f, 0.9f) })
            s.Add(SoundVoice.Tone(Waveform.Triangle, t + beat * Beat, len * Beat, hz * mult, 0.55f) with
            {
                LowPass = 900, Envelope = new Envelope(0.005f, 0.35f, 0.45f, 0.06f),
            });
    }

    private static void Arpeggio(SoundRecipeBuilder s, float t, string[] tones)
    {
        // Indexes into the chord tones, skipping the bass root at 0. For C this plays C G C G E G
        // C G, doubled in frequency below to lift it an octave.
        int[] pattern = [1, 3, 4, 3, 2, 3, 4, 3];
        for (int i = 0; i < pattern.Length; i++)
        {
            float hz = Notes.Hz(tones[pattern[i]]) * 2;
            s.Add(SoundVoice.Tone(Waveform.Sine, t + i * Beat / 2, 0.45f, hz, i % 2 == 0 ? 0.16f : 0.11f) with { Envelope = Envelope.Pluck(0.35f) });
            s.Add(SoundVoice.Tone(Waveform.Sine, t + i * Beat / 2, 0.12f, hz * 3, 0.025f) with { Envelope = Envelope.Pluck(0.1f) });
        }
    }

    private static void Pad(SoundRecipeBuilder s, float t, string[] tones)
    {
        // Takes tones 1 to 3, the plain triad. Each chord lasts 0.15 s into the next bar, so its
        // fade overlaps the next one's swell.
        foreach (var note in tones[1..4])
            s.Add(SoundVoice.Tone(Waveform.Saw, t, Bar + 0.15f, Notes.Hz(note), 0.05f) with
            {
                LowPass = 700, Envelope = Envelope.Swell(0.35f, 0.4f),
            });
    }

    private static void Drums(SoundRecipeBuilder s, float t, int bar)
    {
        foreach (float beat in new[] { 0f, 2f, 2.5f })
            s.Add(SoundVoice.Tone(Waveform.Sine, t + beat * Beat, 0.2f, 130, 0.5f) with { EndFrequency = 48, Envelope = Envelope.Pluck(0.18f) });
        // The bar number feeds the seeds so that hits differ: snares use 1 to 123 and hats 1000 to
        // 1127, so the two ranges never meet.
        foreach (float beat in new[] { 1f, 3f })
            s.Add(SoundVoice.Noise(t + beat * Beat, 0.16f, 0.16f, seed: bar * 8 + (int)beat) with
            {
                LowPass = 5000, HighPass = 900, Envelope = Envelope.Pluck(0.14f),
            });
        for (int i = 0; i < 8; i++)
            s.Add(SoundVoice.Noise(t + i * Beat / 2, 0.05f, i % 2 == 0 ? 0.06f : 0.035f, seed: 1000 + bar * 8 + i) with
            {
                HighPass = 7000, Envelope = Envelope.Pluck(0.04f),
            });
    }
}
