namespace Kettleburn.Game.Content;

/// <summary>
/// Attack, decay and release in seconds, sustain as a level 0..1. The decay is exponential (it has all but reached
/// the sustain level after <see cref="Decay"/> seconds); the release ends the note at exactly zero.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Struck and left to ring out: bells, plucks, marimba.</summary>
    public static Envelope Pluck(float decay) => new(0.003f, decay, 0, 0.01f);

    /// <summary>Held at full level, with short ramps so it never clicks.</summary>
    public static readonly Envelope Held = new(0.008f, 0.01f, 1, 0.03f);

    /// <summary>Swells in and out.</summary>
    public static Envelope Swell(float attack, float release) => new(attack, 0.01f, 1, release);

    public float LevelAt(float t, float duration)
    {
        if (t < 0 || t >= duration)
            return 0;
        float level;
        if (Attack > 0 && t < Attack)
            level = t / Attack;
        else if (Decay > 0)
            level = Sustain + (1 - Sustain) * MathF.Exp(-4f * (t - Attack) / Decay);
        else
            level = Sustain;
        float untilEnd = duration - t;
        if (Release > 0 && untilEnd < Release)
            level *= untilEnd / Release;
        return level;
    }
}
