/*
 * Asks the packer for places and checks what it hands out: inside the texture, large enough, apart
 * from each other, and usable again once freed. The packer keeps its state between calls, so each
 * test makes its own and the order of Place and Free is what is being tested. Place gives null
 * when there is no room, which is also how the filling loop ends.
 */
namespace Kettleburn.Desktop.Tests;

public class ShelfPackerTests
{
    private static bool Overlap(PackedRect a, PackedRect b, int gap) =>
        a.X < b.X + b.Width + gap && b.X < a.X + a.Width + gap && a.Y < b.Y + b.Height + gap && b.Y < a.Y + a.Height + gap;

    [Theory]
    [InlineData(new[] { 40, 20, 40, 20, 40, 20 })]
    [InlineData(new[] { 100, 30, 20, 90, 60, 60, 250, 16, 8, 8, 33, 17 })]
    [InlineData(new[] { 500, 40, 500, 40, 120, 40 })]   // rows that fill the width
    public void Pictures_get_places_inside_the_texture_that_never_touch(int[] sizes)
    {
        var packer = new ShelfPacker(512);
        var placed = new List<PackedRect>();
        for (var i = 0; i < sizes.Length; i += 2)
        {
            var place = packer.Place(sizes[i], sizes[i + 1]);
            Assert.NotNull(place);
            var p = place.Value;
            // A place may be larger than the picture, so it is asked whether it holds the size and
            // not whether it equals it.
            Assert.True(p.Holds(sizes[i], sizes[i + 1]), $"{p} is too small for {sizes[i]} x {sizes[i + 1]}");
            Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.Width <= 512 && p.Y + p.Height <= 512, $"{p} leaves the texture");
            // Smoothed drawing reads a texel beyond the edge: neighbours keep a gap.
            Assert.DoesNotContain(placed, q => Overlap(p, q, ShelfPacker.Gap - 1));
            placed.Add(p);
        }
    }

    [Fact]
    public void A_freed_place_is_taken_by_the_next_picture_of_about_its_size()
    {
        var packer = new ShelfPacker(512);
        var a = packer.Place(60, 30)!.Value;
        var b = packer.Place(60, 30)!.Value;
        // A third picture after b, so the place freed next is not the last one given out.
        packer.Place(60, 30);
        packer.Free(b);

        // The smaller picture gets b's rectangle unchanged, at its full 60 x 30.
        Assert.Equal(b, packer.Place(58, 28));
        Assert.NotEqual(a, packer.Place(60, 30));
    }

    [Fact]
    public void A_full_texture_says_so_and_has_room_again_once_places_are_freed()
    {
        var packer = new ShelfPacker(256);
        var places = new List<PackedRect>();
        while (packer.Place(100, 60) is { } p) places.Add(p);

        Assert.True(places.Count >= 4, $"only {places.Count} places of 100 x 60 on 256 x 256");
        Assert.Null(packer.Place(100, 60));
        foreach (var p in places) packer.Free(p);
        // No single freed place of 100 x 60 holds 200 x 200, so the freed space must have been
        // joined together again.
        Assert.NotNull(packer.Place(200, 200));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(600, 10)]
    [InlineData(10, 600)]
    public void A_picture_of_no_size_or_larger_than_the_texture_gets_no_place(int width, int height) =>
        Assert.Null(new ShelfPacker(512).Place(width, height));

    [Fact]
    public void Freeing_a_place_twice_or_one_never_given_changes_nothing()
    {
        var packer = new ShelfPacker(512);
        var a = packer.Place(50, 20)!.Value;
        var b = packer.Place(50, 20)!.Value;
        packer.Free(a);
        packer.Free(a);
        packer.Free(new PackedRect(300, 300, 10, 10));

        Assert.Equal(a, packer.Place(50, 20));
        // b was not freed, so its place must not be given out a second time.
        Assert.NotEqual(b, packer.Place(50, 20));
    }
}
