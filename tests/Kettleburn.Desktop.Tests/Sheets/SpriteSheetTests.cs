/*
 * Builds sheets from plain coloured sprites and reads single texels back to see where each sprite
 * landed. Solid makes the input, SpriteSheet.Build packs it, and At finds a texel in the page's
 * mipmap chain, which is one byte array with the levels one after another. Distinct colours let a
 * test notice a texel that came from a neighbour. The later tests look at which page a sprite is
 * given, by its size or by the first parts of its name.
 */
using Kettleburn.Desktop.Sheets;

namespace Kettleburn.Desktop.Tests.Sheets;

public class SpriteSheetTests
{
    internal static SpritePixels Solid(int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++) (px[i * 4], px[i * 4 + 1], px[i * 4 + 2], px[i * 4 + 3]) = (r, g, b, a);
        return new SpritePixels(w, h, px);
    }

    private static (byte R, byte G, byte B, byte A) At(SheetImage page, int level, int x, int y)
    {
        var (w, h, offset) = (page.Width, page.Height, 0);
        // Skips the larger levels, halving each side but never below 1. On a 64 x 32 page, level 2
        // starts after 64 * 32 * 4 = 8192 and 32 * 16 * 4 = 2048 bytes, at 10240, and is 16 x 8.
        for (var l = 0; l < level; l++) (offset, w, h) = (offset + w * h * 4, Math.Max(1, w / 2), Math.Max(1, h / 2));
        var i = offset + (y * w + x) * 4;
        return (page.Pixels[i], page.Pixels[i + 1], page.Pixels[i + 2], page.Pixels[i + 3]);
    }

    [Fact]
    public void Each_sprite_is_copied_whole_with_its_edges_repeated_into_the_gutter()
    {
        // A red sprite with a green right column and a blue bottom row.
        var sprite = Solid(6, 5, 255, 0, 0);
        for (var y = 0; y < 5; y++) (sprite.Rgba[(y * 6 + 5) * 4], sprite.Rgba[(y * 6 + 5) * 4 + 1]) = (0, 255);
        // The bottom right pixel is in both strips and ends up green and blue, so the corners
        // differ and a gutter filled from the wrong edge shows.
        for (var x = 0; x < 6; x++) (sprite.Rgba[(4 * 6 + x) * 4], sprite.Rgba[(4 * 6 + x) * 4 + 2]) = (0, 255);
        var sheet = SpriteSheet.Build([("a", sprite), ("b", Solid(3, 3, 9, 9, 9))]);

        var e = sheet.Entries.Single(x => x.Name == "a");
        var page = sheet.Pages[e.Page];
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 6; x++)
            {
                var i = (y * 6 + x) * 4;
                Assert.Equal((sprite.Rgba[i], sprite.Rgba[i + 1], sprite.Rgba[i + 2], sprite.Rgba[i + 3]), At(page, 0, e.X + x, e.Y + y));
            }
        var g = SpriteSheet.Gutter;
        // The gutter's outermost texel is looked at, a full gutter width away from the sprite on
        // both axes.
        Assert.Equal(At(page, 0, e.X, e.Y), At(page, 0, e.X - g, e.Y - g));                 // top-left corner
        Assert.Equal(At(page, 0, e.X + 5, e.Y + 2), At(page, 0, e.X + 5 + g, e.Y + 2));     // right edge: green
        Assert.Equal(At(page, 0, e.X + 2, e.Y + 4), At(page, 0, e.X + 2, e.Y + 4 + g));     // bottom edge: blue
    }

    [Fact]
    public void Smaller_mipmap_levels_never_mix_two_sprites()
    {
        var sprites = new List<(string, SpritePixels)>();
        // Red rises by 20 a sprite, from 0 to 220, so no two sprites share a colour and a blend of
        // two neighbours matches neither.
        for (var i = 0; i < 12; i++) sprites.Add(($"s{i}", Solid(40 + i, 30, (byte)(20 * i), 200, 0)));
        var sheet = SpriteSheet.Build(sprites);
        var align = SpriteSheet.SlotAlign;
        // Goes down to the level where one texel covers SlotAlign texels of the page. Beyond that
        // a texel can span two slots, and nothing is promised.
        for (var level = 1; 1 << level <= align; level++)
            foreach (var e in sheet.Entries)
            {
                var page = sheet.Pages[e.Page];
                var colour = At(page, 0, e.X, e.Y);
                var f = 1 << level;
                // Every texel of this level inside the sprite's own slot holds the sprite's colour only.
                for (var y = e.Y / f; y < (e.Y + e.Height) / f; y++)
                    for (var x = e.X / f; x < (e.X + e.Width) / f; x++)
                        Assert.Equal(colour, At(page, level, x, y));
            }
    }

    [Fact]
    public void A_picture_too_big_to_share_a_page_gets_one_of_its_own()
    {
        var big = Solid(1100, 1000, 1, 2, 3);
        var sheet = SpriteSheet.Build([("small", Solid(10, 10, 5, 5, 5)), ("big", big)]);
        var e = sheet.Entries.Single(x => x.Name == "big");
        var page = sheet.Pages[e.Page];
        // The page is exactly the picture's size with the picture at its origin, so there is no
        // gutter around it.
        Assert.Equal((1100, 1000, 0, 0), (page.Width, page.Height, e.X, e.Y));
        Assert.Equal(SheetImage.LevelCount(1100, 1000), page.Levels);
        Assert.NotEqual(e.Page, sheet.Entries.Single(x => x.Name == "small").Page);
    }

    // A screen's own pictures share pages only among themselves, the common ones come first, and a screen
    // of a few small pictures gets a narrow page instead of a mostly empty full-width one.
    [Fact]
    public void Pictures_of_a_screen_of_their_own_get_pages_of_their_own()
    {
        // "Game/Candy" and "Game/Bold/Candy" differ only by the listed part "Game/Bold", so the
        // first belongs with the common pictures and the second on a page of its own group.
        var sheet = SpriteSheet.Build(
            [("Map/Tree", Solid(60, 80, 1, 1, 1)), ("Ui/Button", Solid(30, 20, 2, 2, 2)), ("Game/Candy", Solid(40, 40, 3, 3, 3)),
             ("Map/Rock", Solid(20, 20, 4, 4, 4)), ("Home/Logo", Solid(50, 30, 5, 5, 5)), ("Mapping/Plain", Solid(10, 10, 6, 6, 6)),
             ("Game/Bold/Candy", Solid(40, 40, 7, 7, 7))],
            ownPages: ["Map", "Home", "Game/Bold"]);
        // A page that mixed two groups would give both names joined by a comma and fail the
        // comparison below. Common pictures have the empty group.
        string GroupOfPage(int page) => string.Join(",", sheet.Entries.Where(e => e.Page == page).Select(e => SpriteSheet.GroupOf(e.Name, ["Map", "Home", "Game/Bold"])).Distinct());
        // One page for each group, in the order of the names and not in the order ownPages lists
        // them.
        Assert.Equal(["", "Game/Bold", "Home", "Map"], Enumerable.Range(0, sheet.Pages.Count).Select(GroupOfPage));
        Assert.Equal(0, sheet.Entries.Single(e => e.Name == "Mapping/Plain").Page);   // only a whole first part counts
        Assert.All(sheet.Pages, p => Assert.True(p.Width < SpriteSheet.PageWidth, $"a page {p.Width} wide for a few small pictures"));
        foreach (var e in sheet.Entries)
        {
            var page = sheet.Pages[e.Page];
            Assert.True(e.X + e.Width <= page.Width && e.Y + e.Height <= page.Height, $"{e.Name} lies outside its page");
        }
    }

    [Fact]
    public void Without_screens_of_their_own_every_picture_shares_the_first_page()
    {
        var sheet = SpriteSheet.Build([("Map/Tree", Solid(60, 80, 1, 1, 1)), ("Ui/Button", Solid(30, 20, 2, 2, 2))]);
        Assert.All(sheet.Entries, e => Assert.Equal(0, e.Page));
    }
}
