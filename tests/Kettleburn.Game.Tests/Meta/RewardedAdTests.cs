/*
 * Plays simulated rewarded videos on the level map and checks when the button shows and when coins
 * are paid. Game builds a world whose ad service has a chosen outcome, closes the popups the map
 * opens with and finds the button. A test then runs ReadyDelay so that a video is ready, presses
 * the button, runs past VideoSeconds and compares the balance with the 100 coins it began with.
 */
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Tests.Meta;

public class RewardedAdTests
{
    private sealed class Game
    {
        public Game(SimulatedAdOutcome outcome)
        {
            // Host has its initializer, so it exists before this body runs. The ad service and the
            // coins are put in place before the map is built on that world.
            Ads = new SimulatedAds(Host.World, outcome);
            Host.World.Advertising = Ads;
            Host.World.Preferences.SetInt("num_coins", 100);
            Scene = LevelMapBuilder.Build(Host.World);
            Host.RunFrames(2);
            // Each popup gets time to close before the next look, so that a popup found later in a
            // test was brought by the video.
            while (Scene.HasOpenPopup)
            {
                Scene.CloseCurrentPopup();
                Host.RunSeconds(0.6);
            }
            // The button starts hidden, so a search of active objects alone would miss it.
            Button = Host.World.FindObjectOfType<RewardedAdButton>(includeInactive: true)!;
        }

        public HeadlessHost Host { get; } = new();
        public SimulatedAds Ads { get; }
        public LevelScene Scene { get; }
        public RewardedAdButton Button { get; }
        public int Coins => Host.World.Preferences.GetInt("num_coins");
        public int Reward => PuzzleMatchManager.instance!.gameConfig.rewardedAdCoins;
    }

    [Fact]
    public void The_button_shows_only_once_a_video_is_ready()
    {
        var g = new Game(SimulatedAdOutcome.Watch);
        Assert.False(g.Button.GameObject.ActiveSelf);
        g.Host.RunSeconds(SimulatedAds.ReadyDelay);
        Assert.True(g.Button.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_service_that_never_has_a_video_leaves_the_button_hidden()
    {
        var g = new Game(SimulatedAdOutcome.Never);
        g.Host.RunSeconds(30);
        Assert.False(g.Button.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(SimulatedAdOutcome.Watch, true)]
    [InlineData(SimulatedAdOutcome.Skip, false)]
    [InlineData(SimulatedAdOutcome.Fail, false)]
    public void Only_a_video_watched_to_the_end_pays_and_says_so(SimulatedAdOutcome outcome, bool paid)
    {
        var g = new Game(outcome);
        var warnings = new List<string>();
        // Attached before the video starts, so the warning of a failed one is caught; the other
        // outcomes must not log it.
        g.Host.World.Log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };
        g.Host.RunSeconds(SimulatedAds.ReadyDelay);
        g.Button.ShowRewardedAd();
        Assert.False(g.Button.GameObject.ActiveSelf); // no second video while one plays
        // The extra 0.2 seconds carry the run past the end of the video, so the outcome has been
        // handled when the balance is read.
        g.Host.RunSeconds(SimulatedAds.VideoSeconds + 0.2);
        Assert.False(g.Ads.IsShowing);
        Assert.Equal(paid ? 100 + g.Reward : 100, g.Coins);
        var alert = g.Scene.TopPopup<AlertPopup>();
        Assert.Equal(paid, alert is not null);
        if (alert is not null) Assert.Equal(("Reward", $"You earned {g.Reward} coins!"), (alert.Title, alert.Body));
        Assert.Equal(outcome == SimulatedAdOutcome.Fail, warnings.Contains(RewardedAdButton.FailedWarning));
        // Another video comes a little later.
        g.Host.RunSeconds(SimulatedAds.ReadyDelay);
        Assert.True(g.Button.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_player_can_skip_a_video_and_gets_nothing_for_it()
    {
        var g = new Game(SimulatedAdOutcome.Watch);
        g.Host.RunSeconds(SimulatedAds.ReadyDelay);
        g.Button.ShowRewardedAd();
        g.Host.RunSeconds(1);
        Assert.True(g.Ads.IsShowing);
        Assert.NotNull(g.Host.World.Find(SimulatedAds.SkipButtonName));
        // Skipped one second in, under the Watch outcome, which would have paid had the video run
        // to its end. Two frames later the overlay must be gone from the world.
        g.Ads.Skip();
        g.Host.RunFrames(2);
        Assert.False(g.Ads.IsShowing);
        Assert.Null(g.Host.World.Find(SimulatedAds.OverlayName));
        Assert.Equal(100, g.Coins);
        Assert.Null(g.Scene.TopPopup<AlertPopup>());
    }

    [Fact]
    public void Each_watched_video_pays_once()
    {
        var g = new Game(SimulatedAdOutcome.Watch);
        for (var i = 1; i <= 2; i++)
        {
            g.Host.RunSeconds(SimulatedAds.ReadyDelay);
            g.Button.ShowRewardedAd();
            // The second press falls while the first video plays and must neither start nor queue
            // another: after two rounds the balance is 100 + 2 * Reward and VideosShown is 2.
            g.Button.ShowRewardedAd();
            g.Host.RunSeconds(SimulatedAds.VideoSeconds + 0.2);
            Assert.Equal(100 + i * g.Reward, g.Coins);
            // Closes the reward alert, so the next round starts from a clear map.
            g.Scene.CloseCurrentPopup();
        }
        Assert.Equal(2, g.Ads.VideosShown);
    }
}
