namespace Kettleburn.Game.Content;

/// <summary>Collects voices; melodies and arpeggios are written as note names.</summary>
public sealed class SoundRecipeBuilder
{
    private readonly List<SoundVoice> _voices = [];

    public SoundRecipeBuilder Add(SoundVoice voice)
    {
        _voices.Add(voice);
        return this;
    }

    /// <summary>
    /// Plays a line written as "note:beats" words ("C5:1 E5:0.5 -:0.5", "-" rests) from <paramref name="start"/>,
    /// each note shaped by <paramref name="style"/> (which receives a voice with start, duration and frequency set).
    /// Returns the time after the last note.
    /// </summary>
    public float Line(float start, float beat, string notes, Func<SoundVoice, SoundVoice> style, float legato = 1)
    {
        float t = start;
        foreach (var (note, beats) in Notes.ParseLine(notes))
        {
            float length = beats * beat;
            if (note is not null)
                Add(style(new SoundVoice { Start = t, Duration = length * legato, Frequency = Notes.Hz(note) }));
            t += length;
        }
        return t;
    }

    /// <summary>Each note in turn, <paramref name="step"/> seconds apart, each lasting <paramref name="length"/>.</summary>
    public SoundRecipeBuilder Arpeggio(float start, float step, float length, IEnumerable<string> notes, Func<SoundVoice, SoundVoice> style)
    {
        int i = 0;
        foreach (var note in notes)
            Add(style(new SoundVoice { Start = start + step * i++, Duration = length, Frequency = Notes.Hz(note) }));
        return this;
    }

    /// <summary>A one-shot sound as long as its longest voice.</summary>
    public SoundRecipe Build(float peak = 0.8f) => new(_voices.Max(v => v.End), _voices.ToArray(), peak);

    /// <summary>A looping sound of exactly <paramref name="length"/> seconds.</summary>
    public SoundRecipe BuildLoop(float length, float peak) => new(length, _voices.ToArray(), peak, loop: true);
}
