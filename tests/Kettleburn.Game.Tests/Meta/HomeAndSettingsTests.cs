/*
 * Tests the home screen and the settings popup over it, from the connection alert to the progress
 * reset. Home builds a HomeFixture with today's bonus already given, and OpenSettings presses the
 * settings button and returns the popup. Choices made in the popup reach the preferences only
 * through its save button, whereas a confirmed reset clears the stored progress and the running
 * game's state together.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Game.Tests.Meta;

public class HomeAndSettingsTests
{
    private static readonly DateTime Day = new(2026, 12, 18, 10, 0, 0);

    /// <summary>A home screen whose bonus was given today already, so only the connection alert is open.</summary>
    private static HomeFixture Home(Action<Preferences>? prefs = null) => new(Day, p =>
    {
        // The test's own preferences are applied after this date and so win over it.
        p.SetString("date_last_played", CalendarDay.ToText(Day));
        prefs?.Invoke(p);
    });

    private static SettingsPopup OpenSettings(HomeFixture home)
    {
        home.Scene.OnSettingsButtonPressed();
        home.Host.RunFrames(2);
        // Top throws when another popup is on top, so settings that failed to open are reported
        // here and not as a null later in the test.
        return home.Top<SettingsPopup>();
    }

    [Fact]
    public void Without_a_server_the_account_button_hides_and_the_player_is_told_the_game_plays_offline()
    {
        var home = Home();
        Assert.False(home.Scene.accountButton!.ActiveSelf);
        var alert = home.Top<AlertPopup>();
        Assert.Equal("Unable to Connect", alert.Title);
        Assert.Equal(HomeScene.NoConnectionText(""), alert.Body);
        Assert.EndsWith(". Your progress is kept on this computer.", alert.Body);
        Assert.StartsWith("Release v.", home.Scene.VersionText!.Text);
    }

    [Theory]
    [InlineData("https://play.example.org/", "Cannot connect to server at https://play.example.org/. Progress will not be saved.")]
    [InlineData("", "No game server is set, so the game plays offline. Your progress is kept on this computer.")]
    public void The_no_connection_text_names_the_server_only_when_there_is_one(string url, string expected) =>
        Assert.Equal(expected, HomeScene.NoConnectionText(url));

    [Fact]
    public void With_a_connection_the_account_button_shows_and_no_alert_comes()
    {
        // The callback ignores the configuration and is used for its moment: the manager exists by
        // then, but the home screen has not opened. Set any later, the connection would come after
        // the alert.
        var home = new HomeFixture(Day, p => p.SetString("date_last_played", CalendarDay.ToText(Day)),
            config: _ => PuzzleMatchManager.instance!.HasConnection = true);
        Assert.True(home.Scene.accountButton!.ActiveSelf);
        Assert.False(home.Scene.HasOpenPopup);
    }

    [Fact]
    public void Saving_the_boy_and_sound_off_stores_both_and_the_home_buttons_follow()
    {
        var home = Home();
        var settings = OpenSettings(home);
        // Toggle 1 is the boy, and its index is the number stored under avatar_selected.
        settings.avatarToggles[1].IsOn = true;
        settings.soundSlider!.Value = 0;
        Assert.Equal(1, home.Prefs.GetInt("sound_enabled")); // nothing is stored before save
        settings.OnSaveButtonPressed();
        Assert.Equal(1, home.Prefs.GetInt("avatar_selected"));
        Assert.Equal(0, home.Prefs.GetInt("sound_enabled"));
        // Music was not touched, so saving the other two choices must leave it on.
        Assert.Equal(1, home.Prefs.GetInt("music_enabled"));
        // The home screen stays loaded under the popup, so its sound button and portrait have to
        // be brought up to date by the save and not by a new visit.
        var sound = home.Scene.soundButton!.GetComponent<SpriteSwapper>()!;
        Assert.Same(sound.disabledSprite, sound.image!.Sprite);
        Assert.Same(home.Scene.boyAvatarSprite, home.Scene.avatarImage!.Sprite);
    }

    [Fact]
    public void Closing_the_settings_keeps_what_was_stored_and_reopening_shows_it()
    {
        var home = Home(p => p.SetInt("avatar_selected", 1));
        var settings = OpenSettings(home);
        Assert.True(settings.avatarToggles[1].IsOn);
        Assert.False(settings.avatarToggles[0].IsOn);
        // Both changes differ from what is stored, the avatar going from 1 to the girl and music
        // from on to off. A close that saved them would show in the two checks below.
        settings.avatarToggles[0].IsOn = true;
        settings.musicSlider!.Value = 0;
        settings.OnCloseButtonPressed();
        Assert.Equal(1, home.Prefs.GetInt("avatar_selected"));
        Assert.Equal(1, home.Prefs.GetInt("music_enabled"));
    }

    /// <summary>
    /// The first two rows tap the portrait that is not chosen, the third taps the one that is. A
    /// stored 0 means the girl and 1 the boy.
    /// </summary>
    [Theory]
    [InlineData(0, "BoyAvatarToggle", "BoyAvatarToggle")]
    [InlineData(1, "GirlAvatarToggle", "GirlAvatarToggle")]
    [InlineData(1, "BoyAvatarToggle", "BoyAvatarToggle")] // a tap on the chosen one keeps it chosen
    public void Exactly_one_avatar_shows_the_tick_on_opening_and_after_a_tap(int stored, string tapped, string chosen)
    {
        var home = Home(p => p.SetInt("avatar_selected", stored));
        OpenSettings(home);
        // The tick is sought among the drawn items and the tap aims at the drawn portrait, so the
        // popup is given time to settle first.
        home.Host.RunSeconds(0.5);
        Assert.Equal([stored == 0 ? "GirlAvatarToggle" : "BoyAvatarToggle"], AvatarsWithADrawnTick(home));

        var portrait = home.World.Find(tapped)!.GetComponent<RectTransform>()!;
        // The tap takes the path of a real pointer: the portrait's drawn centre is turned into a
        // screen position and pressed there, so a control lying over the portrait would take the
        // press instead.
        var at = portrait.Canvas!.CanvasToScreen(portrait.DrawnRect.Center);
        home.Host.Input.Press(at);
        // A step between press and release lets the game see the pointer down before it goes up.
        home.Host.Step();
        home.Host.Input.Release(at);
        home.Host.RunFrames(2);
        Assert.Equal([chosen], AvatarsWithADrawnTick(home));
    }

    /// <summary>
    /// Reads what is drawn and not IsOn, so a chosen toggle with a hidden tick, or an unchosen one
    /// with a visible tick, is caught. Each tick is named after the Toggle found through its
    /// parents; a tick without one gives "(no avatar)" and fails the comparison.
    /// </summary>
    private static string[] AvatarsWithADrawnTick(HomeFixture home) =>
        DrawList.ControlsNow(home.World)
            .Where(item => item.Graphic.GameObject.Name == "Tick")
            .Select(item => item.Graphic.GameObject.GetComponentInParent<Toggle>()?.Name ?? "(no avatar)")
            .ToArray();

    [Fact]
    public void A_tap_on_a_switch_flips_it_wherever_it_lands()
    {
        var home = Home();
        var settings = OpenSettings(home);
        var flip = settings.soundSlider!.GameObject.GetComponent<Kettleburn.Game.UI.OnOffSlider>()!;
        // The event is given no position, so the result cannot depend on which side of the switch
        // was tapped. The same event twice takes the sound from 1 to 0 and back.
        var tap = new PointerEvent { Target = flip.GameObject };
        flip.OnPointerClick(tap);
        Assert.Equal(0, settings.currentSound);
        flip.OnPointerClick(tap);
        Assert.Equal(1, settings.currentSound);
    }

    [Theory]
    [InlineData(true, "Help", "Do you need help?")]
    [InlineData(false, "About", "Created by Marrowfield.\n")]
    public void Help_and_about_open_their_alerts(bool help, string title, string text)
    {
        var home = Home();
        var settings = OpenSettings(home);
        if (help) settings.OnHelpButtonPressed();
        else settings.OnInfoButtonPressed();
        home.Host.RunFrames(2);
        var alert = home.Top<AlertPopup>();
        Assert.Equal((title, text), (alert.Title, alert.Body));
    }

    [Fact]
    public void The_reset_asks_first_and_keeping_playing_deletes_nothing()
    {
        var home = Home(p => p.SetInt("next_level", 12));
        var settings = OpenSettings(home);
        settings.OnResetProgressButtonPressed();
        home.Host.RunFrames(2);
        home.Top<ResetProgressPopup>().OnCancelButtonPressed();
        home.Host.RunFrames(2);
        Assert.Equal(12, home.Prefs.GetInt("next_level"));
        Assert.False(settings.ProgressReset);
        // The very same popup must be on top again, which shows that cancelling closed only the
        // question laid over it.
        Assert.Same(settings, home.Scene.TopPopup<SettingsPopup>());
    }

    [Fact]
    public void A_confirmed_reset_deletes_progress_closes_the_settings_and_leaves_a_game_that_can_be_played()
    {
        var home = Home(p =>
        {
            p.SetInt("next_level", 12);
            p.SetInt("level_stars_3", 2);
            p.SetInt("num_lives", 1);
            p.SetInt("num_coins", 7);
        });
        var root = PuzzleMatchManager.instance!;
        // This level is held by the manager and not in the preferences, so deleting the stored
        // keys alone would leave it at 11.
        root.lastSelectedLevel = 11;
        var oldId = home.Prefs.GetString("uniqueid");
        var settings = OpenSettings(home);
        settings.OnResetProgressButtonPressed();
        home.Host.RunFrames(2);
        home.Top<ResetProgressPopup>().OnConfirmButtonPressed();
        home.Host.RunSeconds(1);
        // HasKey tells a deleted key from one that was merely set to 0.
        Assert.False(home.Prefs.HasKey("next_level"));
        Assert.False(home.Prefs.HasKey("level_stars_3"));
        Assert.False(home.Prefs.HasKey("date_last_played"));
        Assert.Equal(0, root.lastSelectedLevel);
        // Lives and coins start over rather than reading 0 until the game is restarted.
        Assert.Equal(root.gameConfig.maxLives, home.Prefs.GetInt("num_lives"));
        Assert.Equal(root.gameConfig.initialCoins, home.Prefs.GetInt("num_coins"));
        Assert.NotEqual(oldId, home.Prefs.GetString("uniqueid"));
        Assert.False(settings.GameObject.IsAlive());
        // The popup's C# object can still be read after its game object is gone, so the button's
        // last state is available here.
        Assert.False(settings.resetProgressButton!.interactable);
    }
}
