/*
 * Checks the catalogue of drawn sprites that ArtBook offers by name. One group of tests asks for
 * the names the game needs and the sizes its layout expects. Another walks every recipe in the
 * catalogue, flattening its nested drawing operations into shapes to check their coordinates. The
 * last makes sure that an unknown name fails loudly.
 */
using Kettleburn.Game.Content;

namespace Kettleburn.Game.Tests.Content;

public class ArtBookTests
{
    private static readonly string[] Colours = ["Blue", "Green", "Orange", "Purple", "Red", "Yellow"];

    // Every picture the game's templates and goal widgets load by name.
    public static TheoryData<string> RequiredNames()
    {
        var names = new TheoryData<string>();
        // Six colours in four forms give 24 names, such as "Game/RedWrappedCandy". A new colour
        // needs all four drawings before these cases pass.
        foreach (var c in Colours)
            foreach (var form in new[] { "Candy", "HorizontalStripedCandy", "VerticalStripedCandy", "WrappedCandy" })
                names.Add($"Game/{c}{form}");
        foreach (var n in new[]
                 {
                     "Game/ColorBomb", "Game/Honey", "Game/Ice", "Game/Syrup1", "Game/Syrup2", "Game/Marshmallow", "Game/Chocolate",
                     "Game/Unbreakable", "Game/Cherry", "Game/Watermelon", "Game/LightBgTile", "Game/DarkBgTile", "Game/Background",
                     "Fx/Particle", "Fx/Star", "Fx/Spark", "Fx/Beam", "Fx/Ring", "Fx/Shard", "Fx/Glow",
                     "Ui/Panel", "Ui/Button", "Ui/ButtonGreen", "Ui/ButtonRed", "Ui/Star", "Ui/StarEmpty", "Ui/Heart", "Ui/Coin",
                     "Ui/Tick", "Ui/Cross", "Ui/Lock", "Ui/ProgressBack", "Ui/ProgressFill", "Ui/BoosterLollipop", "Ui/BoosterBomb",
                     "Ui/BoosterSwitch", "Ui/BoosterColorBomb", "Ui/Gear", "Ui/Pause", "Ui/Play", "Ui/Close", "Ui/MapNode", "Ui/Avatar",
                 })
            names.Add(n);
        return names;
    }

    /// <summary>
    /// Has, Names and Get must agree on each name, and a recipe without operations counts as
    /// missing because it would draw nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(RequiredNames))]
    public void Every_name_the_game_loads_has_a_drawing(string name)
    {
        Assert.True(ArtBook.Has(name));
        Assert.Contains(name, ArtBook.Names);
        Assert.NotEmpty(ArtBook.Get(name).Ops);
    }

    [Theory]
    [InlineData("Game/RedCandy", 96, 96)]
    [InlineData("Game/PurpleWrappedCandy", 96, 96)]
    [InlineData("Game/Ice", 96, 96)]
    [InlineData("Game/LightBgTile", 96, 96)]
    [InlineData("Game/Background", 540, 960)]
    [InlineData("Fx/Beam", 96, 96)]    // one cell: each cell a line crosses shows its own piece
    [InlineData("Ui/Panel", 256, 256)]
    [InlineData("Ui/Button", 256, 96)]
    public void Sprites_have_the_size_the_board_and_popups_are_laid_out_for(string name, int width, int height)
    {
        Assert.Equal((width, height), ArtBook.SizeOf(name));
        // The pivot is a fraction of the sprite's size, so one half on both axes places it by its
        // centre.
        Assert.Equal((0.5f, 0.5f), ArtBook.PivotOf(name));
    }

    [Fact]
    public void Every_recipe_is_drawn_in_a_box_of_its_sprites_shape_with_finite_coordinates()
    {
        foreach (var name in ArtBook.Names)
        {
            // The expected box is worked out from the pixel size, so a recipe drawn in another
            // shape, which would be stretched to fit, is caught here.
            var (w, h) = ArtBook.SizeOf(name);
            var recipe = ArtBook.Get(name);
            var box = ArtRecipe.BoxFor(w, h);
            Assert.Equal(box.Width, recipe.Width, 4);
            Assert.Equal(box.Height, recipe.Height, 4);
            Assert.All(Shapes(recipe.Ops), s =>
            {
                // One NaN or infinite number in a shape spoils its bounds, so four checks cover
                // all its points; the message names the sprite and the shape.
                var b = s.Bounds;
                Assert.True(float.IsFinite(b.X) && float.IsFinite(b.Y) && float.IsFinite(b.Width) && float.IsFinite(b.Height), $"{name}: {s}");
            });
        }
    }

    /// <summary>
    /// Asking for a picture or its size must throw for an unknown name, while Has answers false and
    /// so can be used to test a name first.
    /// </summary>
    [Fact]
    public void An_unknown_name_is_reported_rather_than_drawn_as_something_else()
    {
        Assert.False(ArtBook.Has("Game/TealCandy"));
        Assert.Throws<KeyNotFoundException>(() => ArtBook.Get("Game/TealCandy"));
        Assert.Throws<KeyNotFoundException>(() => ArtBook.SizeOf("Game/TealCandy"));
    }

    /// <summary>
    /// Flattens the operations recursively, so shapes inside clips and groups are found at any
    /// depth. A clip yields its own outline as well as its contents, and a group only its contents.
    /// Other operations yield nothing, so a new kind that carries a shape needs an arm here or its
    /// bounds go unchecked.
    /// </summary>
    private static IEnumerable<ArtShape> Shapes(IEnumerable<ArtOp> ops) => ops.SelectMany(op => op switch
    {
        FillOp f => [f.Shape],
        StrokeOp s => [s.Shape],
        ClipOp c => Shapes(c.Ops).Prepend(c.Shape),
        GroupOp g => Shapes(g.Ops),
        _ => [],
    });
}
