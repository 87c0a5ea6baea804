/*
 * Runs the built game as a process of its own and checks the JSON report it leaves at the end.
 * Each test writes its starting state into the command line (preferences, clock, server or store
 * behaviour), drives the game with a script of taps and waits, and reads back the preferences,
 * scene and controls. Check hands the line to CheckProcess, which has already asserted a zero exit
 * code when the report comes back. The waits between taps are part of the script: a tap names a
 * control, and that control has to be on screen and taking presses by then.
 */
using System.Text.Json;

namespace Kettleburn.Desktop.Tests;

/// <summary>What a check run reports of the player's data and the screen beside the picture.</summary>
public sealed class CheckReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share this folder. It is also the
    /// working directory of the game's process.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-report-").FullName;

    /// <summary>
    /// Recursive because the runs leave their picture in the folder, and deleting a folder that is
    /// not empty fails otherwise.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void The_report_carries_the_preferences_the_scene_and_the_controls_that_take_presses()
    {
        // Nothing is bought on the way, so the 40 coins must come out as they went in. Numbers are
        // reported as JSON numbers and text as strings, hence the two kinds of getter below.
        var report = Check("--level-list --seconds 0.5 --prefs \"num_lives=2,num_coins=40,uniqueid=u-1\" --moves \"tap CloseButton;wait 0.6;tap BuyLivesButton\"");
        var prefs = report.GetProperty("prefs");
        Assert.Equal(40, prefs.GetProperty("num_coins").GetInt32());
        Assert.Equal("u-1", prefs.GetProperty("uniqueid").GetString());
        Assert.Equal("LevelScene", report.GetProperty("scene").GetString());
        // The comparison covers order and count too, so one extra control that takes presses fails
        // the test.
        var controls = report.GetProperty("controls").EnumerateArray().Select(c => c.GetProperty("name").GetString()).ToList();
        // The lives store is on top; what lies under its dark panel takes no press.
        Assert.Equal(["CloseButton", "StoreButton", "RefillButton"], controls);
    }

    [WindowFact]
    public void A_half_hour_wait_on_a_set_clock_brings_a_life_back()
    {
        // Due at 08:30 on a clock starting at 08:00: one life after 1800 s of game time.
        var due = new DateTime(2026, 12, 24, 8, 30, 0, DateTimeKind.Utc).ToLocalTime().ToBinary();
        // The due moment travels as the binary form of a local time and is turned back to UTC when
        // read, so the test holds in any time zone. Three lives is below the maximum, so the
        // countdown has to go on after the fourth.
        var report = Check($"--level-list --seconds 0.5 --clock 2026-12-24T08:00:00Z --prefs \"num_lives=3,next_life_time={due}\" --moves \"wait 1800\"");
        var prefs = report.GetProperty("prefs");
        Assert.Equal(4, prefs.GetProperty("num_lives").GetInt32());
        // The next one is a whole period after it, to within the frame the life came on.
        var next = DateTime.FromBinary(long.Parse(prefs.GetProperty("next_life_time").GetString()!)).ToUniversalTime();
        // 08:30 plus a period of 1800 s is 09:00; the second of slack on either side takes up the
        // frame's length.
        Assert.InRange((next - new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc)).TotalSeconds, -1, 1);
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
    }

    [WindowFact]
    public void A_pack_bought_in_the_simulated_store_reaches_the_balance_and_a_failed_one_does_not()
    {
        // Both runs use this one script, and the second only appends an option after it, so a
        // difference in the result comes from the store's answer alone.
        const string buy = "--level-list --seconds 0.3 --prefs num_coins=0 --moves \"tap CloseButton;wait 0.6;tap BuyCoinsButton;wait 1;tap BuyPack0;wait 0.3;tap ConfirmButton;wait 1\"";
        // The line sets num_coins to 0 itself, so the second run does not start from the 1000
        // coins of the first.
        Assert.Equal(1000, Check(buy).GetProperty("prefs").GetProperty("num_coins").GetInt32());
        var declined = Check(buy + " --store decline");
        Assert.Equal(0, declined.GetProperty("prefs").GetProperty("num_coins").GetInt32());
        // The script never taps OkButton, so after a declined purchase it is still there to be
        // reported.
        Assert.Contains("OkButton", declined.GetProperty("controls").EnumerateArray().Select(c => c.GetProperty("name").GetString()));
    }

    [WindowFact]
    public void With_no_lives_and_no_coins_a_player_buys_coins_refills_and_starts_a_level_by_taps()
    {
        // With no lives, Level1 leads to the refill, and with no coins the refill leads to the
        // packs. The pack brings 1000 coins, the second tap on RefillButton spends 350 of them,
        // and only then does Level1 lead to PlayButton.
        var report = Check("--level-list --seconds 0.5 --prefs \"num_lives=0,num_coins=0\" --moves \"tap Level1;wait 0.5;tap RefillButton;wait 0.8;" +
                           "tap BuyPack0;wait 0.3;tap ConfirmButton;wait 0.8;tap OkButton;wait 0.6;tap CloseButton;wait 0.8;" +
                           "tap RefillButton;wait 0.3;tap CloseButton;wait 0.6;tap Level1;wait 0.5;tap PlayButton;wait 2\"");
        var prefs = report.GetProperty("prefs");
        Assert.Equal((5, 1000 - 350), (prefs.GetProperty("num_lives").GetInt32(), prefs.GetProperty("num_coins").GetInt32()));
        // The scene is the one at the end of the run, so this shows that the last tap really
        // started the level.
        Assert.Equal("GameScene", report.GetProperty("scene").GetString());
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
    }

    [WindowFact]
    public void A_run_starts_on_the_home_screen_and_the_next_calendar_day_gives_the_next_bonus()
    {
        // The saved date is the day before the clock's, with one bonus day already counted; a
        // saved date of the same day would not be the next calendar day.
        var report = Check("--seconds 0.2 --clock 2026-12-19T09:00:00Z --prefs \"date_last_played=12/18/2026 00:00:00,daily_bonus_day=1,num_coins=0\" " +
                           "--moves \"wait 1;tap CollectButton;wait 0.6\"");
        // No level option is given, so the run begins on the home screen, and collecting the prize
        // must not leave it.
        Assert.Equal("HomeScene", report.GetProperty("scene").GetString());
        var prefs = report.GetProperty("prefs");
        Assert.Equal(50, prefs.GetProperty("num_coins").GetInt32()); // the second day's prize
        Assert.Equal(2, prefs.GetProperty("daily_bonus_day").GetInt32());
        Assert.Equal("12/19/2026 00:00:00", prefs.GetProperty("date_last_played").GetString());
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
    }

    [WindowFact]
    public void From_the_home_screen_the_map_gives_a_free_spin_a_paid_one_and_a_video_for_coins()
    {
        // The saved date is the clock's own day, so the script meets OkButton here and not
        // CollectButton. The 1000 coins are there to pay for the second spin; the long waits let
        // the wheel (4.6 s) and the video (5.5 s) finish.
        var report = Check("--seconds 0.2 --clock 2026-12-19T09:00:00Z --prefs \"date_last_played=12/19/2026 00:00:00,num_coins=1000\" " +
                           "--moves \"wait 0.6;tap OkButton;wait 0.6;tap HomePlayButton;wait 1.6;tap CloseButton;wait 0.6;" +
                           "tap SpinWheelButton;wait 0.8;tap SpinButton;wait 4.6;tap PrizeOkButton;wait 0.6;" +
                           "tap SpinWheelButton;wait 0.8;tap SpinButton;wait 4.6;tap PrizeOkButton;wait 0.6;" +
                           "tap RewardedAdButton;wait 5.5;tap OkButton;wait 0.6\"");
        Assert.Equal("LevelScene", report.GetProperty("scene").GetString());
        var prefs = report.GetProperty("prefs");
        // Both spins are counted, the free one and the paid one, and the date of the last is kept
        // as the clock's day at midnight.
        Assert.Equal(2, prefs.GetProperty("num_spins").GetInt32());
        Assert.Equal("12/19/2026 00:00:00", prefs.GetProperty("date_last_spin").GetString());
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
    }

    [WindowFact]
    public void A_video_watched_to_the_end_pays_its_coins_and_a_skipped_one_nothing()
    {
        // The balance starts at 0, so the 25 coins can only come from the video. The second run
        // adds the skip option to the same script.
        const string watch = "--level-list --seconds 0.2 --prefs num_coins=0 --moves \"wait 0.5;tap CloseButton;wait 3;tap RewardedAdButton;wait 5.5\"";
        Assert.Equal(25, Check(watch).GetProperty("prefs").GetProperty("num_coins").GetInt32());
        Assert.Equal(0, Check(watch + " --ads skip").GetProperty("prefs").GetProperty("num_coins").GetInt32());
    }

    [WindowFact]
    public void A_login_typed_on_the_home_screen_takes_over_the_accounts_identifier_and_level()
    {
        // Paths other than the login get a plain "true", so further requests the game makes are
        // answered as well.
        using var server = new Kettleburn.Testing.LoopbackHttpServer(r => r.Path == "/Account/APILogin"
            ? Kettleburn.Testing.Reply.Ok("{\"Status\":0,\"Date\":\"2026-12-24T12:00:00Z\",\"UID\":\"acct-7\",\"GameLevel\":12}")
            : Kettleburn.Testing.Reply.Ok("true"));
        // A typed text runs up to the next semicolon, which lets the password hold a space.
        var report = Check($"--server {server.BaseUrl} --seconds 0.2 --clock 2026-12-24T12:00:00Z --prefs \"date_last_played=12/24/2026 00:00:00\" " +
            "--moves \"wait 0.5;tap AccountButton;wait 0.6;tap UsernameField;type ann@example.org;tap PasswordField;type pass word;tap LoginButton;wait 1\"");

        var prefs = report.GetProperty("prefs");
        Assert.Equal(("acct-7", 12), (prefs.GetProperty("uniqueid").GetString(), prefs.GetProperty("next_level").GetInt32()));
        // The body is form encoded: "@" becomes %40 and the space becomes "+". Single also fails
        // if the login was sent twice.
        Assert.Equal("Email=ann%40example.org&Password=pass+word", server.Requests.Single(r => r.Path == "/Account/APILogin").Body);
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
    }

    /// <summary>
    /// Every run of a test writes to the same shot.png, so only the last picture remains; the tests
    /// read the report alone.
    /// </summary>
    private JsonElement Check(string arguments) => CheckProcess.Run(folder, Path.Combine(folder, "shot.png"), arguments).Report;
}
