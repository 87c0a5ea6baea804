/*
 * Parses, fades and blends the colours that paints and gradient stops carry; each operation
 * returns a new value and leaves its source unchanged.
 */
using System.Globalization;

namespace Kettleburn.Game.Content;

/// <summary>A straight (not premultiplied) colour with channels in 0..1.</summary>
public readonly record struct ArtColor(float R, float G, float B, float A = 1f)
{
    public static readonly ArtColor White = new(1, 1, 1);
    public static readonly ArtColor Black = new(0, 0, 0);
    public static readonly ArtColor Transparent = new(0, 0, 0, 0);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static ArtColor Hex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
            throw new ArgumentException($"Colour '{hex}' is not #rrggbb or #rrggbbaa.", nameof(hex));
        // Two hex digits become a fraction of 255: in "#ffb627", Channel(2) reads b6, which is 182
        // / 255, about 0.71.
        float Channel(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new ArtColor(Channel(0), Channel(2), Channel(4), s.Length == 8 ? Channel(6) : 1f);
    }

    public ArtColor WithAlpha(float a) => this with { A = Math.Clamp(a, 0, 1) };

    /// <summary>
    /// t is not clamped here, so a value outside 0..1 extrapolates past one of the two colours.
    /// </summary>
    public ArtColor Mix(ArtColor other, float t) => new(
        R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);

    public ArtColor Lighten(float t) => Mix(White with { A = A }, t);

    public ArtColor Darken(float t) => Mix(Black with { A = A }, t);
}
