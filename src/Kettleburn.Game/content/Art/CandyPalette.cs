/*
 * Holds the four tones a glossy object is shaded with and a set of ready palettes; Of parses each
 * tone from a hex colour string, and the static fields call it when the type is initialised.
 */
namespace Kettleburn.Game.Content;

/// <summary>The tones one glossy object is shaded with, from its lit side to its outline.</summary>
public sealed record CandyPalette(ArtColor Light, ArtColor Base, ArtColor Dark, ArtColor Outline)
{
    /// <summary>
    /// All four arguments are strings, so the compiler can't catch a swap: keep the order light,
    /// base, dark, outline, which CandyLook uses as lit centre, middle, edge and line.
    /// </summary>
    public static CandyPalette Of(string light, string @base, string dark, string outline) =>
        new(ArtColor.Hex(light), ArtColor.Hex(@base), ArtColor.Hex(dark), ArtColor.Hex(outline));

    public static readonly CandyPalette Red = Of("#ff8a8a", "#ee2a3f", "#a30f24", "#5e0614");
    public static readonly CandyPalette Orange = Of("#ffc46b", "#ff8a1c", "#c95000", "#6e2a00");
    public static readonly CandyPalette Yellow = Of("#fff59a", "#ffd42a", "#d99400", "#7a4e00");
    public static readonly CandyPalette Green = Of("#b2f58a", "#3fc83c", "#1a7d24", "#0b4514");
    public static readonly CandyPalette Blue = Of("#9bd6ff", "#2f8dff", "#1546bb", "#0a2470");
    public static readonly CandyPalette Purple = Of("#e2a8ff", "#a647ea", "#5c18a0", "#330a5e");

    public static readonly CandyPalette Gold = Of("#fff3a8", "#ffc928", "#d98a00", "#8a4f00");
    public static readonly CandyPalette Silver = Of("#f4f7fb", "#b9c3d1", "#75808f", "#3a414c");
    public static readonly CandyPalette Chocolate = Of("#b07a4e", "#7a4826", "#4a2812", "#2a1406");
    public static readonly CandyPalette Sky = Of("#9fd8ff", "#3a9bff", "#1d5fd6", "#0c2f7a");
}
