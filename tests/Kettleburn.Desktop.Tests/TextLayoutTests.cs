/*
 * Checks where label text is put, how it shrinks and wraps, and when a layout is reused.
 * TextLayout.Lay works out a layout afresh, while TextLayout.For returns the one it has as long as
 * nothing relevant has changed, so Lay serves as the reference for For. The expected numbers
 * follow from the measurer's fixed character width and need no font.
 */
using System.Numerics;
using Kettleburn.Engine.UI;

namespace Kettleburn.Desktop.Tests;

/// <summary>Label layout with the engine's approximate measurer: a character is 0.6 of the font size wide.</summary>
public sealed class TextLayoutTests
{
    [Theory]
    // "abcd" at size 10 is 24 wide and 10 tall, in a 100 x 50 box.
    [InlineData(TextAlign.TopLeft, 0f, 0f)]
    [InlineData(TextAlign.Center, 38f, 20f)]
    [InlineData(TextAlign.BottomRight, 76f, 40f)]
    [InlineData(TextAlign.Right, 76f, 20f)]
    [InlineData(TextAlign.Bottom, 38f, 40f)]
    public void A_line_sits_where_its_alignment_says(TextAlign align, float x, float y)
    {
        var layout = TextLayout.Lay(new Label { Text = "abcd", FontSize = 10, Alignment = align }, new Vector2(100, 50));
        var line = Assert.Single(layout.Lines);
        // Centred is half the space left over, (100 - 24) / 2 = 38 and (50 - 10) / 2 = 20. Right
        // and bottom take all of it, 76 and 40.
        Assert.Equal(x, line.Offset.X, 3);
        Assert.Equal(y, line.Offset.Y, 3);
    }

    [Fact]
    public void Text_that_does_not_fit_shrinks_until_it_does()
    {
        var label = new Label { Text = "a long caption", FontSize = 40, ShrinkToFit = true };
        var layout = TextLayout.Lay(label, new Vector2(120, 60));
        Assert.True(layout.FontSize < 40);
        // At size 40 the 14 characters are 14 * 24 = 336 wide, so the size has to drop to about
        // 14. Half a unit is allowed for rounding.
        Assert.True(TextMetrics.Width(label.Text, layout.FontSize) <= 120.5f);
        // "ab" is 48 wide and already fits, so ShrinkToFit leaves its size alone.
        Assert.Equal(40, TextLayout.Lay(Short("ab"), new Vector2(120, 60)).FontSize);
    }

    [Fact]
    public void Wrapped_lines_stack_down_from_the_top()
    {
        var layout = TextLayout.Lay(new Label { Text = "one two three", FontSize = 10, Wrap = true, Alignment = TextAlign.TopLeft }, new Vector2(50, 100));
        // A character is 6 wide here: "one two" takes 42 of the 50, and adding "three" would need
        // 78.
        Assert.Equal(["one two", "three"], layout.Lines.Select(l => l.Text));
        Assert.Equal(10 * TextLayout.LineSpacing, layout.Lines[1].Offset.Y, 3);
    }

    [Fact]
    public void A_label_is_laid_out_again_only_when_what_it_shows_changes()
    {
        var label = new Label { Text = "Score", FontSize = 20 };
        var box = new Vector2(100, 40);
        var first = TextLayout.For(label, box);
        Assert.Same(first, TextLayout.For(label, box));
        Assert.Equal(TextLayout.Lay(label, box).Lines, first.Lines);

        // The changes add up, each made on top of those before it. The last one replaces the
        // captured box, so a new size alone must also give a new layout.
        foreach (var change in new Action[]
                 {
                     () => label.Text = "Score 120", () => label.FontSize = 24, () => label.Alignment = TextAlign.Left,
                     () => label.Wrap = true, () => label.ShrinkToFit = true, () => box = new Vector2(80, 40),
                 })
        {
            // Fetched before the change so that a current layout is there to go stale.
            var before = TextLayout.For(label, box);
            change();
            var after = TextLayout.For(label, box);
            Assert.NotSame(before, after);
            // A new object is not enough: it must also match a layout worked out from scratch.
            Assert.Equal(TextLayout.Lay(label, box).Lines, after.Lines);
            Assert.Equal(TextLayout.Lay(label, box).FontSize, after.FontSize);
        }
    }

    private static Label Short(string text) => new() { Text = text, FontSize = 40, ShrinkToFit = true };
}
