/*
 * Follows the high-contrast candy setting from the stored preference to the sprites on show. The
 * tests switch it during a game, start a game with it already on, map single sprite names and look
 * for it among the settings. Sprites are judged by name, since a high-contrast twin has the same
 * name under its own prefix.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Tests.Board;

namespace Kettleburn.Game.Tests.Content;

public class CandyContrastTests
{
    private const string RedGoal = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 30}""";

    /// <summary>
    /// Inactive objects are included so that pooled candies are checked along with those on the
    /// board. A renderer without a sprite gives an empty name, which the filter drops.
    /// </summary>
    private static List<string> CandySprites(World world) =>
        world.FindObjectsOfType<SpriteRenderer>(includeInactive: true).Select(r => r.Sprite?.Name ?? "")
            .Where(n => n.Contains("Candy", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_switch_swaps_every_candy_on_the_board_in_the_pools_and_the_goal_icon_and_back()
    {
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(BoardFixture.Level(["R.G.R.B.", "G.R.B.G.", "B.Y.G.Y."], goals: RedGoal), "level"),
            withHud: true);
        Assert.All(CandySprites(b.World), n => Assert.StartsWith("Game/", n));

        CandyContrast.Set(b.World, true);
        Assert.Equal(1, b.World.Preferences.GetInt(CandyContrast.PreferenceKey));
        Assert.All(CandySprites(b.World), n => Assert.StartsWith(CandyContrast.Prefix, n));
        // The goal icon is a UI image and not a sprite renderer, so the list above does not cover
        // it.
        Assert.Equal(CandyContrast.Prefix + "RedCandy", b.Harness.Ui.goalGroup!.GameObject.GetComponentInChildren<Kettleburn.Engine.UI.Image>()!.Sprite!.Name);
        // Swapping the red at (1, 1) with the green above it fills the top row's first three cells
        // with red, so the move matches and brings in refills.
        Assert.True(b.Move(1, 1, 1, 0)); // refills come from the pools, already switched
        Assert.All(CandySprites(b.World), n => Assert.StartsWith(CandyContrast.Prefix, n));

        CandyContrast.Set(b.World, false);
        Assert.All(CandySprites(b.World), n => Assert.DoesNotContain("HighContrast", n));
    }

    [Fact]
    public void A_level_started_with_the_switch_on_is_built_with_the_high_contrast_candies()
    {
        // The preference is written before the level is built, so the candies must get their
        // high-contrast sprites without any call to Set.
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(BoardFixture.Level(["R.G.R.B.", "G.R.B.G."]), "level"),
            prefsSetup: p => p.SetInt(CandyContrast.PreferenceKey, 1));
        Assert.All(CandySprites(b.World), n => Assert.StartsWith(CandyContrast.Prefix, n));
        // The prefixed name must also exist in the art catalogue, or the candy would have no
        // picture.
        Assert.True(ArtBook.Has(b.Board.GetTile(0, 0)!.Renderer!.Sprite!.Name));
    }

    /// <summary>
    /// The mapping can be applied twice without harm: a name that already has the prefix keeps it,
    /// and switching off strips it. Names that are not candies pass through both ways.
    /// </summary>
    [Theory]
    [InlineData("Game/RedCandy", true, "Game/HighContrast/RedCandy")]
    [InlineData("Game/BlueWrappedCandy", true, "Game/HighContrast/BlueWrappedCandy")]
    [InlineData("Game/ColorBomb", true, "Game/ColorBomb")]          // no twin: the bomb is every colour already
    [InlineData("Game/Chocolate", true, "Game/Chocolate")]
    [InlineData("Game/HighContrast/RedCandy", true, "Game/HighContrast/RedCandy")]
    [InlineData("Game/HighContrast/RedCandy", false, "Game/RedCandy")]
    [InlineData("Ui/Heart", false, "Ui/Heart")]
    public void Only_candy_pictures_have_a_high_contrast_twin(string name, bool on, string expected) =>
        Assert.Equal(expected, CandyContrast.SpriteName(name, on));

    [Fact]
    public void The_settings_popup_offers_the_switch()
    {
        // Exactly one switch may carry this key, so both a missing and a doubled entry fail.
        var setting = Assert.Single(HomeTemplates.ExtraSwitches, s => s.Key == CandyContrast.PreferenceKey);
        Assert.Equal("High-contrast candies", setting.Caption);
    }
}
