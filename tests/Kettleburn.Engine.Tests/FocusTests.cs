/*
 * Checks keyboard focus in the UI: how Tab moves it, how Enter and Space press the focused button,
 * and how popups, the mouse and scrolling affect it. Screen builds the shared scene and records
 * clicks by button name. Its Tap sends one key and runs one frame, after which Focused tells what
 * the player would see as focused. Selection and visible focus are separate states in the UI, and
 * several tests depend on that difference.
 */
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Engine.Tests;

public class FocusTests
{
    /// <summary>A screen with two buttons, and over them a popup (a focus scope) with two of its own.</summary>
    private sealed class Screen
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Clicked = new();
        public readonly Button Play, Shop, Ok, Cancel;
        public readonly GameObject Popup;

        public Screen(bool withPopup)
        {
            var layer = Host.World.CreateObject("Canvas");
            layer.AddComponent<Canvas>();
            layer.AddComponent<RectTransform>();
            Play = MakeButton(layer.Transform, "Play", new Vector2(150, 800));
            Shop = MakeButton(layer.Transform, "Shop", new Vector2(390, 800));
            Popup = Host.World.CreateObject("Popup", layer.Transform);
            Popup.AddComponent<RectTransform>().Stretch();
            Ok = MakeButton(Popup.Transform, "Ok", new Vector2(270, 400));
            Cancel = MakeButton(Popup.Transform, "Cancel", new Vector2(270, 300));
            // Without a popup the object is only switched off, so a test can open it later by
            // activating it and adding the scope itself.
            if (withPopup) Popup.AddComponent<FocusScope>();
            else Popup.SetActive(false);
            // Runs one frame so that the scene is set up before a test sends its first input.
            Host.Step();
        }

        private Button MakeButton(Transform parent, string name, Vector2 centre)
        {
            var obj = Host.World.CreateObject(name, parent);
            obj.AddComponent<RectTransform>().Place(Vector2.Zero, centre, new Vector2(160, 60), new Vector2(0.5f));
            obj.AddComponent<Image>();
            var button = obj.AddComponent<Button>();
            button.Clicked += () => Clicked.Add(name);
            return button;
        }

        public void Tap(Key key, bool shift = false)
        {
            // Shift goes down before the key and stays down through the Step, because the frame
            // has to see both together to take it as a step back.
            if (shift) Host.Input.KeyDown(Key.LeftShift);
            Host.Input.Tap(key);
            Host.Step();
            if (shift) Host.Input.KeyUp(Key.LeftShift);
        }

        /// <summary>
        /// Null when nothing is selected and also when the selection is not shown, as after a mouse
        /// click.
        /// </summary>
        public string? Focused => Host.World.Ui.FocusVisible ? Host.World.Ui.Selected?.GameObject.Name : null;
    }

    /// <summary>
    /// Height goes first: Ok at y 400 comes before Cancel at 300, since y grows upwards. Play and
    /// Shop share y 800, so x decides between them.
    /// </summary>
    [Theory]
    // Top to bottom, left to right, around again; Shift goes back, from nothing to the last.
    [InlineData(false, "Tab,Tab,Tab", "Play,Shop,Play")]
    [InlineData(false, "ShiftTab,ShiftTab", "Shop,Play")]
    // An open popup keeps Tab among its own buttons.
    [InlineData(true, "Tab,Tab,Tab", "Ok,Cancel,Ok")]
    [InlineData(true, "ShiftTab", "Cancel")]
    public void Tab_walks_the_buttons_of_the_topmost_scope(bool withPopup, string keys, string expected)
    {
        var s = new Screen(withPopup);
        var seen = new List<string?>();
        foreach (var key in keys.Split(','))
        {
            s.Tap(Key.Tab, shift: key == "ShiftTab");
            seen.Add(s.Focused);
        }
        Assert.Equal(expected.Split(','), seen);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_Space_presses_the_focused_button_and_no_later_reader_sees_the_key(Key key)
    {
        var s = new Screen(withPopup: true);
        s.Tap(Key.Tab);
        // Starts as true so that the final check fails if the reader never ran.
        var seenAfter = true;
        // Added after the Tab, so the reader's first Update falls in the frame that handles the
        // tested key.
        s.Host.World.CreateObject("Reader").AddComponent(new KeyReader(key, seen => seenAfter = seen));
        s.Tap(key);
        Assert.Equal(["Ok"], s.Clicked);
        Assert.False(seenAfter);
    }

    [Fact]
    public void Holding_Enter_presses_the_focused_button_once_however_often_the_key_repeats()
    {
        var s = new Screen(withPopup: true);
        s.Tap(Key.Tab);
        // The key is held by KeyDown without a KeyUp, so the five taps that follow count as
        // repeats. Only after the KeyUp and a frame does a new tap press again.
        s.Host.Input.KeyDown(Key.Enter);
        s.Host.Step();
        for (var i = 0; i < 5; i++)
        {
            s.Host.Input.Tap(Key.Enter); // the window reports a repeat while the key stays down
            s.Host.Step();
        }
        Assert.Equal(["Ok"], s.Clicked);
        s.Host.Input.KeyUp(Key.Enter);
        s.Host.Step();
        s.Tap(Key.Enter);
        Assert.Equal(["Ok", "Ok"], s.Clicked);
    }

    [Fact]
    public void A_button_clicked_with_the_mouse_is_not_pressed_again_by_a_key_nor_shown_as_focus()
    {
        var s = new Screen(withPopup: false);
        var canvas = s.Host.World.FindObjectOfType<Canvas>()!;
        // The pointer works in screen coordinates while buttons are placed in canvas units, hence
        // the conversion.
        s.Host.Input.Press(canvas.CanvasToScreen(new Vector2(150, 800)));
        s.Host.Step();
        s.Host.Input.Release();
        s.Host.Step();
        Assert.Equal(["Play"], s.Clicked);
        s.Tap(Key.Space);
        Assert.Equal(["Play"], s.Clicked);
        Assert.Null(s.Focused);
        // Tab goes on from the clicked button.
        s.Tap(Key.Tab);
        // The click left Play selected but not shown as focused. Had the selection been lost, Tab
        // would start over and land on Play instead of Shop.
        Assert.Equal("Shop", s.Focused);
    }

    [Fact]
    public void A_popup_opening_over_the_focus_takes_it_so_Enter_cannot_press_a_covered_button()
    {
        var s = new Screen(withPopup: false);
        var changes = new List<(string?, bool)>();
        s.Host.World.Ui.FocusChanged += (c, visible) => changes.Add((c?.GameObject.Name, visible));
        s.Tap(Key.Tab);
        Assert.Equal("Play", s.Focused);
        s.Popup.SetActive(true);
        s.Popup.AddComponent<FocusScope>();
        // The popup opens between two frames, so this one frame must both move the focus away and
        // handle Enter. If Enter were handled first, Play would be clicked under the popup.
        s.Tap(Key.Enter);
        Assert.Empty(s.Clicked);
        Assert.Null(s.Focused);
        // The loss of focus is reported once, with no control and not visible, so a listener can
        // remove its focus mark.
        Assert.Equal([("Play", true), (null, false)], changes);
        // A popup that stops taking presses (closing) gives Tab back to the screen.
        s.Popup.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        s.Tap(Key.Tab);
        Assert.Equal("Play", s.Focused);
    }

    [Fact]
    public void Tab_skips_disabled_and_hidden_buttons()
    {
        var s = new Screen(withPopup: false);
        s.Play.Interactable = false;
        s.Tap(Key.Tab);
        Assert.Equal("Shop", s.Focused);
        s.Shop.GameObject.SetActive(false);
        s.Play.Interactable = true;
        // Play is now the only button that can take focus, so the second Tab goes around and lands
        // on it again.
        s.Tap(Key.Tab);
        s.Tap(Key.Tab);
        Assert.Equal("Play", s.Focused);
    }

    [Fact]
    public void Tab_scrolls_a_list_so_the_focused_button_is_in_view()
    {
        var host = new HeadlessHost();
        var layer = host.World.CreateObject("Canvas");
        layer.AddComponent<Canvas>();
        layer.AddComponent<RectTransform>();
        var viewport = host.World.CreateObject("Viewport", layer.Transform);
        viewport.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(270, 480), new Vector2(540, 300), new Vector2(0.5f));
        var scroll = viewport.AddComponent<ScrollView>();
        var content = host.World.CreateObject("Content", viewport.Transform);
        var contentRect = content.AddComponent<RectTransform>();
        // The content hangs from the viewport's top edge, takes its width and is 1000 high, while
        // the viewport shows only 300 of it.
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = new Vector2(1, 1);
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = new Vector2(0, 1000);
        scroll.Content = contentRect;
        for (var i = 0; i < 10; i++)
        {
            var b = host.World.CreateObject("Item" + i, content.Transform);
            // Items are 100 apart and 80 high, measured down from the content's top. Item5 has its
            // centre at -550 and reaches from -510 to -590, so it is out of view until the list
            // scrolls by at least 290.
            b.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -50 - i * 100), new Vector2(200, 80), new Vector2(0.5f));
            b.AddComponent<Image>();
            b.AddComponent<Button>();
        }
        host.Step();
        // The first Tab takes Item0 from no selection, so six of them reach Item5.
        for (var i = 0; i < 6; i++)
        {
            host.Input.Tap(Key.Tab);
            host.Step();
        }
        var focused = host.World.Ui.Selected!.RectTransform.DrawnRect;
        var view = viewport.GetComponent<RectTransform>()!.DrawnRect;
        Assert.Equal("Item5", host.World.Ui.Selected.GameObject.Name);
        // Half a unit of slack on both edges allows for rounding in the layout.
        Assert.True(focused.Y >= view.Y - 0.5f && focused.YMax <= view.YMax + 0.5f, $"{focused} outside {view}");
    }

    private sealed class KeyReader(Key key, Action<bool> seen) : Component
    {
        protected override void Update() => seen(World.Input.IsKeyPressed(key));
    }
}
