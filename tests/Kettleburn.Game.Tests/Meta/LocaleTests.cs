/*
 * Checks that Locale.Thousands groups digits with the separator of the culture it is given, from
 * values too short to need one up to seven digits that need two.
 */
using System.Globalization;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Meta;

public class LocaleTests
{
    [Theory]
    [InlineData("en-US", 1234567, "1,234,567")]
    [InlineData("de-DE", 1234567, "1.234.567")]
    [InlineData("en-US", 999, "999")]
    [InlineData("de-DE", 0, "0")]
    [InlineData("de-DE", 70000, "70.000")]
    [InlineData("", 12500, "12,500")] // invariant
    public void Balances_group_their_digits_the_cultures_way(string culture, int value, string expected) =>
        Assert.Equal(expected, Locale.Thousands(value, CultureInfo.GetCultureInfo(culture)));
}
