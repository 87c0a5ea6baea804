/*
 * Edits the player's settings as a draft: opening the popup copies the preferences into fields and
 * controls, moving a control changes only that draft, and saving writes it all back and refreshes
 * the home screen. Closing without saving drops the draft. The progress reset takes another path:
 * a confirmation popup is handed this popup and calls back into it, and the reset then acts on the
 * preferences at once, without waiting for a save.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Popups;

/// <summary>
/// A switch of the settings popup kept in one whole-number preference (1 on, 0 off). Like sound and
/// music, its choice is stored only on save; <see cref="Saved"/> then applies it at once if it must.
/// </summary>
public sealed record SettingSwitch(string Name, string Caption, string Key, int Default, Action<World, bool>? Saved = null);

/// <summary>Avatar, sound and music, help and about, and the progress reset (after a confirmation).</summary>
public class SettingsPopup : Popup
{
    public const string TemplateName = "Popups/SettingsPopup";

    public const string HelpTitle = "Help";
    public const string HelpText = "Do you need help?";
    public const string AboutTitle = "About";
    public const string AboutText = "Created by Marrowfield.\n";

    public ToggleGroup? avatarToggleGroup;
    public List<Toggle> avatarToggles = new();
    public Slider? soundSlider;
    public Slider? musicSlider;
    public AnimatedButton? resetProgressButton;
    public Image? resetProgressImage;
    public Sprite? resetProgressDisabledSprite;
    /// <summary>
    /// Draft choices, written to the preferences only on save: avatar 0 is the girl and 1 the boy,
    /// sound and music count as on only at exactly 1.
    /// </summary>
    public int currentAvatar;
    public int currentSound;
    public int currentMusic;

    /// <summary>The further switches laid out by the template, each with its slider.</summary>
    public List<(SettingSwitch setting, Slider slider)> switches = new();

    /// <summary>
    /// Set by the first reset and never cleared, so one popup resets at most once.
    /// </summary>
    public bool ProgressReset { get; private set; }

    protected override void Start()
    {
        base.Start();
        var prefs = World.Preferences;
        var avatar = prefs.GetInt(PreferenceKeys.AvatarSelected);
        // Set without notifying, as this only mirrors the stored choice. A stored 2 with two
        // toggles lights neither, yet stays in currentAvatar and is saved back unless a toggle is
        // picked.
        for (var i = 0; i < avatarToggles.Count; i++) avatarToggles[i].SetIsOnWithoutNotify(i == avatar);
        currentAvatar = avatar;
        // The assignment inside the argument runs even when the slider is null, so a save without
        // a slider keeps the loaded value instead of writing 0.
        Show(soundSlider, currentSound = prefs.GetInt(PreferenceKeys.SoundEnabled), v => currentSound = v);
        Show(musicSlider, currentMusic = prefs.GetInt(PreferenceKeys.MusicEnabled), v => currentMusic = v);
        // HasKey tells a stored 0 from a switch never saved: with Default 1, the first shows off
        // and the second on. The callback is empty because save reads these sliders directly.
        foreach (var (setting, slider) in switches)
            Show(slider, prefs.HasKey(setting.Key) ? prefs.GetInt(setting.Key) : setting.Default, _ => { });
        // Only the toggle turning on sets the avatar; a change to off is ignored.
        if (avatarToggles.Count > 0) avatarToggles[0].ValueChanged += on => { if (on) OnGirlAvatarSelected(); };
        if (avatarToggles.Count > 1) avatarToggles[1].ValueChanged += on => { if (on) OnBoyAvatarSelected(); };
    }

    private static void Show(Slider? slider, int value, Action<int> changed)
    {
        if (slider is null) return;
        slider.SetValueWithoutNotify(value);
        slider.ValueChanged += v => changed((int)v);
    }

    public void OnGirlAvatarSelected() => currentAvatar = 0;
    public void OnBoyAvatarSelected() => currentAvatar = 1;
    public void OnSoundSliderValueChanged() => currentSound = (int)(soundSlider?.Value ?? 0);
    public void OnMusicSliderValueChanged() => currentMusic = (int)(musicSlider?.Value ?? 0);

    public void OnSaveButtonPressed()
    {
        var prefs = World.Preferences;
        prefs.SetInt(PreferenceKeys.AvatarSelected, currentAvatar);
        var sound = SoundManager.Current(World);
        if (sound is not null)
        {
            sound.SetSoundEnabled(currentSound == 1);
            sound.SetMusicEnabled(currentMusic == 1);
        }
        else
        {
            prefs.SetInt(PreferenceKeys.SoundEnabled, currentSound == 1 ? 1 : 0);
            prefs.SetInt(PreferenceKeys.MusicEnabled, currentMusic == 1 ? 1 : 0);
        }
        foreach (var (setting, slider) in switches)
        {
            // At least 1 is on, the same test OnOffSlider uses.
            var on = slider.Value >= 1;
            prefs.SetInt(setting.Key, on ? 1 : 0);
            // Runs after the preference is written and on every save, even when the switch did not
            // change.
            setting.Saved?.Invoke(World, on);
        }
        (parentScene as HomeScene)?.UpdateButtons();
        Close();
    }

    public void OnCloseButtonPressed() => Close();

    public void OnHelpButtonPressed() => Alert(HelpTitle, HelpText);

    public void OnInfoButtonPressed() => Alert(AboutTitle, AboutText);

    /// <summary>Everything would be gone after one stray tap, so the reset asks first.</summary>
    public void OnResetProgressButtonPressed()
    {
        if (ProgressReset) return;
        parentScene?.OpenPopup<ResetProgressPopup>(ResetProgressPopup.TemplateName, p => p.settings = this);
    }

    /// <summary>Deletes every stored key; the counters a game needs are written again at once.</summary>
    public void ResetProgress()
    {
        if (ProgressReset) return;
        ProgressReset = true;
        var root = PuzzleMatchManager.instance;
        if (root is not null)
        {
            // These live in memory, so deleting the preferences would not clear them.
            root.lastSelectedLevel = 0;
            root.unlockedNextLevel = false;
        }
        var prefs = World.Preferences;
        prefs.DeleteAll();
        // Left empty until the next start, the store would read 0 lives with no countdown to bring one back.
        if (root is not null) WriteStartDefaults(prefs, root);
        prefs.Save();
        // Comes after the defaults are written because it passes the stored lives to its
        // subscribers: with maxLives 5 they receive 5, not 0.
        root?.livesSystem.StopCountdown();
        BackgroundMusic.Current(World)?.SetMuted(false);
        if (resetProgressImage is not null && resetProgressDisabledSprite is not null) resetProgressImage.Sprite = resetProgressDisabledSprite;
        if (resetProgressButton is not null) resetProgressButton.interactable = false;
        if (parentScene is HomeScene home)
        {
            home.UpdateButtons();
            home.CloseCurrentPopup();
        }
    }

    /// <summary>
    /// The avatar needs no entry, since a missing key reads as 0, the girl; the further switches
    /// fall back to their own Default.
    /// </summary>
    private static void WriteStartDefaults(Preferences prefs, PuzzleMatchManager root)
    {
        var uid = Guid.NewGuid().ToString("D");
        prefs.SetString(PreferenceKeys.UniqueId, uid);
        // The manager holds its own copy of the id, so both must change together.
        root.UniqueID = uid;
        prefs.SetInt(PreferenceKeys.NumLives, root.gameConfig.maxLives);
        prefs.SetInt(PreferenceKeys.NumCoins, root.gameConfig.initialCoins);
        prefs.SetInt(PreferenceKeys.SoundEnabled, 1);
        prefs.SetInt(PreferenceKeys.MusicEnabled, 1);
    }

    private void Alert(string title, string text) =>
        parentScene?.OpenPopup<AlertPopup>(AlertPopup.TemplateName, p =>
        {
            p.SetTitle(title);
            p.SetText(text);
        });
}

/// <summary>Asks before the progress reset deletes everything.</summary>
public class ResetProgressPopup : Popup
{
    public const string TemplateName = "Popups/ResetProgressPopup";

    public SettingsPopup? settings;

    public void OnConfirmButtonPressed()
    {
        // Closes first, because ResetProgress ends by asking the home scene to close its current
        // popup.
        Close();
        settings?.ResetProgress();
    }

    public void OnCancelButtonPressed() => Close();
}
