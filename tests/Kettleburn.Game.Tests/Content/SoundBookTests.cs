/*
 * Renders the game's sounds to sample arrays and checks them by measurement, without playing them.
 * One list holds the names the game plays, the other comes from the book itself, so each new
 * recipe gets the general checks on length, range and loudness. Further tests cover what only some
 * sounds need: loops without a seam and effects that fade out.
 */
using Kettleburn.Game.Content;

namespace Kettleburn.Game.Tests.Content;

public class SoundBookTests
{
    private const int Rate = 22050;

    // Every sound name the board, the HUD, the popups and the stores play.
    public static TheoryData<string> PlayedNames() => new(
        "CandyMatch", "CandyFalling", "Error", "LineVerticalHorizontal", "CandyWrap", "ColorBomb", "Honey", "Syrup", "Ice",
        "Chocolate", "Marshmallow", "ChocolateExpand", "Collectable", "BoosterAward", "ComplimentText", "ReachedGoal",
        "StarProgressBar", "Button", "CoinsPopButton", "BuyPopButton", "Rain", "Music");

    public static TheoryData<string> AllNames() => new(SoundBook.Names);

    [Theory]
    [MemberData(nameof(PlayedNames))]
    public void Every_sound_the_game_plays_has_a_recipe(string name) => Assert.True(SoundBook.Has(name));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Sounds_render_to_their_declared_length_in_range_and_audible(string name)
    {
        var pcm = SoundBook.Render(name, Rate);

        // Length in seconds times the rate gives the sample count, so a sound of half a second has
        // 11025 samples at this rate.
        Assert.Equal((int)Math.Round(SoundBook.LengthOf(name) * (double)Rate), pcm.Length);
        Assert.All(pcm, s => Assert.True(float.IsFinite(s) && s is >= -1f and <= 1f));
        // The peak has to reach 0.3, which catches a recipe that renders in range but close to
        // silence.
        Assert.InRange(pcm.Max(MathF.Abs), 0.3f, 1f);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Effects_are_short_and_only_the_music_and_rain_loop(string name)
    {
        float length = SoundBook.LengthOf(name);
        // Music and rain have their own length ranges and must loop. Every other name falls to the
        // default, so a new looping sound needs a case of its own.
        switch (name)
        {
            case "Music":
                Assert.InRange(length, 20f, 40f);
                Assert.True(SoundBook.Loops(name));
                break;
            case "Rain":
                Assert.InRange(length, 3f, 20f);
                Assert.True(SoundBook.Loops(name));
                break;
            default:
                Assert.InRange(length, 0.1f, 1.6f);
                Assert.False(SoundBook.Loops(name));
                break;
        }
    }

    [Theory]
    [InlineData("Music")]
    [InlineData("Rain")]
    public void Loops_join_without_a_click(string name)
    {
        var pcm = SoundBook.Render(name, Rate);
        // Sorts the jumps between neighbouring samples by size and takes the one at 99 percent as
        // the largest usual step. A loop plays its first sample right after its last, so that jump
        // must be no bigger or it would be heard as a click.
        var steps = pcm.Zip(pcm.Skip(1), (a, b) => Math.Abs(b - a)).Order().ToArray();
        float usualLargeStep = steps[(int)(steps.Length * 0.99)];

        Assert.True(Math.Abs(pcm[0] - pcm[^1]) <= usualLargeStep, "the seam jumps further than the sound almost ever does");
    }

    /// <summary>
    /// A sound that stops or starts away from zero clicks, so both ends must be near it; the end is
    /// held to a much tighter limit than the start.
    /// </summary>
    [Theory]
    [InlineData("CandyMatch")]
    [InlineData("ColorBomb")]
    public void One_shots_end_in_silence(string name)
    {
        var pcm = SoundBook.Render(name, Rate);
        Assert.True(Math.Abs(pcm[^1]) < 1e-3f);
        Assert.True(Math.Abs(pcm[0]) < 0.05f);
    }

    /// <summary>
    /// Rendering twice must give identical samples, so any noise in a recipe has to be repeatable.
    /// The second pair uses another sound and another rate.
    /// </summary>
    [Fact]
    public void Rendering_is_the_same_every_time()
    {
        Assert.Equal(SoundBook.Render("Rain", Rate), SoundBook.Render("Rain", Rate));
        Assert.Equal(SoundBook.Render("Chocolate", 44100), SoundBook.Render("Chocolate", 44100));
    }

    /// <summary>
    /// An unknown name must throw when its length is asked for, while Has simply answers false.
    /// </summary>
    [Fact]
    public void Unknown_sounds_are_reported()
    {
        Assert.False(SoundBook.Has("Kazoo"));
        Assert.Throws<KeyNotFoundException>(() => SoundBook.LengthOf("Kazoo"));
    }
}
