/*
 * Plays the board through its keyboard cursor: arrows move it, Space picks the tile under it, an
 * arrow then swaps the pick, and boosters are aimed the same way. Start builds the scene with a
 * stock of boosters and a goal out of reach, and Keys sends a comma-separated list of key names to
 * it. While the cursor is hidden, the first key only shows it, on the middle cell or the nearest
 * playable one, so the key lists spend one press on that.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Tests.Board;

public class KeyboardTests
{
    // (1,1) red moved up onto (1,0) completes the top row; (3,0) blue moved down makes nothing.
    private static readonly string[] OneMove =
    [
        "R.G.R.B.",
        "G.R.B.G.",
        "B.Y.G.Y.",
    ];

    /// <summary>
    /// Set far above what these short games score, so that no win cuts into a test.
    /// </summary>
    private const string FarGoal = """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 1000000}""";

    /// <summary>The whole game scene (HUD, cursor, the root's Escape), so keys travel the way they do in the window.</summary>
    private static HeadlessBoard Start(string[] rows, int limit = 20)
    {
        var b = HeadlessBoard.Start(BoardFixture.Level(rows, limit: limit, goals: FarGoal), withHud: true);
        // One of each type, so a stored count of 0 later means the booster was spent and 1 means
        // it was kept.
        foreach (var type in Enum.GetValues<BoosterType>()) b.GrantBooster(type);
        return b;
    }

    private static void Keys(HeadlessBoard b, string keys)
    {
        foreach (var name in keys.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Each tap gets its own step, so the board handles the keys one after another.
            // Enum.Parse throws on an unknown name, so a typo in a key list fails the test.
            b.Host.Input.Tap(Enum.Parse<Key>(name));
            b.Host.Step();
        }
    }

    private static (int, int) Cursor(HeadlessBoard b) => (b.Board.CursorX, b.Board.CursorY);

    /// <summary>
    /// A row gives the board, the keys and the cell where the cursor must end. W,A,A,S,D shows it
    /// at (2,1), then leads through (1,1), (0,1) and (0,2) to (1,2).
    /// </summary>
    public static TheoryData<string[], string, int, int> CursorMoves => new()
    {
        // the first press only shows the cursor, on the middle cell
        { OneMove, "Right", 2, 1 },
        { OneMove, "Right,Right,Right,Right", 3, 1 },   // the edge stops it
        { OneMove, "W,A,A,S,D", 1, 2 },
        // a hole in the middle: the nearest playable cell, and moves step over the hole
        { ["R.G.R.B.", "G.R.##G.", "B.Y.G.Y."], "Down", 2, 0 },
        { ["R.G.R.B.", "G.R.##G.", "B.Y.G.Y."], "Down,Down", 2, 2 },
        { ["R.G.R.B.", "G.R.##G.", "B.Y.G.Y."], "Down,Left,Down,Right,Right", 3, 1 },
    };

    [Theory]
    [MemberData(nameof(CursorMoves))]
    public void The_cursor_shows_on_the_first_arrow_and_moves_one_playable_cell_a_press(string[] rows, string keys, int x, int y)
    {
        var b = Start(rows);
        Assert.False(b.Board.CursorVisible);
        Assert.False(b.Board.cursor!.GameObject.ActiveSelf);
        Keys(b, keys);
        Assert.True(b.Board.CursorVisible);
        Assert.Equal((x, y), Cursor(b));
        Assert.True(b.Board.cursor.GameObject.ActiveSelf);
        // Cells are numbered x + y * width, so (3,1) on four columns is position 7.
        Assert.Equal(b.Board.tilePositions[x + y * b.Board.level.width], b.Board.cursor.Transform.Position);
    }

    [Fact]
    public void Space_picks_the_tile_under_the_cursor_and_an_arrow_swaps_it_as_a_drag_would()
    {
        var b = Start(OneMove, limit: 5);
        var red = b.Board.GetTile(1, 1)!;
        // The first Left shows the cursor at (2,1), the second moves it to the red at (1,1), and
        // Space picks that.
        Keys(b, "Left,Left,Space");
        Assert.Same(red, b.Board.selectedTile);
        Assert.Equal("Pressed", red.LastTrigger());
        Assert.True(b.Board.cursor!.ShowsPick);

        Keys(b, "Up");
        Assert.Same(red, b.Board.GetTile(1, 0));
        Assert.Equal(4, b.Board.currentLimit);
        Assert.Equal((1, 0), Cursor(b)); // the cursor goes with the candy
        Assert.False(b.Board.KeyboardPicked);
        b.Settle();
        Assert.Equal(3, b.Board.gameState.collectedCandies[CandyColor.Red]);
    }

    [Fact]
    public void An_invalid_keyboard_swap_bounces_back_costs_nothing_and_leaves_the_cursor()
    {
        var b = Start(OneMove, limit: 5);
        var before = b.Rows();
        var blue = b.Board.GetTile(3, 0)!;
        // Shows the cursor at (2,1), moves it over (3,1) to (3,0), picks the blue there and pushes
        // it down.
        Keys(b, "Right,Right,Up,Space,Down");
        Assert.True(b.Board.currentlySwapping);
        Assert.Equal(1, b.Played("Error"));
        b.Settle();
        Assert.Equal(before, b.Rows());
        Assert.Equal(b.Board.tilePositions[3], blue.Transform.Position);
        Assert.Equal((5, 0), (b.Board.currentLimit, b.Board.MovesPerformed));
        // After a bounced swap the cursor stays where the pick was made; a valid one carries it
        // along.
        Assert.Equal((3, 0), Cursor(b));
        Assert.False(b.Board.KeyboardPicked);
        Assert.Null(b.Board.selectedTile);
    }

    [Fact]
    public void A_blocker_is_never_picked_nor_swapped_onto_and_the_pick_waits_for_another_arrow()
    {
        var b = Start(["R.MMR.B.", "G.R.B.G.", "B.Y.G.Y."]);
        Keys(b, "Up,Up,Left,Space");      // the marshmallow at (1,0)
        Assert.Null(b.Board.selectedTile);
        Keys(b, "Down,Space,Up");         // the red below, pushed into the marshmallow
        Assert.True(b.Board.KeyboardPicked);
        Assert.False(b.Board.currentlySwapping);
        Assert.Equal(0, b.Board.MovesPerformed);
        Keys(b, "Right");                 // still picked: the swap goes ahead (and bounces)
        Assert.True(b.Board.currentlySwapping);
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("Enter")]
    [InlineData("Escape")]
    public void A_second_Space_Enter_or_Escape_drops_the_pick_and_Escape_then_pauses(string drop)
    {
        var b = Start(OneMove);
        Keys(b, "Left,Space");
        // Kept in a local because selectedTile is null once the pick is dropped.
        var picked = b.Board.selectedTile!;
        Keys(b, drop);
        Assert.False(b.Board.KeyboardPicked);
        Assert.Null(b.Board.selectedTile);
        Assert.Equal("Unpressed", picked.LastTrigger());
        // Gives a popup two frames to open, so that finding none means something.
        b.Host.RunFrames(2);
        Assert.False(b.Harness.Scene.HasOpenPopup); // dropping is all the key did
        Keys(b, "Escape");
        b.Host.RunFrames(2);
        Assert.NotNull(b.Harness.Scene.TopPopup<InGameSettingsPopup>());
    }

    [Fact]
    public void Moving_the_mouse_hides_the_cursor_and_drops_its_pick()
    {
        var b = Start(OneMove);
        Keys(b, "Left,Space");
        var picked = b.Board.selectedTile!;
        // No button is pressed: pointer movement alone is enough to end keyboard play.
        b.Host.Input.MoveTo(b.ScreenPointOf(0, 0));
        b.Host.Step();
        Assert.False(b.Board.CursorVisible);
        Assert.False(b.Board.cursor!.GameObject.ActiveSelf);
        Assert.Null(b.Board.selectedTile);
        Assert.Equal("Unpressed", picked.LastTrigger());
        Keys(b, "Right");                 // shows again, where play starts
        Assert.Equal((2, 1), Cursor(b));
    }

    [Fact]
    public void A_bomb_aimed_with_the_cursor_goes_off_on_its_cell_and_one_is_used()
    {
        var b = Start(["R.G.B.", "UUY.O.", "G.B.Y."]);
        var button = b.BoosterButton(BoosterType.Bomb);
        button.OnButtonPressed();
        Keys(b, "Up,Up,Left,Space");
        // Read before Settle, while the holes are still open. The blast in the corner (0,0)
        // reaches its neighbours, the diagonal one included: three candies go, and UU at (0,1)
        // stays.
        Assert.Equal(["    B.", "UU  O.", "G.B.Y."], b.Rows());
        b.Settle();
        Assert.False(b.Harness.Scene.boosterMode);
        Assert.Equal(0, b.World.Preferences.GetInt(BuyBoosterButton.CountKey(BoosterType.Bomb)));
    }

    [Fact]
    public void The_switch_picks_with_Space_and_trades_with_the_arrow_even_a_blocker_without_a_move()
    {
        var b = Start(["R.G.B.", "Y.MMO.", "G.B.Y."]);
        b.BoosterButton(BoosterType.Switch).OnButtonPressed();
        // The first Space only shows the cursor at (1,1), the second picks the blocker there, and
        // Right trades it with the O. at (2,1).
        Keys(b, "Space,Space,Right");
        Assert.Equal((2, 1), Cursor(b));
        b.Settle();
        Assert.Equal("Y.O.MM", b.Rows()[1]);
        // The tiles have traded places without forming a line, and the trade still isn't counted
        // as a move.
        Assert.Equal(0, b.Board.MovesPerformed);
        Assert.False(b.Harness.Scene.boosterMode);
        Assert.Equal(0, b.World.Preferences.GetInt(BuyBoosterButton.CountKey(BoosterType.Switch)));
    }

    [Theory]
    [InlineData(BoosterType.Lollipop, "Up,Escape")]
    [InlineData(BoosterType.Switch, "Up,Space,Escape,Escape")] // the first Escape drops the pick, the second gives up
    public void Escape_gives_up_aiming_and_keeps_the_booster(BoosterType type, string keys)
    {
        var b = Start(OneMove);
        var before = b.Rows();
        b.BoosterButton(type).OnButtonPressed();
        Keys(b, keys);
        b.Host.RunFrames(2);
        Assert.False(b.Harness.Scene.boosterMode);
        // Aiming uses up the Escape, so the same key must not open the pause popup as well.
        Assert.False(b.Harness.Scene.HasOpenPopup);
        Assert.Equal(before, b.Rows());
        Assert.Equal(1, b.World.Preferences.GetInt(BuyBoosterButton.CountKey(type)));
    }

    [Fact]
    public void A_tile_the_switch_picked_is_let_go_when_aiming_ends_so_the_next_arrow_only_moves_the_cursor()
    {
        var b = Start(OneMove);
        var before = b.Rows();
        b.BoosterButton(BoosterType.Switch).OnButtonPressed();
        Keys(b, "Left,Space");
        Assert.True(b.Board.KeyboardPicked);
        // Ends the aiming without any key, while the pick is still held.
        b.Harness.Scene.DisableBoosterMode(); // a press beside the board gives up aiming
        Assert.False(b.Board.KeyboardPicked);
        Assert.Null(b.Board.selectedTile);
        Keys(b, "Up");
        // A pick left behind would turn this Up into a swap of (2,1) with (2,0); instead the
        // cursor goes there alone.
        Assert.False(b.Board.currentlySwapping);
        Assert.Equal((2, 0), Cursor(b));
        Assert.Equal(before, b.Rows());
    }
}
