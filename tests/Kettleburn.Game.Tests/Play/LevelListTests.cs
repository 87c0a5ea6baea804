/*
 * Builds the level map on a headless host and checks which popup a level press opens, what the
 * header says about lives, and whether header and levels fit the screen. Each test makes its own
 * HeadlessHost, so preferences and clock start afresh. LevelMapBuilder.Build lays out the scene,
 * and at least one step has to pass before the header or the list is read. Lives go in through the
 * num_lives preference and come out through popups found by type or labels found by name.
 */
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Tests.Play;

public class LevelListTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_level_starts_only_with_a_life_left_else_the_lives_store_opens(int lives, bool offered)
    {
        var host = new HeadlessHost();
        var scene = LevelMapBuilder.Build(host.World);
        host.Step();
        host.World.Preferences.SetInt("num_lives", lives);
        scene.OnLevelButtonPressed(1);
        // Frames pass between the press and the checks so that the popup, whichever it is, has
        // opened by then.
        host.RunFrames(2);
        Assert.Equal(offered, scene.TopPopup<StartGamePopup>() is not null);
        Assert.Equal(!offered, scene.TopPopup<BuyLivesPopup>() is not null);
    }

    [Fact]
    public void The_headers_lives_follow_the_countdown_so_a_player_out_of_lives_sees_when_one_comes_back()
    {
        var host = new HeadlessHost();
        host.World.Preferences.SetInt("num_lives", 0);
        var scene = LevelMapBuilder.Build(host.World);
        var root = Kettleburn.Game.Common.PuzzleMatchManager.instance!;
        // The length is set before the first step, because that step starts the countdown. One
        // life is then due after 90 seconds.
        root.gameConfig.timeToNextLife = 90;
        host.Step(); // out of lives with no due moment stored: a fresh countdown starts
        host.Step();
        var count = host.World.Find("BuyLivesButton")!.Transform.Find("Heart/Count")!.GameObject.GetComponent<Label>()!;
        var time = host.World.Find("BuyLivesButton")!.Transform.Find("TimeToNextLife")!.GameObject.GetComponent<Label>()!;
        Assert.Equal(("0", "01:30"), (count.Text, time.Text));
        host.RunSeconds(30);
        Assert.Equal(("0", "01:00"), (count.Text, time.Text));
        // 30 and 60 seconds add up to the 90 of the countdown, so the first life arrives here.
        host.RunSeconds(60);
        Assert.Equal(("1", "01:30"), (count.Text, time.Text)); // the next one is already on its way
        scene.OnLevelButtonPressed(1);
        host.RunFrames(2);
        Assert.NotNull(scene.TopPopup<StartGamePopup>());
    }

    [Fact]
    public void The_headers_lives_show_no_time_at_the_maximum()
    {
        var host = new HeadlessHost();
        LevelMapBuilder.Build(host.World);
        host.Step();
        var bar = host.World.Find("BuyLivesButton")!.Transform;
        Assert.Equal("5", bar.Find("Heart/Count")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal("Full", bar.Find("TimeToNextLife")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_headers_heart_and_coin_sit_on_its_cream_not_on_its_frame()
    {
        var host = new HeadlessHost();
        LevelMapBuilder.Build(host.World);
        host.Step();
        // The cream is the header's box less 0.075 * 256 = 19.2 units on each side.
        var header = host.World.Find("Header")!;
        // Ui/Panel's frame is 0.075 of its 256 pixels, drawn unscaled at a sliced panel's edges.
        var cream = Inset(header.Rect().Rect, 0.075f * 256);
        var pictures = header.GetComponentsInChildren<Image>().Where(i => i.GameObject != header).ToList();
        // Without a picture the loop below would check nothing and still pass.
        Assert.NotEmpty(pictures);
        foreach (var picture in pictures)
        {
            var r = picture.Rect().Rect;
            Assert.True(r.X >= cream.X && r.Y >= cream.Y && r.XMax <= cream.XMax && r.YMax <= cream.YMax,
                $"{picture.GameObject.Name} at {r} reaches onto the frame around {cream}");
        }
    }

    [Theory]
    [InlineData(true)]   // scrolled to the bottom: level 1 and its stars clear the map's foot
    [InlineData(false)]  // scrolled to the top: the last level clears the header
    public void Scrolled_to_either_end_the_end_levels_show_whole(bool bottom)
    {
        var host = new HeadlessHost();
        var scene = LevelMapBuilder.Build(host.World);
        host.Step();
        var scroll = scene.scrollRect!;
        // An offset of 0 is the top of the list. The largest float lies beyond the end of it, so
        // this case counts on the scroll view holding it at the bottom.
        scroll.Offset = bottom ? float.MaxValue : 0;
        host.Step();
        var viewport = scroll.Viewport.Rect;
        var level = bottom ? 1 : Kettleburn.Game.Scenes.LevelScene.CountShippedLevels();
        var button = host.World.Find("Level" + level)!;
        if (bottom)
            for (var s = 0; s < 3; s++)
            {
                var star = button.Transform.Find("Star" + s)!.GameObject.Rect().Rect;
                // Y grows upwards: a star's Y is its lower edge, and the viewport's Y is the map's
                // foot.
                Assert.True(star.Y >= viewport.Y, $"star {s} of level {level} reaches {viewport.Y - star.Y} below the map's foot");
            }
        else
        {
            var header = host.World.Find("Header")!.Rect().Rect;
            Assert.True(button.Rect().Rect.YMax <= header.Y, $"level {level} reaches {button.Rect().Rect.YMax - header.Y} under the header");
        }
    }

    /// <summary>
    /// The width and height lose twice the inset, since both opposite edges move inwards.
    /// </summary>
    private static Rect Inset(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);
}
