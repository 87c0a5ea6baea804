/*
 * Tests the level map: the face of each button, the popup offered on arrival, the avatar's place
 * and walk, and scrolling. Map builds the scene in a fresh headless game; progress that the map
 * should open with has to go in through its callbacks, because the scene is built straight after
 * them. Button then finds a level's button, and AssertAvatarAbove compares the avatar's position
 * with that button's place.
 */
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Tests.Meta;

public class LevelMapTests
{
    private static (HeadlessHost host, LevelScene scene) Map(Action<Preferences>? prefs = null, Action<PuzzleMatchManager>? root = null)
    {
        var host = new HeadlessHost();
        prefs?.Invoke(host.World.Preferences);
        root?.Invoke(PuzzleMatchManager.Ensure(host.World));
        var scene = LevelMapBuilder.Build(host.World);
        // After these two frames the map has already made its first offer, so tests may look for
        // the popup at once.
        host.RunFrames(2);
        return (host, scene);
    }

    /// <summary>
    /// Single throws when no button has the level and also when two do, so a number used twice on
    /// the map fails here.
    /// </summary>
    private static LevelButton Button(LevelScene scene, int level) => scene.Buttons.Single(b => b.numLevel == level);

    private static bool Shown(GameObject? o) => o is { ActiveSelf: true };

    /// <summary>
    /// A star counts only when it is active and bears the yellow sprite. Shown is asked first, so a
    /// missing star is not dereferenced.
    /// </summary>
    private static int YellowStars(LevelButton b) =>
        new[] { b.star1, b.star2, b.star3 }.Count(s => Shown(s) && s!.GetComponent<Image>()!.Sprite == b.yellowStarSprite);

    [Theory]
    // level, its face, number shown, stars shown, yellow stars, shine
    [InlineData(1, LevelButtonState.Played, true, true, 3, false)]
    [InlineData(2, LevelButtonState.Played, true, true, 2, false)]
    [InlineData(3, LevelButtonState.Played, true, true, 0, false)]
    [InlineData(4, LevelButtonState.Current, true, false, 0, true)]
    [InlineData(5, LevelButtonState.Locked, false, false, 0, false)]
    public void Each_button_shows_the_face_number_and_stars_of_its_progress(int level, LevelButtonState state, bool number, bool stars, int yellow, bool shine)
    {
        // Level 3 lies below next_level but has no stars stored, which gives the row of a played
        // level with three stars shown and none yellow.
        var (_, scene) = Map(p =>
        {
            p.SetInt("next_level", 4);
            p.SetInt("level_stars_1", 3);
            p.SetInt("level_stars_2", 2);
        });
        var b = Button(scene, level);
        Assert.Equal(state, b.State);
        var face = state switch
        {
            LevelButtonState.Current => b.currentButtonSprite,
            LevelButtonState.Played => b.playedButtonSprite,
            _ => b.lockedButtonSprite,
        };
        Assert.Same(face, b.buttonImage!.Sprite);
        Assert.Equal(number, Shown(b.numLevelTextBlue?.GameObject) || Shown(b.numLevelTextPink?.GameObject));
        Assert.False(Shown(b.numLevelTextBlue?.GameObject) && Shown(b.numLevelTextPink?.GameObject)); // one label at most
        Assert.Equal(stars, Shown(b.star1) && Shown(b.star2) && Shown(b.star3));
        Assert.Equal(yellow, YellowStars(b));
        Assert.Equal(shine, Shown(b.shineAnimation));
        // The number is read from the blue label whichever label is visible, so the blue text must
        // be filled in even where the pink one shows.
        if (number) Assert.Equal(level.ToString(), b.numLevelTextBlue!.Text);
    }

    [Fact]
    public void A_fresh_store_has_level_one_current_every_other_level_locked_and_offers_level_one()
    {
        var (_, scene) = Map();
        Assert.Equal(LevelButtonState.Current, Button(scene, 1).State);
        Assert.All(scene.Buttons.Where(b => b.numLevel > 1), b => Assert.Equal(LevelButtonState.Locked, b.State));
        Assert.Equal(1, scene.TopPopup<StartGamePopup>()!.numLevel);
    }

    [Theory]
    [InlineData(5, typeof(StartGamePopup))]
    [InlineData(0, typeof(BuyLivesPopup))]
    public void The_map_offers_the_current_level_or_the_lives_store_without_lives(int lives, Type offered)
    {
        var (_, scene) = Map(p =>
        {
            p.SetInt("next_level", 7);
            p.SetInt("num_lives", lives);
        });
        var top = scene.TopPopup<Kettleburn.Core.Popup>()!;
        Assert.IsType(offered, top);
        // A single entry rules out one offer stacked on the other.
        Assert.Single(scene.currentPopups);
        if (top is StartGamePopup start) Assert.Equal(7, start.numLevel);
    }

    [Fact]
    public void Beyond_the_last_level_the_avatar_stands_on_the_last_button_and_nothing_is_offered()
    {
        // The number of levels is counted and not written here, so adding levels needs no change;
        // one past it leaves no button for the current level.
        var last = LevelScene.CountShippedLevels();
        var (host, scene) = Map(p => p.SetInt("next_level", last + 1));
        // Half a second gives a late offer time to appear before the test claims there is none.
        host.RunSeconds(0.5);
        Assert.False(scene.HasOpenPopup);
        AssertAvatarAbove(scene, last);
    }

    [Fact]
    public void A_locked_button_ignores_presses_and_a_played_one_without_lives_opens_the_lives_store()
    {
        var (host, scene) = Map(p => p.SetInt("next_level", 3));
        // The map opens with an offer of its own. It is closed first, with 0.6 seconds for each
        // popup to go, so that a popup seen later can only come from a button press.
        while (scene.HasOpenPopup)
        {
            scene.CloseCurrentPopup();
            host.RunSeconds(0.6);
        }
        Button(scene, 9).OnButtonPressed();
        host.RunFrames(2);
        Assert.False(scene.HasOpenPopup);
        // Lives are taken away only now, so the lives store seen below answers the press on level
        // 1 and not the opening of the map.
        host.World.Preferences.SetInt("num_lives", 0);
        Button(scene, 1).OnButtonPressed();
        host.RunFrames(2);
        Assert.NotNull(scene.TopPopup<BuyLivesPopup>());
    }

    [Fact]
    public void After_a_win_that_unlocked_a_level_the_avatar_waits_walks_there_and_then_the_level_is_offered()
    {
        var (host, scene) = Map(p => p.SetInt("next_level", 5), root =>
        {
            // Together these describe a return from a win: level 4 was played and level 5 has just
            // opened. With lastSelectedLevel alone there is no walk, as the next test shows.
            root.unlockedNextLevel = true;
            root.lastSelectedLevel = 4;
        });
        AssertAvatarAbove(scene, 4);
        Assert.True(scene.Walking);
        Assert.False(scene.scrollRect!.Enabled); // no scrolling while the avatar is placed
        // Stops a tenth of a second short of the delay, when the avatar must still be standing at
        // level 4.
        host.RunSeconds(LevelScene.WalkDelay - 0.1);
        AssertAvatarAbove(scene, 4);
        Button(scene, 4).OnButtonPressed(); // waits for the walk's own offer
        host.RunFrames(2);
        Assert.False(scene.HasOpenPopup);
        host.RunSeconds(0.5);
        var halfway = scene.Avatar!.Rect().AnchoredPosition;
        // Roughly 0.4 seconds into the walk. The 20 units lie beyond the 12 that AssertAvatarAbove
        // allows, so bobbing in place would not count as having set off.
        Assert.True(Vector2.Distance(halfway, LevelScene.AvatarPlace(Button(scene, 4))) > 20, "the avatar has not set off");
        Assert.False(scene.HasOpenPopup);
        host.RunSeconds(0.5);
        Assert.False(scene.Walking);
        AssertAvatarAbove(scene, 5);
        Assert.True(scene.Avatar!.floating);
        Assert.True(scene.scrollRect.Enabled);
        // The offer follows the end of the walk, so two more frames are run before looking for it.
        host.RunFrames(2);
        Assert.Equal(5, scene.TopPopup<StartGamePopup>()!.numLevel);
    }

    [Fact]
    public void Without_an_unlocking_win_the_avatar_stands_on_the_current_level_at_once_and_bobs()
    {
        var (host, scene) = Map(p => p.SetInt("next_level", 5), root => root.lastSelectedLevel = 4);
        Assert.False(scene.Walking);
        AssertAvatarAbove(scene, 5);
        var ys = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            ys.Add(scene.Avatar!.Rect().AnchoredPosition.Y);
        }
        // The height is sampled at 120 steps. A spread under 2 would mean an avatar standing
        // still, and one over 20 an avatar leaving its place.
        Assert.InRange(ys.Max() - ys.Min(), 2, 20);
    }

    [Theory]
    [InlineData(0, "Ui/AvatarGirl")]
    [InlineData(1, "Ui/AvatarBoy")]
    public void The_avatar_is_the_one_chosen_in_the_settings(int chosen, string sprite)
    {
        var (_, scene) = Map(p => p.SetInt("avatar_selected", chosen));
        Assert.Equal(sprite, scene.Avatar!.avatarImage!.Sprite!.Name);
    }

    [Fact]
    public void The_map_scrolls_by_wheel_and_by_drag_and_starts_with_the_current_level_in_view()
    {
        var (host, scene) = Map(p => p.SetInt("next_level", 20));
        var scroll = scene.scrollRect!;
        var view = scroll.Viewport.Rect;
        var current = Button(scene, 20).Rect().Rect;
        Assert.True(view.Contains(current.Center), "the current level is out of view");
        var before = scroll.Offset;
        scroll.OnScroll(new PointerEvent { Scroll = 1 });
        Assert.True(scroll.Offset < before);
        scroll.OnBeginDrag(new PointerEvent());
        scroll.OnDrag(new PointerEvent { Delta = new Vector2(0, 120) });
        // The comparison is still with the offset from before the wheel, so the drag of 120 has to
        // undo the wheel's step and go beyond it.
        Assert.True(scroll.Offset > before);
        _ = host;
    }

    [Fact]
    public void Tapping_the_girl_throws_her_sparkles()
    {
        var (host, _) = Map();
        var girl = host.World.FindObjectOfType<Girl>()!;
        girl.PlayParticles();
        Assert.True(girl.particles!.IsPlaying);
        // Nothing stops the particles in this time, so the burst has to end by itself within 1.5
        // seconds.
        host.RunSeconds(1.5);
        Assert.False(girl.particles.IsPlaying);
    }

    private static void AssertAvatarAbove(LevelScene scene, int level)
    {
        var at = scene.Avatar!.Rect().AnchoredPosition;
        var place = LevelScene.AvatarPlace(Button(scene, level));
        // The 12 units leave room for the bobbing; an exact match would depend on the frame in
        // which the position is read.
        Assert.True(Vector2.Distance(at, place) < 12, $"avatar at {at}, level {level}'s place is {place}");
    }
}
