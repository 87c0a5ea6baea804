using System.Collections;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Scenes;

/// <summary>
/// The first screen: version, sound and music switches, settings, account and stores. On every visit
/// it gives the daily bonus when one is due and checks that the game reached its server.
/// </summary>
public class HomeScene : BaseScene
{
    public const string SceneName = "HomeScene";
    public const float BonusDelay = 0.5f;
    public const float ConnectionPollTime = 0.1f;
    public const string NoConnectionTitle = "Unable to Connect";

    public AnimatedButton? soundButton;
    public AnimatedButton? musicButton;
    public GameObject? accountButton;
    public Label? VersionText;

    /// <summary>The player's avatar greeting them; follows the settings.</summary>
    public Image? avatarImage;
    public Sprite? girlAvatarSprite;
    public Sprite? boyAvatarSprite;
    public string dateLastPlayedKey = DailyBonus.DateLastPlayedKey;
    public string dailyBonusDayKey = DailyBonus.DailyBonusDayKey;

    protected override void Start()
    {
        UpdateButtons();
        StartTask(DailyBonusCheck());
        StartTask(ConnectionCheck());
        if (VersionText is not null) VersionText.Text = "Release v." + World.Application.Version;
    }

    public void UpdateButtons()
    {
        var prefs = World.Preferences;
        soundButton?.GetComponent<SpriteSwapper>()?.SetEnabled(prefs.GetInt(PreferenceKeys.SoundEnabled) == 1);
        musicButton?.GetComponent<SpriteSwapper>()?.SetEnabled(prefs.GetInt(PreferenceKeys.MusicEnabled) == 1);
        if (avatarImage is not null) avatarImage.Sprite = prefs.GetInt(PreferenceKeys.AvatarSelected) == 0 ? girlAvatarSprite : boyAvatarSprite;
    }

    public void OnSettingsButtonPressed() => OpenPopup<SettingsPopup>(SettingsPopup.TemplateName);

    public void OnAccountButtonPressed() => OpenPopup<AccountPopup>(AccountPopup.TemplateName);

    public void OnSoundButtonPressed()
    {
        SoundManager.Current(World)?.ToggleSound();
        UpdateButtons();
    }

    public void OnMusicButtonPressed()
    {
        SoundManager.Current(World)?.ToggleMusic();
        UpdateButtons();
    }

    public void OnStoreButtonPressed() => OpenPopup<BuyCoinsPopup>(BuyCoinsPopup.TemplateName);

    public void OnLifeButtonPressed() => OpenPopup<BuyLivesPopup>(BuyLivesPopup.TemplateName);

    private IEnumerator DailyBonusCheck()
    {
        yield return Wait.Seconds(BonusDelay);
        if (DailyBonus.Due(World) is null) yield break;
        var day = DailyBonus.Award(World);
        OpenPopup<DailyBonusPopup>(DailyBonusPopup.TemplateName, p => p.SetInfo(day));
    }

    private IEnumerator ConnectionCheck()
    {
        accountButton?.SetActive(HasConnection);
        while (ServerManager.instance?.IsConnecting == true) yield return Wait.Seconds(ConnectionPollTime);
        if (HasConnection) accountButton?.SetActive(true);
        else
            OpenPopup<AlertPopup>(AlertPopup.TemplateName, p =>
            {
                p.SetTitle(NoConnectionTitle);
                p.SetText(NoConnectionText(ServerUrl));
            });
        yield return Wait.NextFrame;
    }

    /// <summary>
    /// With no server set at all there is no address to name, and "at ." reads as a fault; nor is anything
    /// lost then: progress stays in the preferences file, as it always does.
    /// </summary>
    internal static string NoConnectionText(string serverUrl) => serverUrl.Length > 0
        ? "Cannot connect to server at " + serverUrl + ". Progress will not be saved."
        : "No game server is set, so the game plays offline. Your progress is kept on this computer.";

    /// <summary>The address shown when the server cannot be reached; the one configured when none was usable.</summary>
    private static string ServerUrl => ServerManager.instance is { } server ? (server.IsOnline ? server.baseURL : server.configuredURL) : "";

    private static bool HasConnection => PuzzleMatchManager.instance?.HasConnection == true;
}
