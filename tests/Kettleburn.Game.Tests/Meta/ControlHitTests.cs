/*
 * Checks the engine's Ui.Raycast against a plain backwards search of the drawn items, on several
 * screens of the game. Show builds the named screen, the theory reads its draw list once, and each
 * point of a grid is then put to both searches. The list is a snapshot, so nothing may step the
 * world between reading it and the last raycast.
 */
using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Tests.Meta;

/// <summary>
/// A press finds its control by walking the controls in reverse; it must name the same control as
/// the last drawn one under the point that catches the pointer, on the game's real screens.
/// </summary>
public class ControlHitTests
{
    public static TheoryData<string> Screens => ["home", "home with settings open", "level map", "level with its goals popup", "level in play"];

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_press_finds_the_topmost_control_the_draw_list_shows_there(string screen)
    {
        var world = Show(screen);
        var drawn = DrawList.ControlsNow(world);
        var checkedPoints = 0;
        var hits = 0;
        // Steps of 12 with both edges included give 46 columns and 81 rows, so 3726 points a
        // screen.
        for (var y = 0f; y <= 960; y += 12)
            for (var x = 0f; x <= 540; x += 12)
            {
                var at = new Vector2(x, y);
                var expected = TopmostCatching(drawn, at);
                var found = world.Ui.Raycast(at);
                // Two misses compare null with null and pass. The canvas is compared as well, so
                // the right object reported with the wrong canvas still fails.
                Assert.True(expected?.target == found?.target && expected?.canvas == found?.canvas,
                    $"at {at}: drawn {expected?.target.Name ?? "nothing"}, found {found?.target.Name ?? "nothing"}");
                checkedPoints++;
                if (found is not null) hits++;
            }
        // On an empty screen both searches would agree on nothing and pass. Integer division makes
        // the floor 372 here, so at least 373 points must hit.
        Assert.True(hits > checkedPoints / 10, $"only {hits} of {checkedPoints} points are over a control: the screen is not shown");
    }

    private static World Show(string screen)
    {
        switch (screen)
        {
            case "home":
            case "home with settings open":
                var home = new HomeFixture(new DateTime(2026, 3, 14, 12, 0, 0), p => p.SetString("date_last_played", CalendarDay.ToText(new DateTime(2026, 3, 14))));
                if (screen != "home")
                {
                    home.Scene.OnSettingsButtonPressed();
                    home.Host.RunSeconds(1);
                }
                return home.World;
            case "level map":
                var host = new HeadlessHost();
                LevelMapBuilder.Build(host.World);
                host.RunFrames(2);
                return host.World;
            default:
                // A screen name not listed above lands here too and is shown as the goals popup,
                // so a misspelt name does not fail by itself.
                var level = HeadlessBoard.Start(() => LevelValidator.LoadPlayableLevel(34, out _)!, withHud: true);
                if (screen == "level in play") level.Host.RunSeconds(1);
                else
                {
                    // The goals popup is back on screen: a second level start shows it again.
                    level.Harness.Scene.OpenPopup<Popup>(GameBoard.RegenLevelPopupName);
                    level.Host.RunSeconds(1);
                }
                return level.World;
        }
    }

    // What a press found before the reverse walk: the draw list read from its end.
    private static (GameObject target, Canvas canvas)? TopmostCatching(List<UiDrawItem> drawn, Vector2 screen)
    {
        for (var i = drawn.Count - 1; i >= 0; i--)
        {
            var item = drawn[i];
            var g = item.Graphic;
            if (!g.RaycastTarget || !BlocksRaycasts(g)) continue;
            var p = item.Canvas.ScreenToCanvas(screen);
            // Clip and rectangle are both tested in canvas coordinates, hence the conversion
            // first. An item clipped away at this point is passed over and the search goes on
            // beneath it.
            if (item.Clip is { } clip && !clip.Contains(p)) continue;
            if (g.RectTransform.ContainsCanvasPoint(p)) return (g.GameObject, item.Canvas);
        }
        return null;
    }

    private static bool BlocksRaycasts(Graphic g)
    {
        // The walk starts at the graphic's own transform, so a group on the object itself counts
        // like one on a parent. One group that lets rays through is enough to rule the graphic
        // out.
        for (var t = g.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return false;
        return true;
    }
}
