/*
 * Plays the first-time help in headless scenes: help popups for level mechanics, boosters and
 * special candies, the hand of the first level, and the settings switch that brings help back.
 * Open builds a scene over a given preference store, turns help on and runs the first frames;
 * tests then alternate between acting and running frames, since popups open and close only as
 * frames pass. What a player has already seen is kept in the store under help_seen_ keys, so a
 * second scene on the same store stands for a returning player. The last tests measure the bytes
 * allocated by running frames.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Help;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.Tests.Board;
using Kettleburn.Game.Tests.Meta;

namespace Kettleburn.Game.Tests.Help;

// Two of these measure allocations, which the other tests of the process disturb when run beside them.
[Collection(Kettleburn.Game.Tests.Play.AllocationMeasurements.Name)]
public class FirstTimeHelpTests
{
    /// <summary>A level's scene on a player whose store is <paramref name="prefs"/>, help on, after its first frames.</summary>
    private static (HeadlessHost host, BoardHarness harness) Open(Func<Level> level, Preferences prefs, int seed = 1)
    {
        var host = new HeadlessHost(seed, prefs);
        var harness = GameSceneBuilder.Build(host.World, level);
        // Set after Build, because the manager instance is needed here, and before the first
        // frames, in which the opening popup appears. Left unset, the level opens directly on its
        // goals.
        PuzzleMatchManager.instance!.showsFirstTimeHelp = true;
        host.RunFrames(3);
        return (host, harness);
    }

    /// <summary>
    /// Gives a loader rather than a level, so reading waits until the scene asks for it. The number
    /// must be that of a shipped level, as the loader yields null past the last one.
    /// </summary>
    private static Func<Level> Shipped(int number) => () => LevelValidator.LoadPlayableLevel(number, out _)!;

    private static (HeadlessHost host, BoardHarness harness) OpenText(string text, Preferences prefs) =>
        Open(() => BoardHarness.ReadLevel(text, "level"), prefs);

    /// <summary>
    /// Null stands for "no help is showing", which the tests assert directly.
    /// </summary>
    private static HelpPopup? Help(BoardHarness h) => h.Scene.TopPopup<HelpPopup>();

    private static void PressGotIt(HeadlessHost host, BoardHarness h)
    {
        // Needs an open help popup and fails on null otherwise. The frames that follow let it
        // close and the next popup, another help or the goals, take its place.
        Help(h)!.OnGotItButtonPressed();
        host.RunFrames(3);
    }

    [Theory]
    [InlineData(8, new[] { "holes" })]
    [InlineData(11, new[] { "honey" })]
    [InlineData(14, new[] { "ice" })]
    [InlineData(17, new[] { "syrup" })]
    [InlineData(20, new[] { "marshmallow" })]
    [InlineData(25, new[] { "chocolate" })]
    [InlineData(28, new[] { "fruit" })]
    [InlineData(31, new[] { "time" })]
    [InlineData(33, new[] { "honey", "specials" })] // a fresh player has not met the honey of level 11 either
    public void A_fresh_player_is_shown_each_new_mechanic_before_the_goals_and_never_again(int level, string[] topics)
    {
        // One store serves both openings below, so it is the only thing that carries over from the
        // first visit to the second.
        var prefs = Preferences.InMemory();
        var (host, h) = Open(Shipped(level), prefs);
        foreach (var topic in topics)
        {
            Assert.Equal(topic, Help(h)?.Topic?.Name);
            Assert.Null(h.Scene.TopPopup<LevelGoalsPopup>());
            // The key is already 1 while the popup is still open: a help counts as seen when it is
            // shown, not when it is dismissed.
            Assert.Equal(1, prefs.GetInt("help_seen_" + topic));
            PressGotIt(host, h);
        }
        Assert.NotNull(h.Scene.TopPopup<LevelGoalsPopup>());
        host.RunSeconds(LevelGoalsPopup.ShowTime + 0.2);
        Assert.True(h.Scene.gameStarted);

        // A new host with the old store. With the topics marked as seen, the goals must come up at
        // once and the game must start without any press.
        var (again, second) = Open(Shipped(level), prefs);
        Assert.Null(Help(second));
        Assert.NotNull(second.Scene.TopPopup<LevelGoalsPopup>());
        again.RunSeconds(LevelGoalsPopup.ShowTime + 0.2);
        Assert.True(second.Scene.gameStarted);
    }

    [Fact]
    public void Escape_closes_the_help_like_got_it_and_the_goals_follow()
    {
        var (host, h) = Open(Shipped(11), Preferences.InMemory());
        Assert.NotNull(Help(h));
        h.Scene.OnEscape();
        host.RunSeconds(AnimatedButton.ClickDelay + 0.1); // Escape presses the one button, with its press animation
        Assert.Null(Help(h));
        Assert.NotNull(h.Scene.TopPopup<LevelGoalsPopup>());
    }

    [Fact]
    public void Each_mechanic_is_first_met_at_the_level_that_introduces_it()
    {
        var first = new Dictionary<string, int>();
        // Walks the levels from 1 until the loader returns null. TryAdd keeps the first level for
        // a topic: honey is entered at 11, and its return at 33 changes nothing.
        for (var n = 1; LevelValidator.LoadPlayableLevel(n, out _) is { } level; n++)
            foreach (var topic in HelpTopics.ForLevel(level))
                first.TryAdd(topic, n);
        var expected = new Dictionary<string, int>
        {
            ["holes"] = 8, ["honey"] = 11, ["ice"] = 14, ["syrup"] = 17, ["marshmallow"] = 20, ["unbreakable"] = 23,
            ["chocolate"] = 25, ["fruit"] = 28, ["time"] = 31, ["specials"] = 33,
        };
        // Both sides are sorted by key because pairs are compared in sequence. A topic that is
        // missing, extra or moved to another level fails here, so changing the shipped levels may
        // mean changing this table.
        Assert.Equal(expected.OrderBy(p => p.Key), first.OrderBy(p => p.Key));
    }

    [Fact]
    public void Every_help_has_a_short_text_a_picture_and_a_known_key()
    {
        foreach (var topic in HelpTopics.All.Values)
        {
            Assert.InRange(topic.Text.Length, 10, 120);
            Assert.NotEmpty(topic.Picture.Actors);
            // A later sprite is optional, but when one is named it must exist in the art book too.
            Assert.All(topic.Picture.Actors, a => Assert.True(ArtBook.Has(a.Sprite) && (a.LaterSprite is null || ArtBook.Has(a.LaterSprite)), a.Sprite));
            // The loop fades everything out at its end, so no key may lie past it.
            Assert.All(topic.Picture.Actors, a => Assert.True(a.Keys.Zip(a.Keys.Skip(1)).All(p => p.First.Time <= p.Second.Time), topic.Name + " " + a.Sprite + " " + string.Join(",", a.Keys.Select(k => k.Time))));
            Assert.True(PreferenceKeys.IsKnown(FirstTimeHelp.KeyOf(topic.Name)));
        }
        Assert.True(PreferenceKeys.IsKnown("help_seen_swap"));
        // The prefix alone must not be enough for a key to be known.
        Assert.False(PreferenceKeys.IsKnown("help_seen_nonsense"));
    }

    // Swapping (2,1) up makes the red line of four in the top row.
    private static readonly string[] LineOfFour = ["R.R.B.R.G.", "G.Y.R.O.B.", "B.O.Y.G.Y.", "O.B.G.Y.P."];
    /// <summary>
    /// Far more than the few moves made in these tests can collect, so reaching the goal does not
    /// end the level midway.
    /// </summary>
    private const string FarGoal = """{"$type": "Kettleburn.Game.Common.CollectCandyGoal", "candyType": "Purple", "amount": 500}""";

    [Fact]
    public void On_a_timed_level_an_aimed_booster_explains_itself_and_holds_the_clock_and_the_board()
    {
        var prefs = Preferences.InMemory();
        // A stock of two lets the later check notice a booster spent by the press under the help.
        prefs.SetInt("num_boosters_0", 2);
        var text = BoardFixture.Level(LineOfFour, limit: 30, limitType: "Time", goals: FarGoal);
        var (host, h) = OpenText(text, prefs);
        var b = HeadlessBoardOf(host, h);
        // The time level's own help opens before anything else, and the clock has not begun.
        Assert.Equal("time", Help(h)?.Topic?.Name);
        // Five seconds pass with the help open; a clock that ran behind it would have started the
        // game by now.
        host.RunSeconds(5);
        Assert.False(h.Scene.gameStarted);
        PressGotIt(host, h);
        host.RunSeconds(LevelGoalsPopup.ShowTime + 0.2);
        Assert.True(h.Scene.gameStarted);

        b.BoosterButton(BoosterType.Lollipop).OnButtonPressed();
        host.RunFrames(3);
        Assert.Equal("hammer", Help(h)?.Topic?.Name);
        var limit = h.Board.currentLimit;
        // Long enough for about four ticks of the clock, none of which may reach the limit while
        // the help is up.
        host.RunSeconds(4.5);
        Assert.Equal(limit, h.Board.currentLimit);
        // A press on the board while the help is up smashes nothing.
        host.Input.Press(b.ScreenPointOf(0, 0));
        // One frame between press and release, so that the press is seen as input before it is let
        // go.
        host.Step();
        host.Input.Release();
        host.RunFrames(30);
        Assert.Equal(2, prefs.GetInt("num_boosters_0"));

        PressGotIt(host, h);
        // Closing the help leaves the booster aimed, so the player can go on to use it.
        Assert.True(h.Scene.boosterMode);
        // Just over a second gives one tick and not two. The time spent under the help is not
        // taken off afterwards.
        host.RunSeconds(1.1);
        Assert.Equal(limit - 1, h.Board.currentLimit);
        // Leaves booster mode so that the same button can aim again; this second time no help may
        // appear.
        h.Scene.DisableBoosterMode();
        host.RunFrames(20);
        b.BoosterButton(BoosterType.Lollipop).OnButtonPressed();
        host.RunFrames(3);
        Assert.Null(Help(h));
    }

    [Fact]
    public void A_special_candy_made_for_the_first_time_is_explained_once_the_board_is_still()
    {
        var prefs = Preferences.InMemory();
        var (host, h) = OpenText(BoardFixture.Level(LineOfFour, limit: 30, goals: FarGoal), prefs);
        host.RunSeconds(LevelGoalsPopup.ShowTime + 0.2);
        var b = HeadlessBoardOf(host, h);
        // Taken before the swap so that the later check is relative: exactly one move, the line of
        // four, may be counted.
        var moves = h.Board.MovesPerformed;
        Assert.True(b.Move(2, 1, 2, 0));
        host.RunFrames(3);
        Assert.Equal("striped", Help(h)?.Topic?.Name);
        // The help must wait for the board to settle, not open over falling candies.
        Assert.True(h.Board.IsStill);
        // Play waits: a drag under the help makes no move.
        if (b.FirstPlayableSwap() is { } swap) b.Move(swap.ax, swap.ay, swap.bx, swap.by);
        Assert.Equal(moves + 1, h.Board.MovesPerformed);
        PressGotIt(host, h);
        Assert.Null(Help(h));
        Assert.Equal(1, prefs.GetInt("help_seen_striped"));
    }

    [Fact]
    public void The_first_level_shows_the_hand_over_a_possible_swap_until_three_moves_are_made()
    {
        var prefs = Preferences.InMemory();
        // The first level's own board, with a goal three moves cannot end.
        var first = BoardFixture.Level(["R.R.B.R.G.Y.", "G.Y.R.O.B.P.", "B.O.Y.G.Y.R.", "O.B.G.Y.P.G.", "Y.P.O.B.R.O."], limit: 30, goals: FarGoal);
        var (host, h) = OpenText(first, prefs);
        // This level teaches swapping with a hand over the board, so no popup comes before the
        // goals.
        Assert.Null(Help(h));
        host.RunSeconds(LevelGoalsPopup.ShowTime + 0.2);
        var hand = h.Scene.GetComponent<SwapHand>()!;
        host.RunSeconds(SwapHand.FirstDelay + SwapHand.AppearTime + 0.1);
        Assert.True(hand.Showing);
        var b = HeadlessBoardOf(host, h);
        var (from, to) = hand.Path;
        // The sum of both distances is 1 only for cells side by side or one above the other; a
        // diagonal pair would give 2.
        Assert.Equal(1f, Math.Abs(from.X - to.X) + Math.Abs(from.Y - to.Y), 3); // neighbours, one cell apart

        var swap = b.FirstPlayableSwap()!.Value;
        Assert.True(b.Move(swap.ax, swap.ay, swap.bx, swap.by));
        // A move hides the hand at once and starts the idle wait again. The next checks look one
        // second before that wait ends, then after the hand has had time to appear.
        Assert.False(hand.Showing);
        host.RunSeconds(SwapHand.IdleDelay - 1);
        Assert.False(hand.Showing);
        host.RunSeconds(1 + SwapHand.AppearTime + 0.1);
        Assert.True(hand.Showing);

        // With the swap above this makes three moves, after which the hand is done for good.
        Assert.Equal(2, b.PlayFirstSwaps(2));
        Assert.Equal(3, h.Board.MovesPerformed);
        // Waits past the idle delay and a whole cycle, so a hand that was going to return would
        // have done so.
        host.RunSeconds(SwapHand.IdleDelay + SwapHand.Cycle);
        Assert.True(hand.Done);
        Assert.False(hand.Showing);

        var (_, again) = OpenText(first, prefs);
        // On the same store the component is not even added, rather than added and hidden.
        Assert.Null(again.Scene.GetComponent<SwapHand>());
    }

    [Fact]
    public void Without_the_help_turned_on_a_level_opens_on_its_goals_as_before()
    {
        var host = new HeadlessHost();
        // Level 11 would show the honey help, so its absence is due to the flag that this test
        // leaves alone.
        var h = GameSceneBuilder.Build(host.World, Shipped(11));
        host.RunFrames(3);
        Assert.Null(Help(h));
        Assert.NotNull(h.Scene.TopPopup<LevelGoalsPopup>());
        Assert.DoesNotContain(host.World.Preferences.Keys, k => k.StartsWith("help_seen_", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_switch_shows_all_help_again_and_is_off_the_next_time()
    {
        var home = new HomeFixture(new DateTime(2026, 12, 24, 9, 0, 0), p =>
        {
            // Two help keys that the switch must clear, and a star count that it must leave alone.
            p.SetInt("help_seen_honey", 1);
            p.SetInt("help_seen_swap", 1);
            p.SetInt("level_stars_3", 2);
        });
        SettingsPopup Settings()
        {
            home.Scene.OnSettingsButtonPressed();
            home.Host.RunFrames(2);
            return home.Top<SettingsPopup>();
        }
        var settings = Settings();
        var (_, slider) = settings.switches.Single(s => s.setting.Name == "HelpAgainSwitch");
        Assert.Equal(0, slider.Value);
        settings.OnCloseButtonPressed();
        home.Host.RunSeconds(1);
        Assert.Equal(1, home.Prefs.GetInt("help_seen_honey")); // closed without saving: nothing changes

        settings = Settings();
        // Each opening makes its own popup, so the slider is looked up again rather than reused.
        slider = settings.switches.Single(s => s.setting.Name == "HelpAgainSwitch").slider;
        slider.Value = 1;
        settings.OnSaveButtonPressed();
        Assert.DoesNotContain(home.Prefs.Keys, k => k.StartsWith("help_", StringComparison.Ordinal));
        Assert.Equal(2, home.Prefs.GetInt("level_stars_3"));
        home.Host.RunSeconds(1);
        // The switch acts once on saving and is not remembered, so it reads 0 when the settings
        // are opened again.
        Assert.Equal(0, Settings().switches.Single(s => s.setting.Name == "HelpAgainSwitch").slider.Value);
    }

    [Fact]
    public void The_help_picture_moves_without_allocating_once_it_is_up()
    {
        var prefs = Preferences.InMemory();
        var (host, h) = Open(Shipped(25), prefs);
        // Lets the popup open and first-time work finish before measuring, so that only the
        // repeating picture is counted.
        host.RunFrames(60);
        Assert.NotNull(Help(h));
        Assert.Equal(0, LeastAllocatedOver(host, 300));
    }

    [Fact]
    public void The_first_level_with_its_hand_allocates_nothing_while_idle()
    {
        var (host, h) = Open(Shipped(1), Preferences.InMemory());
        host.RunSeconds(LevelGoalsPopup.ShowTime + 2);
        Assert.True(h.Scene.GetComponent<SwapHand>()!.Showing || h.Scene.gameStarted);
        // Ten times sixty frames, so even a small allocation made now and then has a chance to
        // show.
        Assert.Equal(0, LeastAllocatedOver(host, 600));
    }

    /// <summary>
    /// The fewest bytes allocated over three stretches of frames. Garbage the frames make shows in every
    /// stretch; a one-off allocation of the runtime's own (a method compiled again, a timer) does not.
    /// </summary>
    private static long LeastAllocatedOver(HeadlessHost host, int frames)
    {
        var least = long.MaxValue;
        // Stops at the first clean stretch, as nothing can be lower than 0. Stretches of 480 and
        // then 0 bytes give 0 after two rounds, while frames that make 32 bytes each give 9600 for
        // 300 frames every time.
        for (var stretch = 0; stretch < 3 && least != 0; stretch++)
        {
            // This counter only grows and covers the calling thread alone, so a collection in
            // between cannot hide garbage, but work done on other threads is not seen.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    private static HeadlessBoard HeadlessBoardOf(HeadlessHost host, BoardHarness h) => HeadlessBoard.Attach(host, h);
}
