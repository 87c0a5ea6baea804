using System.Globalization;

namespace Kettleburn.Game.Common;

/// <summary>How numbers are written for the player: balances group their digits the player's way.</summary>
public static class Locale
{
    /// <summary>
    /// The player's culture for numbers on screen. The window sets it from the environment at start and keeps
    /// every other text (files, logs, reports) invariant.
    /// </summary>
    public static CultureInfo Display { get; set; } = CultureInfo.CurrentCulture;

    /// <summary>A whole number with the culture's thousands separators: 12,500 or 12.500.</summary>
    public static string Thousands(int value, CultureInfo? culture = null) => value.ToString("N0", culture ?? Display);
}
