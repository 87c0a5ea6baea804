using Kettleburn.Engine;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Tests.Play;

public class LevelListTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_level_starts_only_with_a_life_left_else_the_lives_store_opens(int lives, bool offered)
    {
        var host = new HeadlessHost();
        var scene = LevelListBuilder.Build(host.World);
        host.Step();
        host.World.Preferences.SetInt("num_lives", lives);
        scene.OnLevelButtonPressed(1);
        host.RunFrames(2);
        Assert.Equal(offered, scene.TopPopup<StartGamePopup>() is not null);
        Assert.Equal(!offered, scene.TopPopup<BuyLivesPopup>() is not null);
    }
}
