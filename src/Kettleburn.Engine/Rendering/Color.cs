/*
 * Holds a colour as four plain floats and does its arithmetic component by component, alpha
 * included, without clamping results to 0 to 1.
 */
namespace Kettleburn.Engine;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        // Each channel is two hex digits: in "#2a1f3d" Channel(1) reads "1f", 31, so G is 31/255,
        // about 0.12. Without an eighth digit alpha is opaque; fewer than six digits throws.
        var h = hex.TrimStart('#');
        byte Channel(int i) => Convert.ToByte(h.Substring(i * 2, 2), 16);
        return FromBytes(Channel(0), Channel(1), Channel(2), h.Length >= 8 ? Channel(3) : (byte)255);
    }

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color Multiply(Color o) => new(R * o.R, G * o.G, B * o.B, A * o.A);
}
