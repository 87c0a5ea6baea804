using System.Globalization;
using Kettleburn.Core;

namespace Kettleburn.Game.Common;

/// <summary>
/// The game's global tuning record, document "game_configuration". A new record
/// holds the defaults below; a document updates the lists and maps in place.
/// The class is partial so that the board can add its tile- and screen-based look-ups.
/// </summary>
public partial class GameConfiguration
{
    public int maxLives;
    public int timeToNextLife;
    public int livesRefillCost;
    public int initialCoins;
    public int numExtraMoves;
    public int extraMovesCost;
    public int numExtraTime;
    public int extraTimeCost;
    public int defaultTileScore;
    public List<ScoreOverride> scoreOverrides = new();

    public Dictionary<BoosterType, int> ingameBoosterAmount = new()
    {
        [BoosterType.Lollipop] = 1, [BoosterType.Bomb] = 1, [BoosterType.Switch] = 1, [BoosterType.ColorBomb] = 1,
    };

    public Dictionary<BoosterType, int> ingameBoosterCost = new()
    {
        [BoosterType.Lollipop] = 100, [BoosterType.Bomb] = 100, [BoosterType.Switch] = 100, [BoosterType.ColorBomb] = 100,
    };

    public float defaultZoomLevel;
    public float defaultCanvasScalingMatch;
    public List<ResolutionOverride> resolutionOverrides = new();
    public string? adsGameIdIos;
    public string? adsGameIdAndroid;
    public bool adsTestMode;
    public int rewardedAdCoins;
    public List<IapItem> iapItems = new();

    public List<DailyBonusItem> dailyBonus = new()
    {
        new() { type = DailyBonusType.Coins1, amount = 10 },
        new() { type = DailyBonusType.Coins2, amount = 20 },
        new() { type = DailyBonusType.Coins3, amount = 30 },
        new() { type = DailyBonusType.Coins3, amount = 40 },
        new() { type = DailyBonusType.Coins4, amount = 50 },
        new() { type = DailyBonusType.Coins5, amount = 100 },
        new() { type = DailyBonusType.Coins6, amount = 300 },
    };

    public int spinWheelCost;
    public int spinWheelCostIncrement;

    public List<SpinWheelItem> spinWheelItems = new()
    {
        new() { type = DailyBonusType.Coins1, amount = 10 },
        new() { type = DailyBonusType.Coins2, amount = 20 },
        new() { type = DailyBonusType.Coins3, amount = 30 },
        new() { type = DailyBonusType.Coins3, amount = 40 },
        new() { type = DailyBonusType.Coins4, amount = 50 },
        new() { type = DailyBonusType.Coins5, amount = 100 },
        new() { type = DailyBonusType.Coins6, amount = 300 },
        new() { type = DailyBonusType.Coins6, amount = 500 },
    };

    /// <summary>
    /// The category that decides a cleared tile's score, in this order: a striped,
    /// wrapped or colour-bomb candy is <see cref="TileScoreType.SpecialCandy"/>, else a blocker
    /// <see cref="TileScoreType.SpecialBlock"/>, else a fruit <see cref="TileScoreType.Collectable"/>,
    /// else a candy <see cref="TileScoreType.NormalCandy"/>; anything else has none.
    /// </summary>
    public static TileScoreType? TileScoreCategory(bool isSpecialCandy, bool isSpecialBlock, bool isCollectable, bool isCandy) =>
        isSpecialCandy ? TileScoreType.SpecialCandy
        : isSpecialBlock ? TileScoreType.SpecialBlock
        : isCollectable ? TileScoreType.Collectable
        : isCandy ? TileScoreType.NormalCandy
        : null;

    /// <summary>
    /// Points for a cleared tile of a category: the score of the first <see cref="TileScore"/>
    /// of that category in document order, else <see cref="defaultTileScore"/> (also for no category).
    /// </summary>
    public int GetTileScore(TileScoreType? category)
    {
        if (category is { } wanted)
        {
            foreach (var item in scoreOverrides)
            {
                if (item is TileScore tileScore && tileScore.type == wanted)
                    return tileScore.score;
            }
        }
        return defaultTileScore;
    }

    /// <summary>Points for a cleared cell layer: the first matching <see cref="ElementScore"/>, else the default.</summary>
    public int GetElementScore(ElementType type)
    {
        foreach (var item in scoreOverrides)
        {
            if (item is ElementScore elementScore && elementScore.type == type)
                return elementScore.score;
        }
        return defaultTileScore;
    }

    /// <summary>The first resolution override for a screen of exactly this size, or null.</summary>
    public ResolutionOverride? GetResolutionOverride(int screenWidth, int screenHeight)
    {
        foreach (var item in resolutionOverrides)
        {
            if (item is not null && item.width == screenWidth && item.height == screenHeight)
                return item;
        }
        return null;
    }

    /// <summary>Zoom of the board camera for a screen of this pixel size.</summary>
    public float GetZoomLevel(int screenWidth, int screenHeight) =>
        GetResolutionOverride(screenWidth, screenHeight)?.zoomLevel ?? defaultZoomLevel;

    /// <summary>Width-or-height match factor of the control layer for a screen of this pixel size.</summary>
    public float GetCanvasScalingMatch(int screenWidth, int screenHeight) =>
        GetResolutionOverride(screenWidth, screenHeight)?.canvasScalingMatch ?? defaultCanvasScalingMatch;
}

/// <summary>Abstract base of the score overrides; every item carries "$type".</summary>
[DocumentKinds(typeof(TileScore), typeof(ElementScore))]
public abstract class ScoreOverride
{
    public int score;
}

/// <summary>Points for a cleared tile of a category.</summary>
public class TileScore : ScoreOverride
{
    public TileScoreType type;

    public override string ToString() => type + ": " + score.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Points for a cleared cell layer of a kind.</summary>
public class ElementScore : ScoreOverride
{
    public ElementType type;

    public override string ToString() => type + ": " + score.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Values for a screen of exactly width × height pixels; name is a label only.</summary>
public class ResolutionOverride
{
    public string? name;
    public int width;
    public int height;
    public float zoomLevel;
    public float canvasScalingMatch;
}

/// <summary>One coin pack of the coin store.</summary>
public class IapItem
{
    public string? storeId;
    public int numCoins;
    public int discount;
    public bool mostPopular;
    public bool bestValue;
    public CoinIcon coinIcon;
}

/// <summary>One day's bonus.</summary>
public class DailyBonusItem
{
    public DailyBonusType type;
    public int amount;
}

/// <summary>One prize of the spin wheel.</summary>
public class SpinWheelItem
{
    public DailyBonusType type;
    public int amount;
}
