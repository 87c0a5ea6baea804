using System.Globalization;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>Hands out the prizes of the daily bonus and the wheel: coins, full lives or boosters.</summary>
public static class Prize
{
    /// <summary>The booster a prize kind gives; null for coins and lives.</summary>
    public static BoosterType? BoosterOf(DailyBonusType type) =>
        type >= DailyBonusType.Lollipop ? (BoosterType)(type - DailyBonusType.Lollipop) : null;

    public static bool IsCoins(DailyBonusType type) => type <= DailyBonusType.Coins6;

    public static void Grant(World world, DailyBonusType type, int amount)
    {
        var root = PuzzleMatchManager.instance;
        if (IsCoins(type))
        {
            if (root is not null) root.coinsSystem.BuyCoins(amount);
            else world.Preferences.SetInt(PreferenceKeys.NumCoins, world.Preferences.GetInt(PreferenceKeys.NumCoins) + amount);
        }
        else if (type == DailyBonusType.Lives)
        {
            if (root is not null) root.livesSystem.RefillLivesAsPrize();
        }
        else if (BoosterOf(type) is { } booster)
        {
            var key = PreferenceKeys.Boosters((int)booster);
            world.Preferences.SetInt(key, world.Preferences.GetInt(key) + amount);
        }
    }
}
