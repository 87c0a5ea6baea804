using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Core;

public class EscapeKeyTests
{
    /// <summary>A screen under the application root (whose SceneKeys hands Escape on) with one popup of the given buttons.</summary>
    private static (HeadlessHost host, BaseScene scene, List<string> pressed) Screen(params string[] buttons)
    {
        var host = new HeadlessHost();
        var world = host.World;
        PuzzleMatchManager.Ensure(world);
        BoardHarness.RegisterTemplates(world.Templates);
        var pressed = new List<string>();
        world.Templates.Register("Popups/Test", o =>
        {
            o.AddComponent<RectTransform>().Stretch();
            var popup = o.AddComponent<Popup>();
            foreach (var name in buttons)
            {
                var b = world.CreateObject(name, o.Transform);
                b.AddComponent<RectTransform>();
                b.AddComponent<Image>();
                b.AddComponent<AnimatedButton>().onClick += () => pressed.Add(name);
            }
        });
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var scene = world.CreateObject("Scene").AddComponent<BaseScene>();
        scene.canvas = canvas.Transform;
        host.Step();
        scene.OpenPopup<Popup>("Popups/Test");
        host.RunFrames(2);
        return (host, scene, pressed);
    }

    private static void Escape(HeadlessHost host)
    {
        host.Input.Tap(Key.Escape);
        host.Step();
        host.RunSeconds(0.2);
    }

    [Theory]
    [InlineData(new[] { "CloseButton", "OkButton" }, "CloseButton", true)]   // what its X does (it may mean "give up")
    [InlineData(new[] { "CollectButton" }, "CollectButton", true)]          // the one way out, so nothing it gives is skipped
    [InlineData(new[] { "ResumeButton", "ExitButton" }, "", false)]         // several: it just closes
    [InlineData(new string[0], "", false)]
    public void Escape_on_a_popup_presses_its_X_or_its_only_button_else_closes_it(string[] buttons, string expected, bool stillOpen)
    {
        var (host, scene, pressed) = Screen(buttons);
        Escape(host);
        Assert.Equal(expected, string.Join(",", pressed));
        // The test buttons do not close their popup; only a plain close empties the stack.
        Assert.Equal(stillOpen, scene.HasOpenPopup);
        Assert.False(host.World.Application.QuitRequested);
    }

    [Fact]
    public void With_no_popup_left_Escape_asks_whether_to_quit_and_a_second_quick_Escape_asks_once()
    {
        var (host, scene, _) = Screen();
        Escape(host);
        Assert.False(scene.HasOpenPopup);
        host.Input.Tap(Key.Escape);
        host.Step();
        host.Input.Tap(Key.Escape); // the question takes a frame to appear: the same press is not asked twice
        host.Step();
        host.RunFrames(2);
        Assert.Single(scene.currentPopups);
        Assert.NotNull(scene.TopPopup<QuitGamePopup>());
    }
}
