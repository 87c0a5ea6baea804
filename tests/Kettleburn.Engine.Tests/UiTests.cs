/*
 * Exercises layout, hit testing and the interactive controls of the UI by building small canvases
 * in a headless host and feeding them pointer and keyboard input. `Layer` makes the host and
 * canvas, `Control`, `MakeButton` and `MakeField` add controls to it, and `Click` plays a press
 * and a release. Points are written in canvas units, with y growing upwards from the bottom left,
 * and go through `CanvasToScreen` before they reach the input. Input takes effect on the next
 * `Step`, so a test queues an event, steps, and only then asserts.
 */
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// The default 540 by 960 screen gives a scale of 1, which lets the tests count canvas units
    /// and screen pixels alike.
    /// </summary>
    private static (HeadlessHost host, Canvas canvas) Layer(int width = 540, int height = 960, float match = 0.5f)
    {
        var host = new HeadlessHost(width: width, height: height);
        var obj = host.World.CreateObject("Canvas");
        var canvas = obj.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;
        obj.AddComponent<RectTransform>();
        return (host, canvas);
    }

    /// <summary>
    /// The pivot is fixed at the centre, so `position` is the offset of the control's centre from
    /// the anchor point, not that of a corner.
    /// </summary>
    private static RectTransform Control(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.GameObject.World.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>().Place(anchor, position, size, new Vector2(0.5f));
    }

    private static Button MakeButton(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        // Anchoring to zero makes `centre` count from the parent's bottom left corner. Under a
        // nested parent it is therefore local to that parent, not to the canvas.
        var rt = Control(parent, name, Vector2.Zero, centre, size);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    private static void Click(HeadlessHost host, Canvas canvas, Vector2 canvasPoint, Vector2? releaseAt = null)
    {
        // Press and release get a frame each, so the UI sees the pointer go down before it comes
        // up. A different `releaseAt` moves the pointer off between the two.
        host.Input.Press(canvas.CanvasToScreen(canvasPoint));
        host.Step();
        host.Input.Release(canvas.CanvasToScreen(releaseAt ?? canvasPoint));
        host.Step();
    }

    /// <summary>
    /// A backdrop, a masked panel holding a control larger than the mask with a caption over it, a
    /// control under a group that lets presses through, and a small control on a layer drawn above.
    /// </summary>
    private static (HeadlessHost host, Canvas canvas) Layered()
    {
        var (host, canvas) = Layer();
        MakeButton(canvas.Transform, "Back", new Vector2(270, 480), new Vector2(540, 960));
        // The panel covers x 170 to 370 and y 380 to 580. Its child is centred on the same point
        // but is 400 wide and high, so it reaches from x 70 to 470 and sticks out of the mask on
        // all sides.
        var panel = Control(canvas.Transform, "Panel", Vector2.Zero, new Vector2(270, 480), new Vector2(200, 200));
        panel.GameObject.AddComponent<RectMask>();
        var inner = MakeButton(panel.Transform, "Inner", new Vector2(100, 100), new Vector2(400, 400));
        Control(inner.Transform, "Caption", Vector2.Zero, new Vector2(200, 200), new Vector2(400, 400)).GameObject.AddComponent<Label>();
        MakeButton(canvas.Transform, "Ghost", new Vector2(100, 100), new Vector2(50, 50)).GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var above = host.World.CreateObject("Above");
        above.AddComponent<Canvas>().SortOrder = 1;
        above.AddComponent<RectTransform>();
        // Covers y 510 to 550 only, which leaves (270, 480) to the masked control below it.
        MakeButton(above.Transform, "Top", new Vector2(270, 530), new Vector2(40, 40));
        return (host, canvas);
    }

    [Theory]
    [InlineData(270f, 530f, "Top")]      // the layer drawn last wins
    [InlineData(270f, 480f, "Inner")]    // inside the mask: the child drawn after the backdrop; its caption takes no presses
    [InlineData(420f, 480f, "Back")]     // inside the child but outside the mask that cuts it
    [InlineData(100f, 100f, "Back")]     // a group that lets presses through
    [InlineData(10f, 10f, "Back")]
    [InlineData(600f, -40f, null)]       // off the layer
    public void A_press_lands_on_the_topmost_control_that_catches_it(float x, float y, string? expected)
    {
        var (host, canvas) = Layered();
        // One frame runs before the query, so the raycast meets a world that has been stepped
        // since it was built.
        host.Step();
        Assert.Equal(expected, host.World.Ui.Raycast(canvas.CanvasToScreen(new Vector2(x, y)))?.target.Name);
    }

    /// <summary>
    /// The scale blends width / 540 and height / 960, with the match value as the weight of the
    /// height. For 1080 by 480 the ratios are 2 and 0.5, and 2^0.5 * 0.5^0.5 = 1, where an
    /// arithmetic mean would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1f)]
    [InlineData(1080, 1920, 0.5f, 2f)]
    [InlineData(1080, 960, 0f, 2f)]     // matching width
    [InlineData(1080, 960, 1f, 1f)]     // matching height
    [InlineData(1080, 480, 0.5f, 1f)]   // geometric blend of 2 and 0.5
    public void The_layer_scale_follows_the_screen(int width, int height, float match, float expected)
    {
        var (_, canvas) = Layer(width, height, match);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Anchors_pivot_and_size_place_a_control_in_its_parent()
    {
        var (_, canvas) = Layer();
        var panel = Control(canvas.Transform, "panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        // Centred on (270, 480), so the corner lies at 270 - 200 = 70 and 480 - 150 = 330.
        Assert.Equal(new Rect(70, 330, 400, 300), panel.Rect);

        var bar = canvas.World.CreateObject("bar", panel.Transform).AddComponent<RectTransform>();
        // The anchors span the parent's top edge, so the width of `SizeDelta` is added to the
        // parent's width and its height stands by itself: 400 - 20 = 380 by 50. With the pivot at
        // the top, the bar hangs 10 below the panel's top at 630, from 620 down to 570.
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.AnchoredPosition = new Vector2(0, -10);
        bar.SizeDelta = new Vector2(-20, 50);
        Assert.Equal(new Rect(80, 570, 380, 50), bar.Rect);

        // Scaling changes `DrawnRect` but not `Rect`, and works about the panel's pivot at (270,
        // 480). The bar inside follows: its left edge goes from 80 to 270 - 190 * 0.5 = 175, its
        // bottom from 570 to 480 + 90 * 0.5 = 525.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(170, 405, 200, 150), panel.DrawnRect);
        Assert.Equal(new Rect(175, 525, 190, 25), bar.DrawnRect);

        // A control pressed at 1.25 inside a panel growing in at 0.5: the drawn scale multiplies them.
        bar.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1);
        Assert.Equal(new Vector2(0.625f), bar.DrawnScale);
        Assert.Equal(bar.Rect.Size * bar.DrawnScale, bar.DrawnRect.Size);
        bar.GameObject.AddComponent<Image>();
        // The draw list has to carry the same combined scale as the transform, or the picture
        // would differ from the rectangle used for layout.
        Assert.Equal(new Vector2(0.625f), canvas.World.Ui.CollectDrawItems().Single(i => i.Graphic.GameObject == bar.GameObject).Scale);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button_and_captures_the_pointer()
    {
        var (host, canvas) = Layer();
        var button = MakeButton(canvas.Transform, "play", new Vector2(270, 100), new Vector2(200, 80));
        var clicks = 0;
        button.Clicked += () => clicks++;
        host.Step();

        host.Input.Press(canvas.CanvasToScreen(new Vector2(270, 100)));
        host.Step();
        // Read while the pointer is still down: the capture tells the rest of the game that this
        // press belongs to the UI.
        Assert.True(host.World.Input.PointerCaptured);
        host.Input.Release(canvas.CanvasToScreen(new Vector2(270, 100)));
        host.Step();
        Assert.Equal(1, clicks);

        Click(host, canvas, new Vector2(270, 100), releaseAt: new Vector2(270, 500)); // slid off
        Assert.Equal(1, clicks);

        host.Input.Press(canvas.CanvasToScreen(new Vector2(270, 600))); // empty space: the board gets it
        host.Step();
        Assert.False(host.World.Input.PointerCaptured);
        host.Input.Release();
        host.Step();

        // A button that is not interactable takes the same press and release as the first click
        // without raising `Clicked`.
        button.Interactable = false;
        Click(host, canvas, new Vector2(270, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_topmost_control_takes_the_press()
    {
        var (host, canvas) = Layer();
        var below = MakeButton(canvas.Transform, "below", new Vector2(270, 480), new Vector2(200, 200));
        var popupCanvasObj = host.World.CreateObject("popup layer");
        var popupCanvas = popupCanvasObj.AddComponent<Canvas>();
        // The higher sort order puts this layer in front, though both buttons share the same
        // centre.
        popupCanvas.SortOrder = 5;
        popupCanvasObj.AddComponent<RectTransform>();
        var above = MakeButton(popupCanvas.Transform, "above", new Vector2(270, 480), new Vector2(100, 100));
        var hits = new List<string>();
        below.Clicked += () => hits.Add("below");
        above.Clicked += () => hits.Add("above");
        host.Step();

        // Points are converted with the lower canvas for both layers. That works because the two
        // layers have the same scale on this screen.
        Click(host, canvas, new Vector2(270, 480));
        Click(host, canvas, new Vector2(350, 480)); // outside the upper button, inside the lower one
        Assert.Equal(["above", "below"], hits);
    }

    [Fact]
    public void Toggles_of_a_group_are_exclusive()
    {
        var (host, canvas) = Layer();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        // Three toggles centred at x 100, 250 and 400, each 100 wide, so a click at 250 can only
        // reach the middle one.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var rt = Control(canvas.Transform, $"t{i}", Vector2.Zero, new Vector2(100 + 150 * i, 100), new Vector2(100, 100));
            rt.GameObject.AddComponent<Image>();
            var t = rt.GameObject.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToArray();
        // Starts with the first toggle on, so the click on the second has to switch another one
        // off as well as itself on.
        toggles[0].IsOn = true;
        host.Step();

        Click(host, canvas, new Vector2(250, 100));
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Click(host, canvas, new Vector2(250, 100)); // a group without switch-off keeps one on
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value()
    {
        var (host, canvas) = Layer();
        var rt = Control(canvas.Transform, "volume", Vector2.Zero, new Vector2(270, 300), new Vector2(400, 40));
        rt.GameObject.AddComponent<Image>();
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        // Subscribed after the range is set up, so the list holds only changes made by the
        // pointer.
        slider.ValueChanged += v => seen.Add(v);
        host.Step();

        // The bar runs from x 70 to 470, so 170 is a quarter of the way: 2.5 of 10, which whole
        // numbers turn into 3.
        host.Input.Press(canvas.CanvasToScreen(new Vector2(170, 300)));
        host.Step();
        // Far beyond the right end. The slider keeps following the pointer outside its own
        // rectangle and stops at its maximum; the release then adds no further change.
        host.Input.MoveTo(canvas.CanvasToScreen(new Vector2(900, 300)));
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal([3f, 10f], seen);
    }

    [Fact]
    public void A_scroll_view_drags_and_wheels_within_its_range_and_a_drag_is_not_a_click()
    {
        var (host, canvas) = Layer();
        var viewport = Control(canvas.Transform, "viewport", new Vector2(0.5f), Vector2.Zero, new Vector2(540, 400));
        viewport.GameObject.AddComponent<Image>();
        var content = host.World.CreateObject("content", viewport.Transform).AddComponent<RectTransform>();
        // The content spans the viewport's width and hangs from its top edge, so a growing offset
        // moves it upwards and brings lower parts into view.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        var scroll = viewport.GameObject.AddComponent<ScrollView>();
        scroll.Content = content;
        var node = MakeButton(content.Transform, "node", new Vector2(270, -100), new Vector2(100, 100));
        // `MakeButton` anchors to the bottom left; moving the anchors to the top left makes the
        // -100 count down from the content's top, which puts the node at canvas y 580.
        node.GetComponent<RectTransform>()!.AnchorMin = node.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0, 1);
        var clicks = 0;
        node.Clicked += () => clicks++;
        host.Step();

        // Content height less viewport height: 1000 - 400.
        Assert.Equal(600, scroll.ScrollRange);
        // Right on the node's centre, so the gesture begins as a press on a button and must turn
        // into a drag.
        var start = canvas.CanvasToScreen(new Vector2(270, 580));
        host.Input.Press(start);
        host.Step();
        // Five frames of 40 pixels, 200 in all. Separate steps make it a movement over time rather
        // than one jump.
        for (var i = 1; i <= 5; i++) { host.Input.MoveTo(start - new Vector2(0, 40 * i)); host.Step(); }
        host.Input.Release();
        host.Step();
        Assert.Equal(0, clicks);
        // The lower bound is just under the 200 dragged. The upper one is the whole range, since a
        // glide may carry the content further.
        Assert.InRange(scroll.Offset, 195, 600);

        host.RunSeconds(3); // the glide stops at the end of the range at the latest
        Assert.InRange(scroll.Offset, 195, 600);

        // The pointer is moved over the viewport before the wheel turns. A wheel step of 100 is
        // large enough to run into the start of the range, where the offset is 0 and the
        // normalised position 1.
        host.Input.MoveTo(canvas.CanvasToScreen(new Vector2(270, 480)));
        host.Input.Scroll(100);
        host.Step();
        Assert.Equal(0, scroll.Offset);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_text_field_edits_masks_selects_and_tabs()
    {
        var (host, canvas) = Layer();
        var email = MakeField(canvas, "email", new Vector2(270, 600));
        var password = MakeField(canvas, "password", new Vector2(270, 500));
        password.ContentType = InputContentType.Password;
        // Set before any typing, so the limit has to cut the text as it arrives.
        password.CharacterLimit = 6;
        host.Step();

        Click(host, canvas, new Vector2(270, 600));
        Assert.Same(email, host.World.Ui.Selected);
        host.Input.Type("ann@example.org");
        host.Step();
        host.Input.Tap(Key.Backspace);
        host.Step();
        Assert.Equal("ann@example.or", email.Text);

        // Shift stays down through the step in which Home is handled, and is let go only
        // afterwards. With the caret at the end, this selects the whole text.
        host.Input.KeyDown(Key.LeftShift);
        host.Input.Tap(Key.Home);
        host.Step();
        host.Input.KeyUp(Key.LeftShift);
        Assert.Equal("ann@example.or", email.SelectedText);
        // Typing over a selection replaces it, so none of the earlier address remains.
        host.Input.Type("bob@x.io");
        host.Step();
        Assert.Equal("bob@x.io", email.Text);

        host.Input.Tap(Key.Tab);
        host.Step();
        Assert.Same(password, host.World.Ui.Selected);
        host.Input.Type("secret-too-long");
        host.Step();
        // Only the first six characters are kept. The display text has one bullet for each of
        // them, while `Text` still returns the real value.
        Assert.Equal("secret", password.Text);
        Assert.Equal("••••••", password.DisplayText);

        // Shift with Tab walks the focus backwards, from the password field to the email field.
        host.Input.KeyDown(Key.LeftShift);
        host.Input.Tap(Key.Tab);
        host.Step();
        host.Input.KeyUp(Key.LeftShift);
        Assert.Same(email, host.World.Ui.Selected);

        Click(host, canvas, new Vector2(270, 50)); // empty space drops the focus
        Assert.Null(host.World.Ui.Selected);
    }

    /// <summary>
    /// The Image gives the field a graphic, as in `MakeButton`, and the 400 by 60 size keeps fields
    /// 100 apart from overlapping.
    /// </summary>
    private static InputField MakeField(Canvas canvas, string name, Vector2 centre)
    {
        var rt = Control(canvas.Transform, name, Vector2.Zero, centre, new Vector2(400, 60));
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<InputField>();
    }
}
