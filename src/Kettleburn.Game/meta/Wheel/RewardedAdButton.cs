/*
 * Ties the button's visibility and a coin reward to one placement of the advertising service.
 * Start registers the button as a listener, a press hides it and plays the video, and OnAdReady
 * brings it back. The coins are paid from OnAdFinished, not from the press, so they depend on the
 * result the service reports.
 */
using System.Globalization;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Game.UI;

/// <summary>Offers a video for coins; shown only while the advertising service has one ready.</summary>
public class RewardedAdButton : Component, IAdvertisingListener
{
    public const string PlacementId = "rewardedVideo";
    public const string RewardTitle = "Reward";
    public const string FailedWarning = "The ad did not finish due to an error.";

    private IAdvertisingService? service;

    public int RewardsGiven { get; private set; }

    protected override void Start()
    {
        service = World.Advertising;
        GameObject.SetActive(service.IsReady(PlacementId));
        // Registered before Initialize, so an ad that becomes ready during that call is not
        // missed.
        service.AddListener(this);
        var config = PuzzleMatchManager.instance?.gameConfig ?? new GameConfiguration();
        service.Initialize(config.adsGameIdAndroid ?? "", config.adsTestMode);
    }

    protected override void OnDestroy() => service?.RemoveListener(this);

    public void ShowRewardedAd()
    {
        // Readiness is asked again at the press, since it may have changed since the button was
        // shown.
        if (service is null || !service.IsReady(PlacementId)) return;
        // Hidden while the video plays and until the next one is ready.
        GameObject.SetActive(false);
        service.Show(PlacementId);
    }

    public void OnAdReady(string placementId)
    {
        // Other placements are ignored, and the alive check covers a callback that arrives after
        // the object is destroyed.
        if (placementId == PlacementId && GameObject.IsAlive()) GameObject.SetActive(true);
    }

    public void OnAdError(string message) => Log.Warning(message);

    public void OnAdStarted(string placementId) { }

    public void OnAdFinished(string placementId, ShowResult result)
    {
        // Only a finished video pays; a failed one is logged, and any other result does nothing.
        switch (result)
        {
            case ShowResult.Finished:
                var coins = PuzzleMatchManager.instance?.gameConfig.rewardedAdCoins ?? 0;
                PuzzleMatchManager.instance?.coinsSystem.BuyCoins(coins);
                RewardsGiven++;
                // The coins are already added by now, so outside a scene with a LevelScene object
                // only the message is missing, not the reward.
                World.Find("LevelScene")?.GetComponent<LevelScene>()?.OpenPopup<AlertPopup>(AlertPopup.TemplateName, p =>
                {
                    p.SetTitle(RewardTitle);
                    p.SetText(string.Format(CultureInfo.InvariantCulture, "You earned {0} coins!", coins));
                });
                break;
            case ShowResult.Failed:
                Log.Warning(FailedWarning);
                break;
        }
    }
}
