/*
 * Checks pointer picking and the camera's point conversions through a HeadlessHost. MakeTile puts
 * tagged unit boxes in the world, and the physics queries must return them by name and tag.
 * Pointer input set on the host is seen by components only during the following Step, so each
 * gesture is one input call and then one frame.
 */
using System.Numerics;
using Kettleburn.Engine;

namespace Kettleburn.Engine.Tests;

public class PickingTests
{
    /// <summary>Picks what lies under the pointer on press and on release, like the board does.</summary>
    private sealed class Picker : Component
    {
        public List<string> Events { get; } = new();

        protected override void Update()
        {
            var input = World.Input;
            var hit = World.Physics.PickAtScreen(World.Camera, input.PointerPosition);
            var what = hit is null ? "nothing" : $"{hit.Name}:{hit.Tag}";
            // The else keeps the press frame from logging a drag too. Release is tested on its
            // own.
            if (input.PointerPressed) Events.Add($"press {what}");
            else if (input.PointerHeld) Events.Add($"drag {what}");
            if (input.PointerReleased) Events.Add($"release {what}");
        }
    }

    [Fact]
    public void Press_drag_and_release_over_tagged_colliders_are_picked()
    {
        var host = new HeadlessHost(width: 500, height: 1000);
        host.World.Camera.OrthographicSize = 5; // 100 pixels per unit
        MakeTile(host.World, "a", new Vector2(0, 0));
        MakeTile(host.World, "b", new Vector2(1, 0));
        var picker = host.World.CreateObject("picker").AddComponent<Picker>();
        // The picker's first frame runs with no pointer input, so it adds nothing to Events.
        host.Step();

        var a = host.World.Camera.WorldToScreen(new Vector2(0, 0));
        var b = host.World.Camera.WorldToScreen(new Vector2(1, 0));
        host.Input.Press(a);
        host.Step();
        host.Input.MoveTo(b);
        host.Step();
        // These are pixels, not units: (5, 5) is in a corner of the 500 by 1000 screen, far from
        // both tiles.
        host.Input.Release(new Vector2(5, 5));
        host.Step();

        Assert.Equal(["press a:Tile", "drag b:Tile", "release nothing"], picker.Events);
    }

    [Fact]
    public void Inactive_colliders_are_not_picked_and_scale_counts()
    {
        var host = new HeadlessHost();
        var tile = MakeTile(host.World, "a", Vector2.Zero);
        tile.Transform.LocalScale = new Vector3(2, 2, 1);
        // A unit box reaches 0.5 from its centre, and at scale 2 it reaches 1, so 0.9 hits only if
        // the scale is counted.
        Assert.Same(tile, host.World.Physics.OverlapPoint(new Vector2(0.9f, 0.9f))?.GameObject);
        tile.SetActive(false);
        Assert.Null(host.World.Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Screen_and_world_points_convert_both_ways()
    {
        var host = new HeadlessHost(width: 540, height: 960);
        var camera = host.World.Camera;
        camera.OrthographicSize = 8;
        camera.Position = new Vector2(1, 2);
        // (270, 480) is the middle of the screen, so it maps to the camera's position. The size is
        // half the visible height, which puts the top edge at 2 + 8 = 10.
        Assert.Equal(new Vector2(1, 2), camera.ScreenToWorld(new Vector2(270, 480)));
        Assert.Equal(new Vector2(1, 10), camera.ScreenToWorld(new Vector2(270, 0))); // top edge
        var p = new Vector2(-3.5f, 4.25f);
        var back = camera.ScreenToWorld(camera.WorldToScreen(p));
        Assert.Equal(p.X, back.X, 4);
        Assert.Equal(p.Y, back.Y, 4);
    }

    private static GameObject MakeTile(World world, string name, Vector2 at)
    {
        var obj = world.CreateObject(name);
        obj.Tag = "Tile";
        obj.Transform.Position = new Vector3(at, 0);
        obj.AddComponent<BoxCollider2D>().Size = Vector2.One;
        return obj;
    }
}
