/*
 * Checks the order and the clipping in which a world's draw list hands out its UI controls and its
 * world drawables. Layer makes a top-level canvas and Control an image under a parent. After a
 * Step the tests compare the list with the expected names. The list is read after a Step because a
 * frame brings it up to date with the scene.
 */
using System.Numerics;
using Kettleburn.Engine.UI;

namespace Kettleburn.Engine.Tests;

public class DrawListTests
{
    /// <summary>
    /// The anchor is the parent's origin corner and the pivot the middle, so centre is measured
    /// from that corner: centre (75, 75) with size (50, 50) covers 50 to 100 on both axes.
    /// </summary>
    private static Image Control(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var obj = parent.GameObject.World.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size, new Vector2(0.5f));
        return obj.AddComponent<Image>();
    }

    private static Canvas Layer(World world, string name, int sortOrder)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// Keeps the list's own order, so comparing names also compares the drawing order.
    /// </summary>
    private static List<string> Drawn(World world) => world.DrawList.Controls.Select(i => i.Graphic.GameObject.Name).ToList();

    [Fact]
    public void Controls_come_by_canvas_sort_order_then_creation_and_a_nested_canvas_draws_in_place()
    {
        var host = new HeadlessHost();
        var first = Layer(host.World, "first", 0);
        var second = Layer(host.World, "second", 0);
        var under = Layer(host.World, "under", -1);
        Control(first.Transform, "a", new(100, 100), new(50, 50));
        var nestedObj = host.World.CreateObject("nested", first.Transform);
        nestedObj.AddComponent<RectTransform>();
        nestedObj.AddComponent<Canvas>().SortOrder = 99; // only top-level canvases are sorted
        Control(nestedObj.Transform, "in nested", new(10, 10), new(5, 5));
        Control(first.Transform, "b", new(100, 100), new(50, 50));
        Control(second.Transform, "c", new(100, 100), new(50, 50));
        Control(under.Transform, "d", new(100, 100), new(50, 50));
        // Two ways to be left out are tested: an inactive object here, and a disabled Image on an
        // active object below.
        var hidden = Control(second.Transform, "hidden", new(100, 100), new(50, 50));
        hidden.GameObject.SetActive(false);
        Control(second.Transform, "disabled", new(100, 100), new(50, 50)).Enabled = false;
        host.Step();

        // "under" sorts first with -1, though it was created last of the three top-level canvases.
        // "first" and "second" tie at 0 and keep their creation order. "in nested" stays between
        // "a" and "b", where its canvas sits among its siblings.
        Assert.Equal(["d", "a", "in nested", "b", "c"], Drawn(host.World));
        Assert.Same(nestedObj.GetComponent<Canvas>(), host.World.DrawList.Controls[2].Canvas);

        // The kept list follows the scene: what was hidden shows, what is removed goes.
        hidden.GameObject.SetActive(true);
        under.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(["a", "in nested", "b", "c", "hidden"], Drawn(host.World));
        Assert.Equal(Drawn(host.World), host.World.Ui.CollectDrawItems().Select(i => i.Graphic.GameObject.Name));
    }

    [Fact]
    public void A_mask_clips_what_is_under_it_to_its_rectangle_and_nested_masks_to_their_overlap()
    {
        var host = new HeadlessHost();
        var canvas = Layer(host.World, "layer", 0);
        var outer = Control(canvas.Transform, "outer", new(100, 100), new(100, 100));
        outer.GameObject.AddComponent<RectMask>();
        var inner = Control(outer.Transform, "inner", new(75, 75), new(50, 50)); // from (50, 50) to (100, 100) in the outer box
        inner.GameObject.AddComponent<RectMask>();
        Control(inner.Transform, "deep", new(0, 0), new(10, 10));
        Control(canvas.Transform, "beside", new(300, 300), new(10, 10));
        host.Step();

        var clips = host.World.DrawList.Controls.ToDictionary(i => i.Graphic.GameObject.Name, i => i.Clip);
        // A mask does not clip its own graphic: "outer" has no clip, and "inner" gets only the
        // clip of the mask above it.
        Assert.Null(clips["outer"]);
        Assert.Equal(outer.RectTransform.DrawnRect, clips["inner"]);
        // The outer box covers 50 to 150, so the inner one, at 50 to 100 within it, covers 100 to
        // 150. Their overlap starts at (100, 100) and is 50 wide and high. "deep" is centred on
        // the inner corner, so part of it lies outside this clip.
        Assert.Equal(new Rect(100, 100, 50, 50), clips["deep"]);
        Assert.Null(clips["beside"]);
    }

    [Fact]
    public void World_drawables_come_by_layer_then_order_then_scene_position_and_hidden_ones_are_left_out()
    {
        var host = new HeadlessHost();
        var sprite = new Sprite("Box", 10, 10);
        SpriteRenderer Add(string name, int layer, int order, Transform? parent = null)
        {
            var r = host.World.CreateObject(name, parent).AddComponent<SpriteRenderer>();
            (r.Sprite, r.SortingLayer, r.SortingOrder) = (sprite, layer, order);
            return r;
        }
        var top = Add("top", 1, 0);
        // A child sorts by its own layer and order, not its parent's. It comes before the other
        // two at layer 0, order 5 because its parent stands earlier in the scene.
        Add("child of top", 0, 5, top.Transform);
        Add("first of ties", 0, 5);
        Add("back", 0, -3);
        Add("second of ties", 0, 5);
        Add("off", 0, 0).GameObject.SetActive(false);
        host.Step();

        // The layer outweighs the order: "top" has order 0 but layer 1, so it comes after the
        // items with order 5 in layer 0.
        Assert.Equal(["back", "child of top", "first of ties", "second of ties", "top"],
            host.World.DrawList.WorldItems.Select(i => ((Component)i.Drawable).GameObject.Name));
    }
}
