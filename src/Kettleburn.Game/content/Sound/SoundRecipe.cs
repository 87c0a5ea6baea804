namespace Kettleburn.Game.Content;

/// <summary>
/// A sound as a list of voices mixed together and normalised to <see cref="Peak"/>.
/// A looping sound folds anything that rings past its end back onto its start, so it repeats without a seam.
/// </summary>
public sealed class SoundRecipe
{
    public SoundRecipe(float length, IReadOnlyList<SoundVoice> voices, float peak = 0.8f, bool loop = false)
    {
        if (length <= 0)
            throw new ArgumentOutOfRangeException(nameof(length), "A sound must last some time.");
        if (peak is <= 0 or > 1)
            throw new ArgumentOutOfRangeException(nameof(peak), "The peak level must lie in (0, 1].");
        if (!loop && voices.Any(v => v.End > length + 1e-4f))
            throw new ArgumentException("A voice rings past the end of a sound that does not loop.", nameof(voices));
        Length = length;
        Voices = voices;
        Peak = peak;
        Loop = loop;
    }

    /// <summary>Seconds; the rendered sound has exactly round(Length x sample rate) samples.</summary>
    public float Length { get; }
    public IReadOnlyList<SoundVoice> Voices { get; }
    public float Peak { get; }
    public bool Loop { get; }

    public int SampleCount(int sampleRate) => (int)Math.Round(Length * (double)sampleRate);
}
