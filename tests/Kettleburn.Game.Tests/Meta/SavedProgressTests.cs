/*
 * Checks what becomes of stored progress at start, on a win and when the save file cannot be read.
 * StartWith fills the preferences, then creates the manager and steps once, so the tests see the
 * store after the game has put it in order. The win test picks up a level in the middle of its
 * award and compares the store before and after. The last two put a folder where the save file
 * belongs and follow the notice the player gets, on the map and in a level.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.Tests.Play;

namespace Kettleburn.Game.Tests.Meta;

public class SavedProgressTests
{
    private static (HeadlessHost Host, PuzzleMatchManager Root) StartWith(Action<Preferences> setup, Preferences? prefs = null)
    {
        var host = new HeadlessHost(preferences: prefs);
        // Setup has to run before the manager exists, since stored values are checked and
        // corrected as it starts.
        setup(host.World.Preferences);
        var root = PuzzleMatchManager.Ensure(host.World);
        host.Step();
        return (host, root);
    }

    /// <summary>
    /// Lives are held to 0 to 5 and stars to 0 to 3, while coins, boosters and scores only show a
    /// floor of 0 here. Values already in range, such as 2 lives or 3 stars, must stay as they are.
    /// </summary>
    [Theory]
    [InlineData("num_lives", 7, 5)]
    [InlineData("num_lives", -3, 0)]
    [InlineData("num_lives", 2, 2)]
    [InlineData("num_coins", -50, 0)]
    [InlineData("num_boosters_0", -1, 0)]
    [InlineData("num_boosters_3", int.MinValue, 0)]
    [InlineData("next_level", 100000, -1)] // -1: the last shipped level + 1
    [InlineData("next_level", -4, 0)]
    [InlineData("level_stars_3", 4, 3)]
    [InlineData("level_stars_12", -1, 0)]
    [InlineData("level_stars_2", 3, 3)]
    [InlineData("level_score_2", -10, 0)]
    public void Stored_numbers_are_brought_into_their_range_at_start(string key, int stored, int expected)
    {
        var (host, _) = StartWith(p => p.SetInt(key, stored));
        // Attribute arguments must be constants, so the row carries -1 and the bound is worked out
        // from the shipped levels at run time.
        if (expected == -1) expected = LevelScene.CountShippedLevels() + 1;
        Assert.Equal(expected, host.World.Preferences.GetInt(key));
    }

    [Theory]
    [InlineData("num_lives", 5)]      // the default: full lives, not none for good
    [InlineData("num_coins", 250)]
    [InlineData("next_level", 0)]
    [InlineData("level_stars_4", 0)]
    public void A_text_where_a_number_belongs_gives_way_to_the_default(string key, int expected)
    {
        // The text "12" would parse as a number, yet it is dropped: the stored kind decides, not
        // what the text looks like.
        var (host, root) = StartWith(p => p.SetString(key, "12"));
        // The coin default belongs to the configuration, so it takes the place of the number in
        // the row.
        if (key == "num_coins") expected = root.gameConfig.initialCoins;
        Assert.False(host.World.Preferences.IsString(key));
        Assert.Equal(expected, host.World.Preferences.GetInt(key));
    }

    [Fact]
    public void A_number_where_a_text_belongs_gives_way_too()
    {
        var (host, root) = StartWith(p =>
        {
            p.SetInt("uniqueid", 7);
            p.SetInt("next_life_time", 5);
        });
        // The id is replaced by a new one, 36 characters of hex digits and dashes, which the
        // manager must hold as well. The due moment is only removed: lives start full here, so no
        // countdown writes another.
        Assert.Matches("^[0-9a-f-]{36}$", host.World.Preferences.GetString("uniqueid"));
        Assert.Equal(root.UniqueID, host.World.Preferences.GetString("uniqueid"));
        Assert.False(host.World.Preferences.HasKey("next_life_time"));
    }

    /// <summary>
    /// The last row does parse as a 64-bit number, but its ticks lie beyond what DateTime can hold,
    /// so parsing alone does not make a due moment readable.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("9223372036854775807")]
    public void Lives_below_the_maximum_without_a_readable_due_moment_start_a_fresh_countdown(string? stored)
    {
        var (host, root) = StartWith(p =>
        {
            p.SetInt("num_lives", 0);
            if (stored is not null) p.SetString("next_life_time", stored);
        });
        var lives = root.livesSystem;
        // With no lives and no countdown the player would never get one back, so a full interval
        // has to start.
        Assert.True(lives.runningCountdown);
        Assert.Equal(root.gameConfig.timeToNextLife, lives.timeSpan.TotalSeconds);
        // Two seconds beyond the interval leave room for the start and the last tick.
        Assert.True(host.RunUntil(() => host.World.Preferences.GetInt("num_lives") == 1, root.gameConfig.timeToNextLife + 2));
    }

    [Fact]
    public void A_win_keeps_its_stars_and_score_the_moment_it_is_won_and_raises_them_when_the_award_ends()
    {
        // What the store holds in the middle of the award is what a kill leaves on disk: changes are saved
        // at the end of the frame that made them.
        var b = LeavingDuringTheAwardTests.WonAndAwarding();
        var prefs = b.World.Preferences;
        // Taken while the award still runs, to be compared with the higher score once WinPopup is
        // on top.
        var scoreAtWin = prefs.GetInt("level_score_1");
        Assert.True(prefs.GetInt("level_stars_1") >= 1);
        Assert.True(scoreAtWin > 0);
        Assert.Equal(2, prefs.GetInt("next_level"));

        Assert.True(b.Host.RunUntil(() => b.Harness.Scene.TopPopup<WinPopup>() is not null, 20));
        Assert.True(prefs.GetInt("level_score_1") > scoreAtWin); // the award's candies scored too
        Assert.Equal(b.Board.gameState.score, prefs.GetInt("level_score_1"));
        Assert.Equal(b.Harness.Scene.StarsEarned, prefs.GetInt("level_stars_1"));
    }

    [Fact]
    public void A_save_file_that_cannot_be_read_is_told_once_on_the_first_screen()
    {
        var folder = Directory.CreateTempSubdirectory("kettleburn-notice-").FullName;
        try
        {
            var path = Path.Combine(folder, Preferences.FileName);
            // Opening a directory as a file fails, which gives an unreadable save without relying
            // on file permissions.
            Directory.CreateDirectory(path); // a folder in the file's place
            var host = new HeadlessHost(preferences: new Preferences(path, new Logger()));
            var scene = LevelMapBuilder.Build(host.World);
            host.RunFrames(3);
            var alert = scene.TopPopup<AlertPopup>();
            Assert.NotNull(alert);
            Assert.Equal(SaveProblemNotice.Title, alert.Title);
            Assert.Contains("cannot be saved", alert.Body);
            // The alert is dismissed and two more seconds run, so a notice raised a second time
            // would be seen.
            alert.OnButtonPressed();
            host.RunSeconds(2);
            // Only the map's offer of the current level is left.
            Assert.Null(scene.TopPopup<AlertPopup>());
            Assert.All(scene.currentPopups, p => Assert.Null(p.GetComponent<AlertPopup>()));
            // The folder must still stand: saving may not replace what is at the path.
            Assert.True(Directory.Exists(path));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_level_opened_first_tells_it_once_play_has_begun_not_over_the_goals()
    {
        var folder = Directory.CreateTempSubdirectory("kettleburn-notice-").FullName;
        try
        {
            var path = Path.Combine(folder, Preferences.FileName);
            Directory.CreateDirectory(path);
            var host = new HeadlessHost(preferences: new Preferences(path, new Logger()));
            var text = Kettleburn.Game.Tests.Board.BoardFixture.Level(["R.R.G.B.", "B.G.R.Y.", "G.Y.B.O.", "O.B.Y.P."]);
            var harness = GameSceneBuilder.Build(host.World, () => BoardHarness.ReadLevel(text, "level"));
            host.RunFrames(3);
            // Three frames in, when the map would already show the notice, a level must still hold
            // it back.
            Assert.Null(harness.Scene.TopPopup<AlertPopup>());
            Assert.True(host.RunUntil(() => harness.Scene.TopPopup<AlertPopup>() is not null, 4));
            // RunUntil stops as soon as the alert is on top, so this shows that play had begun by
            // the time it appeared.
            Assert.True(harness.Scene.gameStarted);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
