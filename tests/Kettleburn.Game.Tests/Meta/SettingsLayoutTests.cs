/*
 * Measures the settings popup as it is laid out and drawn: that it stays inside windows of several
 * shapes, that its parts do not overlap, that its switch rows match and that a knob stays on its
 * track. Open builds the home screen, sizes the window, presses the settings button and waits for
 * the opening animation, so the rectangles are read at rest. A test that changes a control must
 * step the host before it measures again.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Tests.Meta;

public class SettingsLayoutTests
{
    /// <summary>
    /// Also stored as the date last played, so the home screen opens on a day it has already seen.
    /// </summary>
    private static readonly DateTime Day = new(2026, 12, 18, 10, 0, 0);

    /// <summary>
    /// Each switch has a caption object named after it with "Label" added, and the row test finds
    /// it by that name.
    /// </summary>
    private static readonly string[] SwitchNames = ["SoundSlider", "MusicSlider", "HighContrastSwitch", "HelpAgainSwitch"];

    /// <summary>The settings, opened and settled, in a window of the given size.</summary>
    private static (HomeFixture home, SettingsPopup popup) Open(int width = 540, int height = 960)
    {
        var home = new HomeFixture(Day, p => p.SetString("date_last_played", CalendarDay.ToText(Day)));
        (home.Host.Backend.ScreenWidth, home.Host.Backend.ScreenHeight) = (width, height);
        // The new window size gets one step to take effect before the popup is opened in it.
        home.Host.Step();
        home.Scene.OnSettingsButtonPressed();
        home.Host.RunSeconds(0.6); // past the opening swell
        return (home, home.Top<SettingsPopup>());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(270, 480)] // the smallest window
    [InlineData(270, 1400)] // narrowest and tall
    [InlineData(1600, 480)] // lowest and wide
    [InlineData(1280, 720)]
    public void Everything_the_settings_draw_lies_inside_the_window(int width, int height)
    {
        var (home, popup) = Open(width, height);
        var window = new Rect(0, 0, width, height);
        // Only graphics below the popup are judged; what the home screen draws behind it is left
        // out.
        var drawn = DrawList.ControlsNow(home.World).Where(i => IsUnder(i.Graphic.Transform, popup.Transform)).ToList();
        // Without this an empty list would pass, since the loop below would have nothing to check.
        Assert.Contains(drawn, i => i.Graphic.GameObject.Name == "Ribbon");
        foreach (var item in drawn)
        {
            // Control rectangles are in canvas units and the window is in pixels, so each is
            // converted first. Half a pixel is allowed for rounding.
            var r = item.Canvas.CanvasToScreen(item.Rect);
            var inside = r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f;
            Assert.True(inside, $"{item.Graphic.GameObject.Name} at {r} leaves the {width} x {height} window");
        }
    }

    [Fact]
    public void No_control_or_caption_of_the_settings_overlaps_another()
    {
        var (_, popup) = Open();
        // What the player taps, and the captions beside the switches (a button's own caption belongs to it).
        var parts = popup.GameObject.GetComponentsInChildren<Selectable>().Select(s => (s.Name, rect: s.Rect().Rect))
            .Concat(popup.GameObject.GetComponentsInChildren<Label>()
                .Where(l => l.GameObject.GetComponentInParent<Selectable>() is null && l.Transform.Parent?.GameObject.Name != "Ribbon")
                .Select(l => (l.Name, rect: l.Rect().Rect)))
            .ToList();
        // Proves that the captions were collected, as a list without them could pass unnoticed.
        Assert.Contains(parts, p => p.Name == "HelpAgainSwitchLabel");
        // Starting j after i compares each pair once and no part with itself. Intersect gives null
        // where two rectangles share no area.
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
                Assert.True(parts[i].rect.Intersect(parts[j].rect) is null, $"{parts[i].Name} at {parts[i].rect} overlaps {parts[j].Name} at {parts[j].rect}");
    }

    [Fact]
    public void The_switch_rows_match_in_size_alignment_and_caption_style()
    {
        var (home, _) = Open();
        var rows = SwitchNames.Select(n => (slider: home.World.Find(n)!.Rect(), caption: home.World.Find(n + "Label")!.GetComponent<Label>()!)).ToList();
        // The first row is the measure for the others, so equality with it makes all the rows
        // equal to each other.
        var first = rows[0];
        foreach (var (slider, caption) in rows)
        {
            Assert.Equal(first.slider.Rect.Size, slider.Rect.Size);
            Assert.Equal(first.slider.Rect.XMax, slider.Rect.XMax, 0.5f);
            Assert.Equal(first.caption.FontSize, caption.FontSize);
            Assert.Equal(first.caption.Rect().Rect.X, caption.Rect().Rect.X, 0.5f);
            var box = caption.Rect().Rect;
            // Fitting its box at the shared size, no caption is shrunk below the others when drawn.
            Assert.True(TextMetrics.Width(caption.Text, caption.FontSize) <= box.Width, $"\"{caption.Text}\" is wider than its {box.Width} box");
            Assert.True(box.XMax <= slider.Rect.X, $"\"{caption.Text}\" runs into its switch");
        }
        // One row is enough here, because the loop has shown that the sizes are equal.
        Assert.True(first.caption.FontSize >= 24, "the captions are too small to read");
    }

    [Fact]
    public void A_switch_takes_the_same_room_on_and_off()
    {
        var (home, popup) = Open();
        var handle = popup.soundSlider!.HandleRect!;
        var track = popup.soundSlider.Rect().Rect;
        // Reads the rectangle anew at each call; it follows Value only after a step, so each
        // change is stepped before it is measured.
        Rect Knob() => handle.Rect;
        popup.soundSlider.Value = 1;
        home.Host.Step();
        var on = Knob();
        popup.soundSlider.Value = 0;
        home.Host.Step();
        var off = Knob();
        foreach (var knob in new[] { on, off })
            Assert.True(knob.X >= track.X - 2 && knob.XMax <= track.XMax + 2, $"the knob at {knob} leaves its track at {track}");
        // Shows that the knob really moved, since one that stood still would also pass the track
        // check.
        Assert.True(on.X > off.X);
    }

    /// <summary>
    /// Walks up the parents until it meets root or runs out. Root counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
