using System.Text.Json;
using Kettleburn.Desktop.Art;
using SkiaSharp;

namespace Kettleburn.Desktop.Tests;

/// <summary>Runs the game's check mode in a real window and looks at the picture it saves.</summary>
public sealed class CheckModeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-check-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData(540, 960, 540, 960)]   // the default portrait window
    [InlineData(800, 900, 800, 900)]   // wider: the board must still fit
    [InlineData(360, 900, 360, 900)]   // narrow
    [InlineData(540, 960, 900, 600)]   // turned to landscape while playing
    [InlineData(800, 600, 540, 960)]   // and back to portrait
    public void The_board_is_drawn_where_its_tiles_are(int startWidth, int startHeight, int width, int height)
    {
        var resize = (startWidth, startHeight) == (width, height) ? "" : $"--resize-to {width}x{height}";
        var (report, picture) = Check($"--level 1 --size {startWidth}x{startHeight} {resize} --seconds 0.5");
        using var _ = picture;

        Assert.Equal(width, picture.Width);
        Assert.Equal(height, picture.Height);
        Assert.True(DistinctColours(picture) > 500, "the picture is blank or nearly so");

        var tiles = report.GetProperty("tiles").EnumerateArray().ToList();
        Assert.True(tiles.Count >= 20, $"only {tiles.Count} tiles on screen");
        var matching = 0;
        foreach (var tile in tiles)
        {
            var (l, t, r, b) = (tile.GetProperty("left").GetSingle(), tile.GetProperty("top").GetSingle(),
                tile.GetProperty("right").GetSingle(), tile.GetProperty("bottom").GetSingle());
            Assert.True(l >= -1 && t >= -1 && r <= width + 1 && b <= height + 1, $"a tile lies outside the window: {tile}");
            if (LooksLike(picture, tile.GetProperty("sprite").GetString()!, l, t, r, b)) matching++;
        }
        Assert.True(matching >= tiles.Count * 0.9, $"only {matching} of {tiles.Count} tiles show their picture");
    }

    // A check run leaves the help out unless asked; asked, the level's help comes first and "Got it" leads to play.
    [WindowTheory]
    [InlineData("--seconds 0.5", false, null, true)]
    [InlineData("--first-time-help --from-opening --seconds 0.8", true, 1, false)]
    [InlineData("--first-time-help --from-opening --seconds 0.5 --moves \"tap GotItButton;wait 3\"", false, 1, true)]
    [InlineData("--first-time-help --from-opening --seconds 0.8 --prefs help_seen_honey=1", false, 1, false)]
    public void The_first_time_help_shows_in_a_check_run_only_when_asked(string arguments, bool helpShown, int? honeySeen, bool playReachable)
    {
        var (report, picture) = Check("--level 11 " + arguments);
        using var _ = picture;
        var controls = report.GetProperty("controls").EnumerateArray().Select(c => c.GetProperty("name").GetString()).ToList();
        Assert.Equal(helpShown, controls.Contains("GotItButton"));
        Assert.Equal(playReachable, controls.Contains("Booster0"));
        var prefs = report.GetProperty("prefs");
        Assert.Equal(honeySeen, prefs.TryGetProperty("help_seen_honey", out var seen) ? seen.GetInt32() : null);
    }

    [WindowFact]
    public void A_window_asked_larger_than_the_screen_opens_at_the_screen_size()
    {
        var (report, picture) = Check("--size 4000x4000 --seconds 0.2");
        using var _ = picture;
        Assert.InRange(picture.Width, 270, 3999);
        Assert.InRange(picture.Height, 480, 3999);
        Assert.Equal(picture.Width, report.GetProperty("width").GetInt32());
    }

    [WindowFact]
    public void A_level_is_started_from_the_level_list_through_its_start_popup()
    {
        var (report, picture) = Check("--level-list --seconds 0.5 --moves \"tap Level1;tap PlayButton;wait 1.2;0,0>1,0\"");
        using var _ = picture;
        Assert.True(report.GetProperty("tiles").GetArrayLength() >= 20, "the level's board is not on screen");
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
    }

    // Each popup opens while the one before still shrinks away with a button of the same name.
    [WindowFact]
    public void A_tap_goes_to_the_control_that_takes_presses_not_to_one_of_a_popup_going_away()
    {
        var (report, picture) = Check("--level-list --seconds 1.5 --moves \"tap Level1;tap PlayButton;wait 1.2;tap SettingsButton;wait 0.1;tap ExitButton;wait 0.1;tap ExitButton\"");
        using var _ = picture;
        Assert.Equal(0, report.GetProperty("tiles").GetArrayLength()); // back on the level list
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
    }

    [WindowFact]
    public void Scripted_moves_play_and_the_run_still_ends_with_a_picture()
    {
        var (report, picture) = Check("--level 1 --seconds 0.3 --moves \"4,4>4,5;wait 0.2;0,0>1,0\"");
        using var _ = picture;
        Assert.True(DistinctColours(picture) > 500);
        Assert.True(report.GetProperty("frames").GetInt32() > 10);
    }

    [WindowFact]
    public void Candies_dropping_in_show_only_from_the_boards_top_edge_down()
    {
        var still = Check("--level 1 --seconds 0.1");
        still.Picture.Dispose();
        var boardTop = Tops(still.Report).Min();
        // Level 1's first column lines up three yellows, so three new candies drop into it.
        var (report, picture) = Check("--level 1 --seconds 0.3 --moves \"0,0>1,0\"");
        using var _ = picture;
        Assert.All(Tops(report), top => Assert.True(top >= boardTop - 1, $"a tile shows at {top}, above the board's top at {boardTop}"));
    }

    // Frames take what the machine gives them; the game clock of a check run must not follow.
    [WindowFact]
    public void The_same_script_gives_the_same_board_however_long_the_frames_took()
    {
        const string script = "--level 1 --seconds 0.3 --moves \"0,0>1,0\"";
        var first = Check(script);
        first.Picture.Dispose();
        var second = Check(script + " --uncapped");
        second.Picture.Dispose();
        Assert.Equal(first.Report.GetProperty("tiles").GetRawText(), second.Report.GetProperty("tiles").GetRawText());
        Assert.Equal(first.Report.GetProperty("frames").GetInt32(), second.Report.GetProperty("frames").GetInt32());
    }

    private static List<float> Tops(JsonElement report) =>
        report.GetProperty("tiles").EnumerateArray().Select(t => t.GetProperty("top").GetSingle()).ToList();

    private (JsonElement Report, SKBitmap Picture) Check(string arguments)
    {
        var png = Path.Combine(folder, "shot.png");
        var (report, stderr) = CheckProcess.Run(folder, png, arguments);
        Assert.True(File.Exists(png), "no screenshot was written");
        // The game logs what its components throw and goes on; a check run counts it as a crash.
        Assert.True(report.GetProperty("exceptions").GetInt32() == 0, $"the game threw: {stderr}");
        var picture = SKBitmap.Decode(png) ?? throw new InvalidDataException("the screenshot is not a PNG");
        return (report, picture);
    }

    private static int DistinctColours(SKBitmap picture)
    {
        var seen = new HashSet<uint>();
        for (var y = 0; y < picture.Height; y += 2)
            for (var x = 0; x < picture.Width; x += 2)
                seen.Add((uint)picture.GetPixel(x, y));
        return seen.Count;
    }

    /// <summary>
    /// The middle of the tile on screen against the middle of its sprite drawn at the same size, over the
    /// pixels the sprite covers fully. A board that is not drawn, or drawn in the wrong place, fails this.
    /// </summary>
    private static bool LooksLike(SKBitmap picture, string sprite, float left, float top, float right, float bottom)
    {
        var w = (int)MathF.Round(right - left);
        var h = (int)MathF.Round(bottom - top);
        if (w < 8 || h < 8) return false;
        var art = ArtRasterizer.Render(Kettleburn.Game.Content.ArtBook.Get(sprite), w, h);
        double difference = 0;
        var count = 0;
        for (var y = h / 3; y < h * 2 / 3; y++)
            for (var x = w / 3; x < w * 2 / 3; x++)
            {
                var i = (y * w + x) * 4;
                if (art.Rgba[i + 3] < 255) continue;
                var px = (int)MathF.Round(left) + x;
                var py = (int)MathF.Round(top) + y;
                if (px < 0 || py < 0 || px >= picture.Width || py >= picture.Height) continue;
                var c = picture.GetPixel(px, py);
                difference += Math.Abs(c.Red - art.Rgba[i]) + Math.Abs(c.Green - art.Rgba[i + 1]) + Math.Abs(c.Blue - art.Rgba[i + 2]);
                count++;
            }
        return count > 0 && difference / count / 3 < 24;
    }
}
