using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Tests.Meta;

public class BoosterStoreTextTests
{
    // Every booster acts on candies and leaves fruit where it is; the store must not promise otherwise.
    [Theory]
    [InlineData(BoosterType.Lollipop)]
    [InlineData(BoosterType.Bomb)]
    [InlineData(BoosterType.Switch)]
    [InlineData(BoosterType.ColorBomb)]
    public void A_boosters_description_speaks_of_candies_not_fruit(BoosterType type)
    {
        var description = BuyBoostersPopup.Boosters[type].description;
        Assert.Contains("cand", description);
        Assert.DoesNotContain("fruit", description, StringComparison.OrdinalIgnoreCase);
    }
}
