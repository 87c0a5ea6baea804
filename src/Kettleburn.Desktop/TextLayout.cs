/*
 * Works out the font size and the place of each line of a label's text within its box. For
 * compares the label's present inputs with those kept for it and calls Lay only when they differ;
 * Lay breaks the text, shrinks it when the label asks for that, then aligns the block vertically
 * and each line horizontally. Kept layouts hang on their labels by weak keys, so an entry does not
 * keep its label alive.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kettleburn.Engine.UI;

namespace Kettleburn.Desktop;

/// <summary>Where the lines of a label go inside its box, in canvas units measured from the box's top-left, y down.</summary>
internal static class TextLayout
{
    public const float LineSpacing = 1.15f;
    private const float SmallestShrunkSize = 8f;

    public readonly record struct Line(string Text, Vector2 Offset);

    public sealed record Result(float FontSize, IReadOnlyList<Line> Lines);

    /// <summary>
    /// Holds what Lay reads from the label, plus the box, and For compares it by value. A label
    /// property newly used by Lay must be added here, or changing it would leave the old layout in
    /// use.
    /// </summary>
    private readonly record struct Inputs(string Text, float FontSize, TextAlign Alignment, bool Wrap, bool Shrink, Vector2 Box);

    private sealed class Laid(Inputs inputs, Result result)
    {
        public Inputs Inputs = inputs;
        public Result Result = result;
    }

    // Labels are drawn every frame but rarely change; measuring and breaking their text each time is wasted work.
    private static readonly ConditionalWeakTable<Label, Laid> Known = new();

    /// <summary>The label's layout, made again only when its text, size, alignment, wrapping or box changed.</summary>
    public static Result For(Label label, Vector2 box)
    {
        var inputs = new Inputs(label.Text, label.FontSize, label.Alignment, label.Wrap, label.ShrinkToFit, box);
        if (Known.TryGetValue(label, out var laid))
        {
            if (laid.Inputs == inputs) return laid.Result;
            (laid.Inputs, laid.Result) = (inputs, Lay(label, box));
            return laid.Result;
        }
        laid = new Laid(inputs, Lay(label, box));
        Known.AddOrUpdate(label, laid);
        return laid.Result;
    }

    public static Result Lay(Label label, Vector2 box)
    {
        var size = label.FontSize;
        var lines = Break(label, size, box.X);
        if (label.ShrinkToFit)
            while (size > SmallestShrunkSize && !Fits(lines, size, box))
            {
                // Each step takes off 8% but stops at 8: from 10 the sizes are 9.2, 8.464, then 8,
                // where the loop ends even if the text still does not fit. The text is broken anew
                // because wrapped lines end elsewhere at a smaller size.
                size = MathF.Max(SmallestShrunkSize, size * 0.92f);
                lines = Break(label, size, box.X);
            }

        var (h, v) = Split(label.Alignment);
        var lineHeight = size * LineSpacing;
        // The last line adds only its font size, without the extra spacing: three lines at 20 take
        // 20 + 23 * 2 = 66.
        var blockHeight = size + lineHeight * (lines.Count - 1);
        var top = v switch { 0 => 0, 1 => (box.Y - blockHeight) / 2, _ => box.Y - blockHeight };
        var result = new List<Line>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var width = TextMetrics.Width(lines[i], size);
            var left = h switch { 0 => 0, 1 => (box.X - width) / 2, _ => box.X - width };
            result.Add(new Line(lines[i], new Vector2(left, top + i * lineHeight)));
        }
        return new Result(size, result);
    }

    private static List<string> Break(Label label, float size, float width) =>
        label.Wrap ? TextMetrics.WrapLines(label.Text, size, width) : [.. label.Text.Split('\n')];

    private static bool Fits(List<string> lines, float size, Vector2 box) =>
        size + size * LineSpacing * (lines.Count - 1) <= box.Y + 0.5f
        && lines.All(l => TextMetrics.Width(l, size) <= box.X + 0.5f);

    /// <summary>(horizontal, vertical): 0 left/top, 1 centre, 2 right/bottom.</summary>
    private static (int H, int V) Split(TextAlign a) => a switch
    {
        TextAlign.TopLeft => (0, 0),
        TextAlign.Top => (1, 0),
        TextAlign.TopRight => (2, 0),
        TextAlign.Left => (0, 1),
        TextAlign.Center => (1, 1),
        TextAlign.Right => (2, 1),
        TextAlign.BottomLeft => (0, 2),
        TextAlign.Bottom => (1, 2),
        _ => (2, 2),
    };
}
