/*
 * Checks how Transform turns local values into world values and back through its parents, and how
 * SpriteRenderer derives its bounds from them. The objects live in a HeadlessHost that is never
 * stepped, so the results must be right as soon as a property is set. Expected values are exact
 * where the arithmetic allows it and rounded to 4 decimals where a rotation is involved.
 */
using System.Numerics;
using Kettleburn.Engine;

namespace Kettleburn.Engine.Tests;

public class TransformTests
{
    [Fact]
    public void World_position_follows_parent_translation_rotation_and_scale()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = host.World.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then translation: (1, 0) becomes (2, 0), then (0, 2),
        // then (10, 2).
        var p = child.Transform.Position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);

        // Setting the world position runs the same steps backwards: (10, -4) less the parent's
        // place is (0, -4), turned back it is (-4, 0), and halved it is (-2, 0).
        child.Transform.Position = new Vector3(10, -4, 0);
        Assert.Equal(-2f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, child.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Depth_adds_up_through_the_parents_both_ways()
    {
        var host = new HeadlessHost();
        var grandparent = host.World.CreateObject("g");
        grandparent.Transform.LocalPosition = new Vector3(0, 0, 2);
        grandparent.Transform.LocalScale = new Vector3(3, 3, 3); // scale moves x and y only
        var parent = host.World.CreateObject("p", grandparent.Transform);
        parent.Transform.LocalPosition = new Vector3(1, 0, -1);
        var child = host.World.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0.5f);

        // x is (1 + 1) times 3 = 6, while the depths only add up: 2 - 1 + 0.5 = 1.5.
        Assert.Equal(new Vector3(6, 0, 1.5f), child.Transform.Position);
        child.Transform.Position = new Vector3(6, 0, 0);
        // The parents have a depth of 2 - 1 = 1, so a world depth of 0 needs a local depth of -1.
        Assert.Equal(new Vector3(1, 0, -1), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_asked_not_to()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(3, 3, 0);
        var obj = host.World.CreateObject("o");
        obj.Transform.Position = new Vector3(5, 5, 0);
        obj.Transform.SetParent(parent.Transform);
        Assert.Equal(new Vector3(5, 5, 0), obj.Transform.Position);
        // The world position stays at 5, so the local one becomes 5 - 3 = 2.
        Assert.Equal(new Vector3(2, 2, 0), obj.Transform.LocalPosition);

        var other = host.World.CreateObject("x");
        other.Transform.LocalPosition = new Vector3(1, 1, 0);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Here the local (1, 1) is kept instead, so the object moves to 3 + 1 = 4.
        Assert.Equal(new Vector3(4, 4, 0), other.Transform.Position);
    }

    [Fact]
    public void Sprite_bounds_measure_size_pivot_and_scale()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("tile");
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("Game/RedCandy", 96, 96, 96) { Pivot = new Vector2(0.5f, 0) };
        obj.Transform.Position = new Vector3(2, 1, 0);
        obj.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // 96 pixels at 96 per unit is 1 unit, halved by the scale. The pivot is at the middle of
        // the bottom edge, so the left side is 2 - 0.25 = 1.75 and the bottom stays at 1.
        Assert.Equal(new Rect(1.75f, 1f, 0.5f, 0.5f), sprite.Bounds);
    }

    /// <summary>
    /// The picture covers x 1.5 to 2.5 and y 0 to 1. In the first row the clip ends at y = -5 + 5.5
    /// = 0.5, so half the height is left.
    /// </summary>
    [Theory]
    [InlineData(-5f, -5f, 10f, 5.5f, 1.5f, 0f, 1f, 0.5f)] // cut at the top edge
    [InlineData(-5f, -5f, 10f, 20f, 1.5f, 0f, 1f, 1f)]   // clip around the whole picture
    [InlineData(1.75f, 0.25f, 0.125f, 0.125f, 1.75f, 0.25f, 0.125f, 0.125f)] // clip inside the picture
    public void Visible_bounds_are_the_bounds_cut_to_the_clip(float cx, float cy, float cw, float ch, float x, float y, float w, float h)
    {
        var sprite = UnitSpriteAt(new Vector3(2, 0.5f, 0));
        sprite.Clip = new Rect(cx, cy, cw, ch);
        Assert.Equal(new Rect(x, y, w, h), sprite.VisibleBounds);
        // Clipping must not change the full bounds.
        Assert.Equal(new Rect(1.5f, 0f, 1f, 1f), sprite.Bounds);
    }

    [Fact]
    public void A_picture_wholly_outside_its_clip_has_no_visible_bounds()
    {
        var sprite = UnitSpriteAt(new Vector3(0, 3, 0));
        sprite.Clip = new Rect(-5, -5, 10, 7.5f); // ends at y = 2.5, the picture starts at 2.5
        // Edges that only touch give null, not a rectangle of zero height.
        Assert.Null(sprite.VisibleBounds);
        sprite.Clip = null;
        Assert.Equal(sprite.Bounds, sprite.VisibleBounds);
    }

    /// <summary>
    /// 100 pixels make one unit by default, and the pivot is the centre, so the picture reaches 0.5
    /// to each side of the position.
    /// </summary>
    private static SpriteRenderer UnitSpriteAt(Vector3 position)
    {
        var obj = new HeadlessHost().World.CreateObject("tile");
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("Game/RedCandy", 100, 100);
        obj.Transform.Position = position;
        return sprite;
    }
}
