namespace Kettleburn.Game.Common;

// Enumerations of the level and configuration documents.
// The numeric values are part of the document format: an integer in a document
// means the enumerator with that value.

public enum LimitType { Moves = 0, Time = 1 }

public enum CandyColor { Blue = 0, Green = 1, Orange = 2, Purple = 3, Red = 4, Yellow = 5 }

public enum CandyType
{
    BlueCandy = 0, GreenCandy = 1, OrangeCandy = 2, PurpleCandy = 3, RedCandy = 4, YellowCandy = 5,
    RandomCandy = 6,
}

public enum SpecialBlockType { Marshmallow = 0, Chocolate = 1, Unbreakable = 2 }

public enum ElementType { None = 0, Honey = 1, Ice = 2, Syrup1 = 3, Syrup2 = 4 }

public enum CollectableType { Cherry = 0, Watermelon = 1 }

public enum BoosterType { Lollipop = 0, Bomb = 1, Switch = 2, ColorBomb = 3 }

public enum AwardedSpecialCandyType { Striped = 0, Wrapped = 1 }

/// <summary>
/// A special candy placed in a level cell. A value v below 6 is a horizontally striped
/// candy, 6 to 11 a vertically striped one, 12 to 17 a wrapped one, each of colour v mod 6;
/// 18 or more is a colour bomb (see <see cref="SpecialCandyTypes"/>).
/// </summary>
public enum SpecialCandyType
{
    BlueCandyHorizontalStriped = 0, GreenCandyHorizontalStriped = 1, OrangeCandyHorizontalStriped = 2,
    PurpleCandyHorizontalStriped = 3, RedCandyHorizontalStriped = 4, YellowCandyHorizontalStriped = 5,
    BlueCandyVerticalStriped = 6, GreenCandyVerticalStriped = 7, OrangeCandyVerticalStriped = 8,
    PurpleCandyVerticalStriped = 9, RedCandyVerticalStriped = 10, YellowCandyVerticalStriped = 11,
    BlueCandyWrapped = 12, GreenCandyWrapped = 13, OrangeCandyWrapped = 14,
    PurpleCandyWrapped = 15, RedCandyWrapped = 16, YellowCandyWrapped = 17,
    ColorBomb = 18,
}

/// <summary>Tile categories of the configuration's score overrides.</summary>
public enum TileScoreType { NormalCandy = 0, SpecialCandy = 1, SpecialBlock = 2, Collectable = 3 }

/// <summary>Size of the coin picture of a coin pack.</summary>
public enum CoinIcon { VerySmall = 0, Small = 1, MediumSmall = 2, MediumLarge = 3, Large = 4, VeryLarge = 5 }

/// <summary>Kind of a daily bonus or spin-wheel prize.</summary>
public enum DailyBonusType
{
    Coins1 = 0, Coins2 = 1, Coins3 = 2, Coins4 = 3, Coins5 = 4, Coins6 = 5,
    Lives = 6, Lollipop = 7, Bomb = 8, Switch = 9, ColorBomb = 10,
}

/// <summary>The shape of a special candy placed in a level cell.</summary>
public enum SpecialCandyShape { HorizontalStriped, VerticalStriped, Wrapped, ColorBomb }

/// <summary>Reading a <see cref="SpecialCandyType"/> value as shape and colour.</summary>
public static class SpecialCandyTypes
{
    public static SpecialCandyShape ShapeOf(SpecialCandyType type) => (int)type switch
    {
        < 6 => SpecialCandyShape.HorizontalStriped,
        < 12 => SpecialCandyShape.VerticalStriped,
        < 18 => SpecialCandyShape.Wrapped,
        _ => SpecialCandyShape.ColorBomb,
    };

    /// <summary>The colour of a striped or wrapped candy (value mod 6); none for a colour bomb.</summary>
    public static CandyColor? ColorOf(SpecialCandyType type) =>
        ShapeOf(type) == SpecialCandyShape.ColorBomb ? null : (CandyColor)((int)type % 6);
}
