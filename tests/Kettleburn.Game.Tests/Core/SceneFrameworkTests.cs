/*
 * Drives popups, their dark panels, animated buttons and scene changes frame by frame on a
 * headless host. The helper registers two popup templates and starts a scene with a canvas; the
 * tests then open and close popups and read the scene's stacks of popups and panels. Loading,
 * starting, fading and closing fall in different frames, so the number of frames run between two
 * steps is part of what is tested. The scene change test builds its own host, because it needs
 * registered scenes and no popup canvas.
 */
using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Game.Tests.Core;

public class SceneFrameworkTests
{
    /// <summary>
    /// Counts its starts, so a test can tell a popup that has just been made and filled from one
    /// whose Start has run.
    /// </summary>
    private sealed class TestPopup : Popup
    {
        public int Opened;
        public int Filled;
        protected override void Start()
        {
            base.Start();
            Opened++;
        }
    }

    private static (HeadlessHost host, BaseScene scene) Scene()
    {
        var host = new HeadlessHost();
        var world = host.World;
        world.Templates.Register("Popups/Plain", o =>
        {
            o.AddComponent<RectTransform>().Stretch();
            o.AddComponent<TestPopup>();
        });
        world.Templates.Register("Popups/Animated", o =>
        {
            o.AddComponent<RectTransform>().Stretch();
            // The animator is what sets this template apart: with it a closed popup lives on while
            // its animation plays, without it the popup is gone a frame later.
            o.AddComponent<Animator>(a => { a.Controller = new AnimatorController(); a.DrivesTransform = true; });
            o.AddComponent<TestPopup>();
        });
        var canvasObject = world.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<RectTransform>();
        var scene = world.CreateObject("Scene").AddComponent<BaseScene>();
        // The canvas is set before the first frame, so the scene already has it when it starts.
        scene.canvas = canvasObject.Transform;
        host.Step();
        return (host, scene);
    }

    [Fact]
    public void A_popup_is_filled_in_the_frame_it_is_made_before_it_raises_open()
    {
        var (host, scene) = Scene();
        TestPopup? popup = null;
        // The callback itself asserts that Start has not run yet, so content filled in here is in
        // place before the popup opens.
        scene.OpenPopup<TestPopup>("Popups/Plain", p => { popup = p; Assert.Equal(0, p.Opened); p.Filled++; });
        Assert.Null(popup); // loading takes a frame
        host.Step();
        Assert.NotNull(popup);
        Assert.Same(scene, popup!.parentScene);
        Assert.Equal(0, popup.Opened);
        // The first frame made and filled the popup; this second one runs its Start.
        host.Step();
        Assert.Equal(1, popup.Opened);
        Assert.Single(scene.currentPopups);
        Assert.Single(scene.currentPanels);
    }

    [Fact]
    public void Closing_the_upper_of_two_popups_fades_out_only_its_panel()
    {
        var (host, scene) = Scene();
        scene.OpenPopup<TestPopup>("Popups/Plain");
        // The first panel gets time to finish darkening. Otherwise its alpha would still be moving
        // and the exact comparison at the end would fail.
        host.RunSeconds(0.3);
        scene.OpenPopup<TestPopup>("Popups/Plain");
        host.RunSeconds(0.3);
        // A stack lists its newest entry first, so Last is the lower panel and Peek the upper one.
        var lowerPanel = scene.currentPanels.Last();
        var upperPanel = scene.currentPanels.Peek();
        var lowerAlpha = lowerPanel.GetComponent<Image>()!.Alpha;
        Assert.InRange(lowerAlpha, 0.75f, BaseScene.PanelAlpha);

        scene.CloseCurrentPopup();
        host.RunSeconds(0.3);
        Assert.True(upperPanel.IsDestroyed);
        Assert.False(lowerPanel.IsDestroyed);
        Assert.Equal(lowerAlpha, lowerPanel.GetComponent<Image>()!.Alpha);
        Assert.Single(scene.currentPopups);
    }

    // However long the frames, a popup's panel ends up as dark as at 60 frames a second or darker.
    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 10)]
    [InlineData(0.25f)]
    public void A_panel_darkens_fully_also_when_frames_are_slow(float frameTime)
    {
        var (host, scene) = Scene();
        host.FrameTime = frameTime;
        scene.OpenPopup<TestPopup>("Popups/Plain");
        // At 0.25 s a frame this is about four frames, and the fade must still arrive at its end
        // value.
        host.RunSeconds(1);
        Assert.InRange(scene.currentPanels.Peek().GetComponent<Image>()!.Alpha, 0.78f, BaseScene.PanelAlpha);
    }

    [Fact]
    public void Close_on_a_lower_popup_still_pops_the_top_entry()
    {
        var (host, scene) = Scene();
        TestPopup? lower = null;
        scene.OpenPopup<TestPopup>("Popups/Plain", p => lower = p);
        scene.OpenPopup<TestPopup>("Popups/Plain");
        host.Step();
        var upper = scene.currentPopups.Peek();
        host.Step();
        // Closing destroys the lower popup's own object but pops the entry on top, which is the
        // upper one's. The stack is then left with an entry for a destroyed object, while the
        // upper popup lives on without one.
        lower!.Close();
        host.Step();
        Assert.Single(scene.currentPopups);
        Assert.Same(lower.GameObject, scene.currentPopups.Peek()); // its own entry stays
        Assert.True(lower.GameObject.IsDestroyed);
        Assert.False(upper.IsDestroyed);
    }

    [Theory]
    [InlineData("Popups/Plain", 1)]
    [InlineData("Popups/Animated", 30)]
    public void A_popup_disappears_at_once_or_after_its_close_animation(string template, int framesToVanish)
    {
        var (host, scene) = Scene();
        TestPopup? popup = null;
        scene.OpenPopup<TestPopup>(template, p => popup = p);
        host.RunFrames(2);
        popup!.Close();
        host.RunFrames(framesToVanish - 1);
        // With one frame to vanish nothing has run since Close, and the condition is false
        // whatever the state. With 30, the popup must still exist after 29 frames.
        Assert.False(popup.GameObject.IsDestroyed && framesToVanish > 1);
        host.Step();
        Assert.True(popup.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_animated_button_runs_its_handlers_after_a_tenth_and_ignores_a_quick_second_click()
    {
        var (host, scene) = Scene();
        var obj = host.World.CreateObject("Button", scene.canvas);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(270, 100), new Vector2(200, 80), new Vector2(0.5f));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<AnimatedButton>();
        var clicks = new List<long>();
        button.onClick += () => clicks.Add(host.World.Time.FrameCount);
        host.Step();
        var canvas = scene.canvas!.GameObject.GetComponent<Canvas>()!;
        // Input works in screen coordinates, so the button's canvas position is converted first.
        var at = canvas.CanvasToScreen(new Vector2(270, 100));

        void Click() { host.Input.Press(at); host.Input.Release(at); host.Step(); }

        // Click runs a frame itself, so the press is handled in the frame after the current one.
        var clickedOn = host.World.Time.FrameCount + 1;
        Click();
        host.RunFrames(10);
        // This click lands 11 frames, about 0.18 s, after the first. The third comes more than 0.6
        // s later and counts, which makes two.
        Click(); // within 0.5 s: ignored
        host.RunSeconds(0.6);
        Click();
        host.RunSeconds(0.2);
        Assert.Equal(2, clicks.Count);
        // A tenth of a second is 6 frames at 60 a second.
        Assert.Equal(clickedOn + 6, clicks[0]);
    }

    [Fact]
    public void A_one_second_scene_change_is_opaque_when_the_new_scene_loads_and_clear_after()
    {
        var host = new HeadlessHost();
        var world = host.World;
        double? loadedAt = null;
        float alphaAtLoad = -1;
        world.Scenes.Register("Old", w => w.CreateObject("old thing"));
        world.Scenes.Register("New", w =>
        {
            loadedAt = w.Time.Time;
            // The alpha is read inside the load callback, since the overlay starts to clear
            // afterwards.
            alphaAtLoad = Transition.canvasObject!.GetComponentInChildren<Transition>()!.m_overlay!.Alpha;
            w.CreateObject("new thing");
        });
        world.Scenes.Load("Old");
        host.Step();

        Transition.LoadLevel("New", 1.0f, Color.Black);
        var overlay = Transition.canvasObject!.GetComponentInChildren<Transition>()!;
        host.RunSeconds(0.25);
        // Half of the one second goes to darkening, so a quarter second in the overlay is about
        // half opaque.
        Assert.InRange(overlay.m_overlay!.Alpha, 0.45f, 0.6f);
        host.RunUntil(() => loadedAt is not null, 1);
        // The load is due at 0.5 s; the margin covers the frame run for the old scene and rounding
        // to whole frames.
        Assert.InRange(loadedAt!.Value, 0.5, 0.55);
        Assert.Equal(1f, alphaAtLoad);
        Assert.Null(world.Find("old thing"));

        // The second half takes another 0.5 s, after which the overlay's canvas removes itself.
        host.RunSeconds(0.55);
        Assert.True(Transition.canvasObject!.IsDestroyed);
        Assert.NotNull(world.Find("new thing"));
    }
}
