/*
 * Pins how JSON text becomes a record: which tokens each field type accepts, how lists, maps and
 * $type kinds are filled, and what a failure reports. Most tests wrap one value in a small
 * document through ReadField or FailField, or pass a whole document to Docs, and then look at the
 * value or at the error's place and line. The reader is looser than strict JSON about comments,
 * trailing text and number spelling, but strict about names and value types. The nested Item,
 * Listed, Intruder and Holder types exist to test which kinds a document may create. The closing
 * tests cover logging, missing resources and reuse of one reader.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Data;

/// <summary>The JSON reading rules, pinned one by one.</summary>
public class ReadingRulesTests
{
    private const string Ns = Docs.Ns;

    /// <summary>
    /// Wraps the value in an object with a single member and returns the whole record, so the
    /// caller picks the field. If the load fails, the reader's errors become the test's failure
    /// message.
    /// </summary>
    private static T ReadField<T>(string member, string json) where T : class
    {
        var result = Docs.Read<T>("{ \"" + member + "\": " + json + " }");
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        return result.Value!;
    }

    /// <summary>
    /// Counterpart of ReadField for values that must be refused. It returns the result's Error, so
    /// callers can check its place, line and message.
    /// </summary>
    private static DocumentError FailField<T>(string member, string json) where T : class
    {
        var result = Docs.Read<T>("{ \"" + member + "\": " + json + " }");
        Assert.False(result.Succeeded, $"{member}: {json} should fail");
        return result.Error!;
    }

    // ---- text ------------------------------------------------------------------

    [Theory]
    [InlineData("")]
    [InlineData("   \n\t ")]
    [InlineData("// only a comment\n")]
    [InlineData("/* only a block comment */")]
    public void EmptyTextIsAnError(string text)
    {
        // Once blanks and comments are skipped no value is left, so there is no member to blame
        // and the error is placed on the whole document.
        var result = Docs.Read<Level>(text);
        Assert.False(result.Succeeded);
        Assert.Equal(DocumentError.WholeDocument, result.Error!.Place);
    }

    /// <summary>
    /// Comments may even stand between a name, its colon and its value. The later id of 8 is not
    /// read, so 7 stays.
    /// </summary>
    [Fact]
    public void CommentsAnywhereAndTextAfterTheFirstValueAreIgnored()
    {
        var level = Docs.ReadLevel("""
            // a level
            { /* before */ "id": 7, // after the id
              "limit" /* between name and colon */ : /* and value */ 12 }
            this text is never read { "id": 8 } ,,, ]
            """);
        Assert.Equal(7, level.id);
        Assert.Equal(12, level.limit);
    }

    [Fact]
    public void ASecondValueAfterTheFirstIsIgnored()
    {
        Assert.Equal(1, Docs.ReadLevel("""{ "id": 1 } { "id": 2 }""").id);
    }

    [Theory]
    [InlineData("{ \"id\": 1,, }", 1)]
    [InlineData("{\n \"id\": 1\n \"width\": 2 }", 3)]
    [InlineData("{\n\n \"id\": tru }", 3)]
    [InlineData("{ \"id\": 1 ", 1)]
    [InlineData("[1, 2,]", 1)]
    public void SyntaxErrorsNameTheLine(string text, int line)
    {
        var error = Docs.Read<Level>(text).Error!;
        Assert.StartsWith("syntax error", error.Message);
        Assert.Equal(line, error.Line);
    }

    /// <summary>
    /// The 200 nested arrays are balanced and thus well formed. The load still has to come back as
    /// an ordinary failed result and not as an exception or an exhausted stack.
    /// </summary>
    [Fact]
    public void DeepNestingFailsTheLoadInsteadOfCrashing()
    {
        var text = "{ \"tiles\": " + new string('[', 200) + new string(']', 200) + " }";
        Assert.False(Docs.Read<Level>(text).Succeeded);
    }

    // ---- numbers into 32-bit integers ---------------------------------------

    [Theory]
    [InlineData("20", 20)]
    [InlineData("-7", -7)]
    [InlineData("20.5", 20)]
    [InlineData("21.5", 22)]
    [InlineData("2.5", 2)]
    [InlineData("-2.5", -2)]
    [InlineData("-0.5", 0)]
    [InlineData("20.4999", 20)]
    [InlineData("20.51", 21)]
    [InlineData("1e2", 100)]
    [InlineData("1E2", 100)]
    [InlineData("2.5e0", 2)]
    [InlineData("-0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647.4", int.MaxValue)]
    public void IntegerFieldsTakeNumbersRoundingHalfToEven(string json, int expected)
    {
        // The range applies after rounding: 2147483647.4 rounds to int.MaxValue and is accepted.
        // Halves go to the even neighbour on both sides of zero, so 2.5 gives 2 and -2.5 gives -2.
        Assert.Equal(expected, ReadField<Level>("limit", json).limit);
    }

    /// <summary>
    /// 2147483647.5 is the closest refusal: it rounds half to even to 2147483648, one past the
    /// largest int. Quoted numbers are not converted, and null does not mean zero.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("2147483647.5")]
    [InlineData("1e10")]
    [InlineData("1e400")]
    [InlineData("99999999999999999999")]
    [InlineData("\"20\"")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[20]")]
    [InlineData("{}")]
    public void IntegerFieldsRejectEverythingElse(string json)
    {
        var error = FailField<Level>("limit", json);
        Assert.Equal("limit", error.Place);
        Assert.Equal(1, error.Line);
    }

    /// <summary>
    /// Leading zeros, a plus sign and a bare point at either end are accepted. A token with a point
    /// still follows the rounding rule: 03.5 is 3.5 and gives 4, +2.5 gives 2, and -.5e1 is exactly
    /// -5.
    /// </summary>
    [Theory]
    [InlineData("007", 7)]
    [InlineData("-05", -5)]
    [InlineData("+5", 5)]
    [InlineData("+0", 0)]
    [InlineData(".5", 0)]      // a double, rounded half to even
    [InlineData("2.", 2)]
    [InlineData("+2.5", 2)]
    [InlineData("-.5e1", -5)]
    [InlineData("03.5", 4)]
    public void NumberTokensNeedNotBeStrictJson(string json, int expected)
    {
        Assert.Equal(expected, ReadField<Level>("limit", json).limit);
    }

    [Theory]
    [InlineData(".5", 0.5f)]
    [InlineData("5.", 5f)]
    [InlineData("+1.5", 1.5f)]
    [InlineData("-.25", -0.25f)]
    [InlineData("01.2", 1.2f)]
    public void LooseNumberTokensFillFloatFields(string json, float expected)
    {
        // Uses the same token twice, once followed by a comma at the top level and once before a
        // closing brace inside a list item, so the token's end must be found in both settings.
        var config = Docs.ReadConfig("{ \"defaultZoomLevel\": " + json + ", \"resolutionOverrides\": [ { \"zoomLevel\": " + json + " } ] }");
        Assert.Equal(expected, config.defaultZoomLevel);
        Assert.Equal(expected, config.resolutionOverrides[0].zoomLevel);
    }

    /// <summary>
    /// These spellings still count as whole numbers, which enumerations require. -0 is simply 0,
    /// hence Moves.
    /// </summary>
    [Theory]
    [InlineData("+1", LimitType.Time)]
    [InlineData("01", LimitType.Time)]
    [InlineData("-0", LimitType.Moves)]
    public void LooseIntegerTokensAreEnumerationValues(string json, LimitType expected)
    {
        Assert.Equal(expected, ReadField<Level>("limitType", json).limitType);
    }

    [Theory]
    [InlineData("1x")]
    [InlineData("5.5.5")]
    [InlineData("0x10")]
    [InlineData("1e")]
    [InlineData("+")]
    [InlineData(".")]
    [InlineData("--1")]
    [InlineData("+-1")]
    [InlineData("1_000")]
    [InlineData("+99999999999999999999")]
    public void TokensThatParseAsNoNumberFailWithTheirLine(string json)
    {
        // The bad token stands on the third line of the text built here, after the brace and the
        // id, and the error has to name that line.
        var error = Docs.FailLevel("{\n  \"id\": 1,\n  \"limit\": " + json + "\n}");
        Assert.Equal(3, error.Line);
    }

    /// <summary>
    /// The loose spellings must be recognised only where a value can stand. If they were touched
    /// inside strings, the ad ids would come back altered, while the +20 after the comment must
    /// still be read as a number.
    /// </summary>
    [Fact]
    public void LooseNumbersInsideStringsAndCommentsStayText()
    {
        var config = Docs.ReadConfig("""
            { "adsGameIdAndroid": "+5 .5 007", /* .5 */ "adsGameIdIos": "a,.5,b", // +1
              "rewardedAdCoins": +20 }
            """);
        Assert.Equal("+5 .5 007", config.adsGameIdAndroid);
        Assert.Equal("a,.5,b", config.adsGameIdIos);
        Assert.Equal(20, config.rewardedAdCoins);
    }

    /// <summary>
    /// Tries the same oversized integer in an int, an enumeration, a list item and a cell member.
    /// Single demands exactly one error, so the field must not add a second complaint of its own.
    /// </summary>
    [Theory]
    [InlineData("""{ "limit": 99999999999999999999 }""", "limit")]
    [InlineData("""{ "limitType": -99999999999999999999 }""", "limitType")]
    [InlineData("""{ "availableColors": [ "Red", 99999999999999999999 ] }""", "availableColors[1]")]
    [InlineData("""{ "tiles": [ { "elementType": 99999999999999999999 } ] }""", "tiles[0].elementType")]
    public void AnIntegerBeyond64BitsIsOneErrorWhateverTheField(string json, string place)
    {
        var result = Docs.Read<Level>(json);
        var error = Assert.Single(result.Errors);
        Assert.Equal(place, error.Place);
        Assert.EndsWith("9999 does not fit in 64 bits", error.Message);
        // A float could hold this magnitude approximately, yet the token is refused here too,
        // because it is written as an integer.
        var config = Docs.Read<GameConfiguration>("""{ "defaultZoomLevel": 99999999999999999999 }""");
        Assert.Equal("defaultZoomLevel", Assert.Single(config.Errors).Place);
    }

    /// <summary>
    /// The tokens are read as doubles, so the failure comes from the field and not from the syntax.
    /// That is why the message can say the value is not finite.
    /// </summary>
    [Theory]
    [InlineData("Infinity")]
    [InlineData("NaN")]
    [InlineData("-Infinity")]
    public void NamedFloatingPointTokensAreDoublesThatNoIntegerFieldTakes(string json)
    {
        var error = FailField<Level>("limit", json);
        Assert.Equal($"{json} is not a finite number", error.Message);
        Assert.Contains("not ", FailField<Level>("limitType", json).Message);
    }

    [Theory]
    [InlineData("Infinity", float.PositiveInfinity)]
    [InlineData("-Infinity", float.NegativeInfinity)]
    [InlineData("NaN", float.NaN)]
    public void FloatFieldsTakeTheNamedFloatingPointTokens(string json, float expected)
    {
        Assert.Equal(expected, ReadField<GameConfiguration>("defaultZoomLevel", json).defaultZoomLevel);
        // The token touches a closing brace in the first item, and a colon and a comma in the
        // second, so it must be recognised without blanks around it.
        var items = Docs.ReadConfig("{ \"resolutionOverrides\": [ { \"zoomLevel\": " + json + "}, { \"zoomLevel\":" + json + ",\"width\": 1 } ] }").resolutionOverrides;
        // NaN does not equal itself under the == operator, but Assert.Equal compares with Equals,
        // which treats two NaN values as equal.
        Assert.All(items, item => Assert.Equal(expected, item.zoomLevel));
    }

    /// <summary>
    /// Case, sign and ending all count: -Infinity is a known token, but +Infinity and -NaN are not,
    /// and a quoted "NaN" remains a string.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"")]        // a string
    [InlineData("nan")]
    [InlineData("Infinityx")]
    [InlineData("+Infinity")]
    [InlineData("-NaN")]
    public void OnlyTheExactNamedTokensAreNumbers(string json)
    {
        FailField<GameConfiguration>("defaultZoomLevel", json);
    }

    [Fact]
    public void NamedTokensInsideStringsStayText()
    {
        Assert.Equal("NaN Infinity -Infinity", ReadField<GameConfiguration>("adsGameIdAndroid", "\"NaN Infinity -Infinity\"").adsGameIdAndroid);
    }

    [Theory]
    [InlineData("1", 1f)]
    [InlineData("1.5", 1.5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("2e-1", 0.2f)]
    public void FloatFieldsTakeAnyNumber(string json, float expected)
    {
        Assert.Equal(expected, ReadField<GameConfiguration>("defaultZoomLevel", json).defaultZoomLevel);
    }

    [Theory]
    [InlineData("\"1.5\"")]
    [InlineData("false")]
    [InlineData("null")]
    public void FloatFieldsRejectNonNumbers(string json)
    {
        FailField<GameConfiguration>("defaultZoomLevel", json);
    }

    // ---- booleans and strings --------------------------------------------------------

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void BooleanFieldsTakeTrueOrFalse(string json, bool expected)
    {
        Assert.Equal(expected, ReadField<Level>("awardSpecialCandies", json).awardSpecialCandies);
    }

    /// <summary>
    /// There is no conversion from 1, 0 or quoted text, and null does not stand for false.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("0")]
    [InlineData("\"true\"")]
    [InlineData("null")]
    public void BooleanFieldsRejectEverythingElse(string json)
    {
        FailField<Level>("awardSpecialCandies", json);
    }

    /// <summary>
    /// The C# literal escapes the backslashes, so the document really contains the JSON escapes for
    /// a quote, a letter by its code and a newline, and the reader has to decode them.
    /// </summary>
    [Fact]
    public void StringFieldsTakeStringsWithEscapes()
    {
        Assert.Equal("a\"b\u00e9\n", ReadField<GameConfiguration>("adsGameIdAndroid", "\"a\\\"b\\u00e9\\n\"").adsGameIdAndroid);
    }

    /// <summary>
    /// Strings differ here from numbers, booleans and enumerations, which refuse null.
    /// </summary>
    [Fact]
    public void StringFieldsTakeNullAsAbsent()
    {
        // so that a shown configuration (absent strings printed as null) reads back the same
        Assert.Null(ReadField<GameConfiguration>("adsGameIdIos", "null").adsGameIdIos);
    }

    [Theory]
    [InlineData("12")]
    [InlineData("true")]
    [InlineData("[\"a\"]")]
    public void StringFieldsRejectNonStrings(string json)
    {
        FailField<GameConfiguration>("adsGameIdAndroid", json);
    }

    // ---- members ------------------------------------------------------------------

    [Fact]
    public void MemberNamesMatchExactly()
    {
        // "width " ends in a blank and therefore names a different member. The unknown member's
        // nested object and array are skipped whole, and the load still succeeds.
        var level = Docs.ReadLevel("""{ "Limit": 30, "ID": 4, "width ": 3, "unknown": { "deep": [1, 2] } }""");
        Assert.Equal(0, level.limit);
        Assert.Equal(0, level.id);
        Assert.Equal(0, level.width);
    }

    /// <summary>
    /// The reader fills a newly created record and touches only the members it finds, so the
    /// defaults come from the record type and not from the reader.
    /// </summary>
    [Fact]
    public void AbsentMembersKeepTheNewRecordsValues()
    {
        var level = Docs.ReadLevel("{}");
        Assert.Equal(LimitType.Moves, level.limitType);
        Assert.Equal(AwardedSpecialCandyType.Striped, level.awardedSpecialCandyType);
        Assert.Empty(level.tiles);
        Assert.Empty(level.goals);
        Assert.Empty(level.availableBoosters);
        Assert.False(level.awardSpecialCandies);
    }

    [Fact]
    public void MemberOrderDoesNotMatter()
    {
        var a = Docs.ReadLevel("""{ "id": 3, "width": 4, "height": 5 }""");
        var b = Docs.ReadLevel("""{ "height": 5, "id": 3, "width": 4 }""");
        Assert.Equal((a.id, a.width, a.height), (b.id, b.width, b.height));
    }

    [Fact]
    public void DuplicateMembersAreAnErrorWithPlaceAndLine()
    {
        var error = Docs.FailLevel("{\n  \"limit\": 1,\n  \"limit\": 1\n}");
        Assert.Equal("limit", error.Place);
        Assert.Equal(3, error.Line);
        Assert.Contains("duplicate", error.Message);
    }

    /// <summary>
    /// A member the record does not know is skipped, but its content is still checked for repeated
    /// names.
    /// </summary>
    [Fact]
    public void DuplicateMembersInsideAnIgnoredMemberAreStillAnError()
    {
        Docs.FailLevel("""{ "notes": { "a": 1, "a": 2 } }""");
    }

    [Fact]
    public void DuplicateMembersInsideACellAreAnError()
    {
        var error = Docs.FailLevel($$"""{ "tiles": [ { "$type": "{{Ns}}CandyTile", "type": "RedCandy", "type": "BlueCandy" } ] }""");
        Assert.Equal("tiles[0].type", error.Place);
    }

    /// <summary>
    /// $type is the one dollar name with a meaning in these documents; $id does not fill id, and an
    /// array under $comment causes no trouble.
    /// </summary>
    [Fact]
    public void OtherDollarMembersAreIgnored()
    {
        var level = Docs.ReadLevel("""{ "$id": "1", "$comment": [1], "id": 5 }""");
        Assert.Equal(5, level.id);
    }

    // ---- enumerations ------------------------------------------------------------

    [Theory]
    [InlineData("\"Moves\"", LimitType.Moves)]
    [InlineData("\"Time\"", LimitType.Time)]
    [InlineData("1", LimitType.Time)]
    [InlineData("0", LimitType.Moves)]
    [InlineData("7", (LimitType)7)]
    [InlineData("-1", (LimitType)(-1))]
    [InlineData("4294967297", LimitType.Time)] // cut to 32 bits
    [InlineData("\"Moves,Time\"", LimitType.Time)]
    [InlineData("\",Time,\"", LimitType.Time)]
    [InlineData("\"Time,,Moves\"", LimitType.Time)]
    [InlineData("\"\"", LimitType.Moves)]
    public void EnumerationsByNameWithCommasAndByNumber(string json, LimitType expected)
    {
        // Numbers are not checked against the defined names, so 7 and -1 pass as they are.
        // 4294967297 is 2^32 + 1, whose low 32 bits are 1, hence Time. Comma-separated names are
        // combined, with empty parts skipped, so "Moves,Time" is 0 | 1 = 1 and an empty string is
        // 0.
        Assert.Equal(expected, ReadField<Level>("limitType", json).limitType);
    }

    /// <summary>
    /// Names are compared without trimming, so a blank after the comma or before the name makes it
    /// unknown. A quoted number is looked up as a name, and 1.0 or 1e0 fail because of how they are
    /// written, although both equal 1.
    /// </summary>
    [Theory]
    [InlineData("\"time\"")]
    [InlineData("\"MOVES\"")]
    [InlineData("\"Moves, Time\"")]
    [InlineData("\" Moves\"")]
    [InlineData("\"1\"")]
    [InlineData("1.0")]
    [InlineData("1e0")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[\"Time\"]")]
    public void EnumerationsRejectEverythingElse(string json)
    {
        var error = FailField<Level>("limitType", json);
        Assert.Equal("limitType", error.Place);
    }

    /// <summary>
    /// Applies to plain enumerations as well as flags, so two names can yield a third: Green is 1
    /// and Orange 2, giving 3, Purple. Blue is 0, so "Blue,Red" stays Red.
    /// </summary>
    [Fact]
    public void CommaNamesCombineByBitwiseOr()
    {
        var level = Docs.ReadLevel("""{ "availableColors": [ "Green,Orange", "Blue,Red", "Yellow" ] }""");
        Assert.Equal([CandyColor.Purple, CandyColor.Red, CandyColor.Yellow], level.availableColors);
    }

    [Fact]
    public void AnUnknownNameNamesItselfInTheMessage()
    {
        var error = Docs.FailLevel($$"""{ "tiles": [ {{Docs.Candy()}}, {{Docs.Candy("PinkCandy")}} ] }""");
        Assert.Equal("tiles[1].type", error.Place);
        Assert.Contains("\"PinkCandy\" is not a CandyType", error.Message);
    }

    /// <summary>
    /// Pins whole messages: the article follows the type name ("an ElementType", "a LimitType"),
    /// and the expected names are listed in the order of their values.
    /// </summary>
    [Theory]
    [InlineData("""{ "tiles": [ { "elementType": "Jam" } ] }""", "\"Jam\" is not an ElementType (expected one of None, Honey, Ice, Syrup1, Syrup2)")]
    [InlineData("""{ "awardedSpecialCandyType": "Bomb" }""", "\"Bomb\" is not an AwardedSpecialCandyType (expected one of Striped, Wrapped)")]
    [InlineData("""{ "awardedSpecialCandyType": null }""", "expected an AwardedSpecialCandyType name, found null")]
    [InlineData("""{ "tiles": [ { "elementType": 1.5 } ] }""", "an ElementType is a name or a whole number without fraction or exponent, not 1.5")]
    [InlineData("""{ "limitType": true }""", "expected a LimitType name, found true")]
    [InlineData("""{ "availableColors": [ "Pink" ] }""", "\"Pink\" is not a CandyColor (expected one of Blue, Green, Orange, Purple, Red, Yellow)")]
    [InlineData("""{ "availableBoosters": { "Hammer": true } }""", "\"Hammer\" is not a BoosterType (expected one of Lollipop, Bomb, Switch, ColorBomb)")]
    public void EnumerationErrorsNameTheTypeWithItsArticle(string json, string message)
    {
        Assert.Equal(message, Docs.FailLevel(json).Message);
    }

    // ---- lists ------------------------------------------------------------------

    [Fact]
    public void NullItemsOfRecordListsStayEmptyEntries()
    {
        // A null keeps its index. Dropping it would shift the cells behind it to other board
        // positions.
        var level = Docs.ReadLevel($$"""{ "tiles": [ null, {{Docs.Candy()}}, null ] }""");
        Assert.Equal(3, level.tiles.Count);
        Assert.Null(level.tiles[0]);
        Assert.IsType<CandyTile>(level.tiles[1]);
        Assert.Null(level.tiles[2]);
    }

    /// <summary>
    /// An enumeration has no empty value to store, so null is refused here, unlike in the list of
    /// cells. The place carries the item's index.
    /// </summary>
    [Fact]
    public void NullItemsOfEnumerationListsAreAnError()
    {
        Assert.Equal("availableColors[1]", Docs.FailLevel("""{ "availableColors": [ "Red", null ] }""").Place);
    }

    /// <summary>
    /// A single value is not wrapped into a list of one, and null does not mean an empty list.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("\"Red\"")]
    [InlineData("null")]
    public void AListFieldNeedsAnArray(string json)
    {
        Assert.Equal("availableColors", FailField<Level>("availableColors", json).Place);
    }

    /// <summary>
    /// Items are matched by index with the defaults and merged member by member. Entry 0 keeps its
    /// type Coins1 and takes the amount 5, entry 1 takes the type Lives and keeps the amount 20,
    /// and entries beyond the array remain, so the count stays 7.
    /// </summary>
    [Fact]
    public void ListsUpdateTheDefaultItemsInPlace()
    {
        var config = Docs.ReadConfig("""{ "dailyBonus": [ { "amount": 5 }, { "type": "Lives" } ] }""");
        Assert.Equal(7, config.dailyBonus.Count);
        Assert.Equal((DailyBonusType.Coins1, 5), (config.dailyBonus[0].type, config.dailyBonus[0].amount));
        Assert.Equal((DailyBonusType.Lives, 20), (config.dailyBonus[1].type, config.dailyBonus[1].amount));
        Assert.Equal((DailyBonusType.Coins3, 30), (config.dailyBonus[2].type, config.dailyBonus[2].amount));
    }

    // ---- maps -------------------------------------------------------------------

    [Fact]
    public void MapsInObjectForm()
    {
        // Dollar names are skipped in maps as well. Read as a key, "$comment" would fail as an
        // unknown BoosterType.
        var level = Docs.ReadLevel("""{ "availableBoosters": { "Lollipop": true, "Bomb": false, "$comment": "skipped" } }""");
        Assert.Equal(2, level.availableBoosters.Count);
        Assert.True(level.availableBoosters[BoosterType.Lollipop]);
        Assert.False(level.availableBoosters[BoosterType.Bomb]);
    }

    [Fact]
    public void MapsInArrayFormReadLikeTheObjectForm()
    {
        // In array form a key is an ordinary enumeration value, so 2 stands for Switch, and Key
        // and Value may come in either order.
        var level = Docs.ReadLevel("""{ "availableBoosters": [ { "Key": "Bomb", "Value": true }, { "Value": false, "Key": 2 } ] }""");
        Assert.True(level.availableBoosters[BoosterType.Bomb]);
        Assert.False(level.availableBoosters[BoosterType.Switch]);
        Assert.Equal(2, level.availableBoosters.Count);
    }

    [Fact]
    public void TheLaterEntryOfTheSameKeyWins()
    {
        var a = Docs.ReadLevel("""{ "availableBoosters": [ { "Key": "Bomb", "Value": true }, { "Key": "Bomb", "Value": false } ] }""");
        Assert.False(a.availableBoosters[BoosterType.Bomb]);
        // The second name is written "Bomb,", a different member name whose empty part after the
        // comma is skipped. Both names resolve to the same key, so the map ends with one entry,
        // the later one.
        var b = Docs.ReadLevel("""{ "availableBoosters": { "Bomb": true, "Bomb,": false } }""");
        Assert.False(b.availableBoosters[BoosterType.Bomb]);
        Assert.Single(b.availableBoosters);
    }

    /// <summary>
    /// In object form the key is a name, so "0" is refused although the array form takes numbers.
    /// The place uses a dot and the key for objects and an index for arrays. It points at the Key
    /// member if that is bad, and at the whole entry if Key or Value is missing.
    /// </summary>
    [Theory]
    [InlineData("""{ "bomb": true }""", "availableBoosters.bomb")]
    [InlineData("""{ "Bomb": 1 }""", "availableBoosters.Bomb")]
    [InlineData("""{ "0": true }""", "availableBoosters.0")]
    [InlineData("""[ { "Key": "Hammer", "Value": true } ]""", "availableBoosters[0].Key")]
    [InlineData("""[ { "Key": "Bomb" } ]""", "availableBoosters[0]")]
    [InlineData("""[ { "Value": true } ]""", "availableBoosters[0]")]
    [InlineData("""[ { "Key": 1.0, "Value": true } ]""", "availableBoosters[0].Key")]
    [InlineData("""[ true ]""", "availableBoosters[0]")]
    [InlineData("""true""", "availableBoosters")]
    public void BadMapEntriesAreErrorsAtTheirPlace(string json, string place)
    {
        Assert.Equal(place, FailField<Level>("availableBoosters", json).Place);
    }

    /// <summary>
    /// Written keys overwrite their default and the others stay: Lollipop keeps its cost of 100 and
    /// the map still has four entries.
    /// </summary>
    [Fact]
    public void MapsUpdateTheDefaultEntries()
    {
        var config = Docs.ReadConfig("""{ "ingameBoosterCost": { "Bomb": 150 } }""");
        Assert.Equal(150, config.ingameBoosterCost[BoosterType.Bomb]);
        Assert.Equal(100, config.ingameBoosterCost[BoosterType.Lollipop]);
        Assert.Equal(4, config.ingameBoosterCost.Count);
    }

    // ---- kinds -----------------------------------------------------------------

    [Fact]
    public void TypeSelectsTheKindAndMayStandAnywhere()
    {
        // In the first cell $type comes last, after a type member whose meaning depends on it. The
        // kind therefore has to be settled before the other members are interpreted, whatever
        // their order.
        var level = Docs.ReadLevel($$"""
            { "tiles": [
                { "elementType": "Ice", "type": "Chocolate", "$type": "{{Ns}}SpecialBlockTile" },
                { "$type": "{{Ns}}HoleTile" },
                { "$type": "{{Ns}}LevelTile", "elementType": "Honey" },
                { "elementType": "Syrup2" },
                { "$type": "{{Ns}}SpecialCandyTile", "type": 18 },
                { "$type": "{{Ns}}CollectableTile", "type": "Watermelon" }
              ] }
            """);
        var block = Assert.IsType<SpecialBlockTile>(level.tiles[0]);
        Assert.Equal((ElementType.Ice, SpecialBlockType.Chocolate), (block.elementType, block.type));
        Assert.IsType<HoleTile>(level.tiles[1]);
        // Compares the exact type, because the derived kinds are LevelTile as well. Naming
        // LevelTile and leaving $type out have the same result.
        Assert.Equal(typeof(LevelTile), level.tiles[2]!.GetType());
        Assert.Equal(ElementType.Honey, level.tiles[2]!.elementType);
        Assert.Equal(typeof(LevelTile), level.tiles[3]!.GetType());
        Assert.Equal(ElementType.Syrup2, level.tiles[3]!.elementType);
        Assert.Equal(SpecialCandyType.ColorBomb, Assert.IsType<SpecialCandyTile>(level.tiles[4]).type);
        Assert.Equal(CollectableType.Watermelon, Assert.IsType<CollectableTile>(level.tiles[5]).type);
    }

    [Fact]
    public void AGoalWithoutTypeFailsTheLoad()
    {
        var error = Docs.FailLevel("""{ "goals": [ { "score": 100 } ] }""");
        Assert.Equal("goals[0]", error.Place);
        Assert.Contains("$type", error.Message);
    }

    /// <summary>
    /// Names are matched against the kinds declared for the element type, by exact full name. A
    /// type that exists at run time, such as GameState or System.Object, is refused like an unknown
    /// name, and the place points at $type itself.
    /// </summary>
    [Theory]
    [InlineData("\"Kettleburn.Game.Common.Goal\"")]          // abstract
    [InlineData("\"ReachScoreGoal\"")]                       // not the full name
    [InlineData("\"kettleburn.game.common.ReachScoreGoal\"")] // case
    [InlineData("\"Kettleburn.Game.Common.CandyTile\"")]     // not a goal
    [InlineData("\"Kettleburn.Game.Common.GameState\"")]     // a real type, not a kind
    [InlineData("\"System.IO.FileInfo\"")]
    [InlineData("\"System.Object\"")]
    [InlineData("1")]
    [InlineData("null")]
    public void TypeOnlyNamesTheListedKindsOfTheElementType(string typeJson)
    {
        var error = Docs.FailLevel($$"""{ "goals": [ { "$type": {{typeJson}}, "score": 1 } ] }""");
        Assert.Equal("goals[0].$type", error.Place);
    }

    [Fact]
    public void ACellKindMustDeriveFromLevelTile()
    {
        Assert.Equal("tiles[0].$type", Docs.FailLevel($$"""{ "tiles": [ { "$type": "{{Ns}}ReachScoreGoal" } ] }""").Place);
    }

    [Fact]
    public void IgnoredMembersAreNotedWithAHintWhenOnlyTheKindIsMissing()
    {
        var result = Docs.Read<Level>($$"""
            { "tiles": [ { "type": "RedCandy" }, { "$type": "{{Ns}}HoleTile", "type": "RedCandy" } ],
              "Limit": 3, "$note": "reserved" }
            """);
        Assert.True(result.Succeeded);
        // Three wordings: a cell without $type gets a hint listing the kinds that do have the
        // member, a cell with a named kind gets no hint, and a name that differs only in case gets
        // the exact spelling. $note does not appear, since dollar names are skipped without a
        // note.
        Assert.Equal(
            ["tiles[0].type, line 1: LevelTile has no member of this name; it is ignored (without \"$type\" the item is read as a plain LevelTile; "
                + "\"type\" belongs to CandyTile, SpecialCandyTile, SpecialBlockTile, CollectableTile)",
             "tiles[1].type, line 1: HoleTile has no member of this name; it is ignored",
             "Limit, line 2: Level has no member of this name; it is ignored (names are exact: \"limit\"?)"],
            result.IgnoredMembers.Select(m => m.Describe()));
    }

    /// <summary>
    /// The ignored value is not interpreted either. As a CandyType, "NoSuchThing" would have failed
    /// the load.
    /// </summary>
    [Fact]
    public void FieldsOfOtherKindsAreIgnored()
    {
        var level = Docs.ReadLevel($$"""{ "tiles": [ { "$type": "{{Ns}}HoleTile", "type": "NoSuchThing" } ] }""");
        Assert.IsType<HoleTile>(level.tiles[0]);
    }

    /// <summary>
    /// Intruder derives from Item but is not among the kinds Item declares, so naming it has to
    /// fail before anything is constructed. Listed is declared and loads, and an item without $type
    /// becomes a plain Item.
    /// </summary>
    [Fact]
    public void TestTypesAreNeverCreatedFromADocument()
    {
        var result = Docs.Read<Holder>($$"""{ "items": [ { "$type": "{{typeof(Intruder).FullName}}" } ] }""");
        Assert.False(result.Succeeded);
        Assert.Equal(0, Intruder.Created);
        var ok = Docs.Read<Holder>($$"""{ "items": [ { "$type": "{{typeof(Listed).FullName}}", "value": 3 }, { "value": 4 } ] }""");
        Assert.True(ok.Succeeded);
        Assert.IsType<Listed>(ok.Value!.items[0]);
        Assert.Equal(typeof(Item), ok.Value.items[1]!.GetType());
    }

    /// <summary>
    /// The attribute names the derived types that $type may select where an Item is expected. Item
    /// is not abstract, so it also serves when $type is absent.
    /// </summary>
    [DocumentKinds(typeof(Listed))]
    public class Item
    {
        public int value;
    }

    public class Listed : Item
    {
    }

    /// <summary>
    /// Left out of Item's DocumentKinds on purpose; adding it there would defeat the test that uses
    /// it.
    /// </summary>
    public class Intruder : Item
    {
        /// <summary>
        /// Static, so it counts constructions across the whole test run. Creating an Intruder
        /// anywhere else would break the check for 0.
        /// </summary>
        public static int Created;
        public Intruder() => Created++;
    }

    public class Holder
    {
        public List<Item?> items = new();
    }

    // ---- errors -------------------------------------------------------------

    [Fact]
    public void ErrorsNameDocumentPlaceAndLine()
    {
        var cells = string.Join(",\n", Enumerable.Range(0, 41).Select(i => i == 40 ? Docs.Candy("Purple") : Docs.Candy()));
        var result = Docs.Read<Level>("{\n\"tiles\": [\n" + cells + "\n] }", "Levels/12");
        var error = Assert.Single(result.Errors);
        Assert.Equal("Levels/12", error.Document);
        Assert.Equal("tiles[40].type", error.Place);
        Assert.Equal(43, error.Line);
        Assert.StartsWith("Levels/12: tiles[40].type, line 43: \"Purple\" is not a CandyType", error.ToString());
    }

    [Theory]
    [InlineData("id", 2)]
    [InlineData("tiles", 3)]
    [InlineData("tiles[1]", 5)]
    [InlineData("tiles[1].type", 5)]        // not written: the cell that lacks it
    [InlineData("tiles[2].elementType", 6)]
    [InlineData("goals[0].amount", 7)]
    [InlineData("score3", 0)]               // not written anywhere
    public void PlacesFoundAfterReadingKnowTheirLine(string place, int line)
    {
        var result = Docs.Read<Level>($$"""
            {
              "id": 1,
              "tiles": [
                {{Docs.Candy()}},
                { "$type": "{{Ns}}HoleTile" },
                {{Docs.Candy()}} ],
              "goals": [ { "$type": "{{Ns}}ReachScoreGoal", "score": 5 } ]
            }
            """);
        Assert.True(result.Succeeded);
        Assert.Equal(line, result.LineOf(place));
    }

    /// <summary>
    /// Reading goes on after the first bad member, so the errors arrive together in document order.
    /// Value stays null, so a caller cannot pick up a half-filled record.
    /// </summary>
    [Fact]
    public void EveryErrorIsGatheredAndTheLoadFailsAsAWhole()
    {
        var result = Docs.Read<Level>("""{ "id": "one", "width": true, "limitType": "time" }""");
        Assert.Null(result.Value);
        Assert.Equal(["id", "width", "limitType"], result.Errors.Select(e => e.Place));
    }

    [Fact]
    public void ATopLevelValueOfTheWrongShapeFails()
    {
        Assert.Equal(DocumentError.WholeDocument, Docs.Read<Level>("[1, 2]").Error!.Place);
        Assert.False(Docs.Read<Level>("42").Succeeded);
    }

    [Fact]
    public void FailedLoadsAreLoggedAsErrors()
    {
        var logger = new Logger();
        var messages = new List<LogMessage>();
        logger.MessageLogged += messages.Add;
        // Log.Current is shared by the whole process, so the previous logger is put back in the
        // finally block even if the read throws.
        var previous = Log.Current;
        Log.Current = logger;
        try
        {
            Docs.Read<Level>("{ \"id\": true }", "Levels/5");
        }
        finally
        {
            Log.Current = previous;
        }
        var message = Assert.Single(messages);
        Assert.Equal(LogLevel.Error, message.Level);
        Assert.Contains("Levels/5: id, line 1", message.Text);
    }

    /// <summary>
    /// LoadJsonFile only gives null, whereas LoadJsonDocument returns a result that carries the
    /// reason. FileExists also answers false for a name that climbs out with "..".
    /// </summary>
    [Fact]
    public void LoadingAMissingResourceFails()
    {
        Assert.Null(FileUtils.LoadJsonFile<Level>("Levels/99999"));
        var result = FileUtils.LoadJsonDocument<Level>("Levels/99999");
        Assert.Equal("no such document", result.Error!.Message);
        Assert.False(FileUtils.FileExists("Levels/99999"));
        Assert.False(FileUtils.FileExists("../secret"));
    }

    /// <summary>
    /// Runs a failing and a valid document through one reader. Errors kept from the first would
    /// make the second look failed.
    /// </summary>
    [Fact]
    public void EachLoadIsIndependent()
    {
        var reader = new JsonDocumentReader();
        Assert.False(reader.Parse<Level>("{ \"id\": true }", "a").Succeeded);
        var second = reader.Parse<Level>("{ \"id\": 3 }", "b");
        Assert.True(second.Succeeded);
        Assert.Empty(second.Errors);
    }
}
