/*
 * Checks how a game configuration is read from JSON and what its look-ups and validator answer.
 * Most tests pass a short document to Docs.ReadConfig, which fails the test if loading fails, and
 * then inspect the record. The document is laid over a record that already holds defaults, so a
 * missing member or list entry keeps its default value. The last tests run
 * GameConfigurationValidator on such records and compare the places it reports, in order.
 */
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Data;

/// <summary>Configuration: defaults, in-place updates, score and screen look-ups.</summary>
public class ConfigurationTests
{
    private const string Ns = Docs.Ns;

    [Fact]
    public void ANewRecordHoldsTheDefaults()
    {
        var config = new GameConfiguration();
        Assert.All(Enum.GetValues<BoosterType>(), b => Assert.Equal(1, config.ingameBoosterAmount[b]));
        Assert.All(Enum.GetValues<BoosterType>(), b => Assert.Equal(100, config.ingameBoosterCost[b]));
        // Coins3 stands twice, with 30 and 40, so an entry is identified by its position and not
        // by its type. The wheel has the same seven entries plus an eighth of 500.
        Assert.Equal(
            [(DailyBonusType.Coins1, 10), (DailyBonusType.Coins2, 20), (DailyBonusType.Coins3, 30), (DailyBonusType.Coins3, 40),
             (DailyBonusType.Coins4, 50), (DailyBonusType.Coins5, 100), (DailyBonusType.Coins6, 300)],
            config.dailyBonus.Select(d => (d.type, d.amount)));
        Assert.Equal(
            [(DailyBonusType.Coins1, 10), (DailyBonusType.Coins2, 20), (DailyBonusType.Coins3, 30), (DailyBonusType.Coins3, 40),
             (DailyBonusType.Coins4, 50), (DailyBonusType.Coins5, 100), (DailyBonusType.Coins6, 300), (DailyBonusType.Coins6, 500)],
            config.spinWheelItems.Select(d => (d.type, d.amount)));
        Assert.Null(config.adsGameIdIos);
        Assert.Null(config.adsGameIdAndroid);
        Assert.Empty(config.scoreOverrides);
        // The validator reports zero lives as an error, so a record that keeps this default does
        // not pass it.
        Assert.Equal(0, config.maxLives);
    }

    [Fact]
    public void WithoutBoosterCostsEveryBoosterCostsOneHundred()
    {
        var config = Docs.ReadConfig("{}");
        Assert.All(Enum.GetValues<BoosterType>(), b => Assert.Equal(100, config.ingameBoosterCost[b]));
        var bomb = Docs.ReadConfig("""{ "ingameBoosterCost": { "Bomb": 150 } }""");
        // One given cost replaces just that booster's entry; the other three stay at 100. The
        // values are listed in enum order, with Bomb second.
        Assert.Equal([100, 150, 100, 100], Enum.GetValues<BoosterType>().Select(b => bomb.ingameBoosterCost[b]));
    }

    [Fact]
    public void AShortDailyBonusKeepsTheRemainingDefaults()
    {
        // List entries are matched by position. The three given ones replace days 0 to 2, and days
        // 3 to 6 keep their defaults, so the count stays 7.
        var config = Docs.ReadConfig("""
            { "dailyBonus": [ { "type": "Lives", "amount": 1 }, { "type": "Bomb", "amount": 2 }, { "type": "Coins6", "amount": 999 } ] }
            """);
        Assert.Equal(7, config.dailyBonus.Count);
        Assert.Equal(
            [(DailyBonusType.Lives, 1), (DailyBonusType.Bomb, 2), (DailyBonusType.Coins6, 999), (DailyBonusType.Coins3, 40),
             (DailyBonusType.Coins4, 50), (DailyBonusType.Coins5, 100), (DailyBonusType.Coins6, 300)],
            config.dailyBonus.Select(d => (d.type, d.amount)));
    }

    [Fact]
    public void ItemsWithOnlyAnAmountKeepTheDefaultTypeOrTakeCoins1WhenAppended()
    {
        // Builds eight entries with the amounts 1 to 8 and no type, one more than the seven
        // defaults.
        var items = string.Join(", ", Enumerable.Range(1, 8).Select(i => $$"""{ "amount": {{i}} }"""));
        var config = Docs.ReadConfig("{ \"dailyBonus\": [ " + items + " ] }");
        Assert.Equal(8, config.dailyBonus.Count);
        // Position 3 already held Coins3 with 40: the type is kept and the amount becomes 4.
        Assert.Equal(DailyBonusType.Coins3, config.dailyBonus[3].type);
        Assert.Equal(4, config.dailyBonus[3].amount);
        // Position 7 has no default to build on, so a new entry is appended and its type falls
        // back to Coins1.
        Assert.Equal(DailyBonusType.Coins1, config.dailyBonus[7].type);
        Assert.Equal(8, config.dailyBonus[7].amount);
    }

    [Fact]
    public void TheExactScreenSizeSelectsTheOverride()
    {
        var config = Docs.ReadConfig("""
            { "defaultZoomLevel": 1.2, "defaultCanvasScalingMatch": 0.5,
              "resolutionOverrides": [
                { "name": "landscape", "width": 2048, "height": 1536, "zoomLevel": 1.1, "canvasScalingMatch": 0 },
                { "name": "portrait", "width": 1536, "height": 2048, "zoomLevel": 1.5, "canvasScalingMatch": 1 },
                { "name": "again", "width": 1536, "height": 2048, "zoomLevel": 9, "canvasScalingMatch": 9 }
              ] }
            """);
        // Two entries have this size and the first wins: 1.5, not 9.
        Assert.Equal(1.5f, config.GetZoomLevel(1536, 2048));
        Assert.Equal(1f, config.GetCanvasScalingMatch(1536, 2048));
        // Width and height are not interchangeable: the same numbers swapped select the landscape
        // entry.
        Assert.Equal(1.1f, config.GetZoomLevel(2048, 1536));
        // One pixel off is no match. There is no nearest size, so both defaults apply.
        Assert.Equal(1.2f, config.GetZoomLevel(1535, 2048));
        Assert.Equal(0.5f, config.GetCanvasScalingMatch(1535, 2048));
        Assert.Equal("portrait", config.GetResolutionOverride(1536, 2048)!.name);
    }

    [Fact]
    public void TheFirstTileScoreOfACategoryWins()
    {
        var config = Docs.ReadConfig($$"""
            { "defaultTileScore": 20, "scoreOverrides": [
                { "$type": "{{Ns}}ElementScore", "type": "Ice", "score": 40 },
                { "$type": "{{Ns}}TileScore", "type": "NormalCandy", "score": 25 },
                { "$type": "{{Ns}}TileScore", "type": "NormalCandy", "score": 99 },
                { "$type": "{{Ns}}TileScore", "type": "SpecialCandy", "score": 60 }
            ] }
            """);
        // Tile and element scores share one list and are told apart by their $type. Of the two
        // NormalCandy entries, the first gives 25 and the 99 is never reached.
        Assert.Equal(25, config.GetTileScore(TileScoreType.NormalCandy));
        Assert.Equal(60, config.GetTileScore(TileScoreType.SpecialCandy));
        // No override names Collectable, so the default of 20 applies, as it does for a null
        // category and for an element without an entry.
        Assert.Equal(20, config.GetTileScore(TileScoreType.Collectable));
        Assert.Equal(20, config.GetTileScore(null));
        Assert.Equal(40, config.GetElementScore(ElementType.Ice));
        Assert.Equal(20, config.GetElementScore(ElementType.Honey));
        Assert.Equal("NormalCandy: 25", config.scoreOverrides[1].ToString());
        Assert.Equal("Ice: 40", config.scoreOverrides[0].ToString());
    }

    [Theory]
    [InlineData(true, false, false, true, TileScoreType.SpecialCandy)]   // striped or wrapped: also a candy
    [InlineData(true, false, false, false, TileScoreType.SpecialCandy)]  // colour bomb
    [InlineData(false, true, false, false, TileScoreType.SpecialBlock)]
    [InlineData(false, false, true, false, TileScoreType.Collectable)]
    [InlineData(false, false, false, true, TileScoreType.NormalCandy)]
    public void TheTileCategoryIsDecidedInOrder(bool special, bool block, bool fruit, bool candy, TileScoreType expected)
    {
        // The flags are tested in the order special, block, fruit, candy, and the first one set
        // decides. A striped candy sets both special and candy, and must score as SpecialCandy.
        Assert.Equal(expected, GameConfiguration.TileScoreCategory(special, block, fruit, candy));
    }

    [Fact]
    public void AnythingElseHasNoCategory()
    {
        // Null is a valid answer here: GetTileScore takes it and returns the default tile score.
        Assert.Null(GameConfiguration.TileScoreCategory(false, false, false, false));
    }

    [Fact]
    public void ScoreOverridesNeedTheirKind()
    {
        // Three ways to fail: no $type at all, the base kind ScoreOverride, and a TileScore whose
        // type Ice is an element and not a tile category. The last line loads the same values
        // under the right kind, so it was the kind that failed.
        Assert.False(Docs.Read<GameConfiguration>("""{ "scoreOverrides": [ { "type": "Ice", "score": 1 } ] }""").Succeeded);
        Assert.False(Docs.Read<GameConfiguration>($$"""{ "scoreOverrides": [ { "$type": "{{Ns}}ScoreOverride", "score": 1 } ] }""").Succeeded);
        Assert.False(Docs.Read<GameConfiguration>($$"""{ "scoreOverrides": [ { "$type": "{{Ns}}TileScore", "type": "Ice", "score": 1 } ] }""").Succeeded);
        Assert.True(Docs.Read<GameConfiguration>($$"""{ "scoreOverrides": [ { "$type": "{{Ns}}ElementScore", "type": "Ice", "score": 1 } ] }""").Succeeded);
    }

    [Fact]
    public void TheDocumentSkeletonOfPart22Reads()
    {
        var config = Docs.ReadConfig($$"""
            {
              "maxLives": 5, "timeToNextLife": 1200, "livesRefillCost": 100, "initialCoins": 500,
              "numExtraMoves": 5, "extraMovesCost": 100, "numExtraTime": 15, "extraTimeCost": 100,
              "defaultTileScore": 20,
              "scoreOverrides": [ { "$type": "{{Ns}}TileScore", "type": "SpecialCandy", "score": 60 },
                                  { "$type": "{{Ns}}ElementScore", "type": "Ice", "score": 40 } ],
              "ingameBoosterAmount": { "Lollipop": 3, "Bomb": 3, "Switch": 3, "ColorBomb": 1 },
              "ingameBoosterCost": { "Lollipop": 100, "Bomb": 120, "Switch": 150, "ColorBomb": 200 },
              "defaultZoomLevel": 1.2, "defaultCanvasScalingMatch": 0.5,
              "resolutionOverrides": [ { "name": "iPad", "width": 1536, "height": 2048, "zoomLevel": 1.5, "canvasScalingMatch": 1 } ],
              "adsGameIdAndroid": "12345", "adsTestMode": false, "rewardedAdCoins": 20,
              "iapItems": [ { "storeId": "coins_1000", "numCoins": 1000, "discount": 0, "mostPopular": false, "bestValue": false, "coinIcon": "VerySmall" } ],
              "dailyBonus": [ { "type": "Coins1", "amount": 10 } ],
              "spinWheelCost": 100, "spinWheelCostIncrement": 50,
              "spinWheelItems": [ { "type": "Lives", "amount": 1 } ]
            }
            """);
        Assert.Equal(5, config.maxLives);
        Assert.Equal(60, config.GetTileScore(TileScoreType.SpecialCandy));
        Assert.Equal(40, config.GetElementScore(ElementType.Ice));
        Assert.Equal(120, config.ingameBoosterCost[BoosterType.Bomb]);
        Assert.Equal(1.5f, config.GetZoomLevel(1536, 2048));
        Assert.Equal("coins_1000", config.iapItems[0].storeId);
        Assert.Equal(CoinIcon.VerySmall, config.iapItems[0].coinIcon);
        Assert.Equal(DailyBonusType.Lives, config.spinWheelItems[0].type);
        // The document gives one wheel entry, which replaces the first default; the other seven
        // stay.
        Assert.Equal(8, config.spinWheelItems.Count);
        // Warnings would be allowed here; just errors fail the test.
        Assert.DoesNotContain(GameConfigurationValidator.Validate(config), m => m.IsError);
    }

    [Fact]
    public void GameplayConstantsAreTheFixedTimings()
    {
        // Game pacing rests on these values, so changing one means changing it here as well.
        Assert.Equal(1.0f, GameplayConstants.TimeBetweenRandomMatchSuggestions);
        Assert.Equal(0.5f, GameplayConstants.TimeBetweenRewardedCandiesCreation);
        Assert.Equal(1.0f, GameplayConstants.TimeBetweenRewardedCandiesExplosion);
        Assert.Equal(0.75f, GameplayConstants.EndGamePopupDelay);
        Assert.Equal(0.3f, GameplayConstants.TileDropSpeed);
    }

    [Fact]
    public void TheConfigurationValidatorReportsBrokenEconomy()
    {
        // Breaks several rules at once to show that the validator collects findings and does not
        // stop at the first.
        var config = Docs.ReadConfig("""
            { "maxLives": 0, "timeToNextLife": 1800, "defaultTileScore": 20, "defaultZoomLevel": 0,
              "numExtraMoves": 5, "numExtraTime": 10,
              "iapItems": [ { "storeId": "a" }, { "storeId": "a" }, { "numCoins": 5 }, null ],
              "dailyBonus": [ { "amount": 0 } ] }
            """);
        var places = GameConfigurationValidator.Validate(config).Where(m => m.IsError).Select(m => m.Place).ToList();
        // A repeated storeId is reported at the second entry, not the first. The entry without a
        // storeId and the null entry get their own places, and the null must not make the
        // validator throw. The order is part of the check: single values first, then the lists.
        Assert.Equal(["maxLives", "defaultZoomLevel", "iapItems[1].storeId", "iapItems[2].storeId", "iapItems[3]", "dailyBonus[0].amount"], places);
    }

    [Theory]
    [InlineData("NaN", "0.5", "1", "1", "defaultZoomLevel")]
    [InlineData("Infinity", "0.5", "1", "1", "defaultZoomLevel")]
    [InlineData("1.2", "NaN", "1", "1", "defaultCanvasScalingMatch")]
    [InlineData("1.2", "-Infinity", "1", "1", "defaultCanvasScalingMatch")]
    [InlineData("1.2", "0.5", "NaN", "1", "resolutionOverrides[0].zoomLevel")]
    [InlineData("1.2", "0.5", "1", "NaN", "resolutionOverrides[0].canvasScalingMatch")]
    public void ANumberThatIsNoNumberBreaksTheCameraOrTheControls(string zoom, string match, string overrideZoom, string overrideMatch, string place)
    {
        // The values go in without quotes, so the reader has to accept NaN and Infinity as
        // numbers. The rest of the document is valid, which is why exactly one error is expected.
        var config = Docs.ReadConfig($$"""
            { "maxLives": 5, "timeToNextLife": 1800, "defaultTileScore": 20, "numExtraMoves": 5, "numExtraTime": 10,
              "defaultZoomLevel": {{zoom}}, "defaultCanvasScalingMatch": {{match}},
              "resolutionOverrides": [ { "width": 1, "height": 1, "zoomLevel": {{overrideZoom}}, "canvasScalingMatch": {{overrideMatch}} } ] }
            """);
        var errors = GameConfigurationValidator.Validate(config).Where(m => m.IsError).Select(m => m.Place).ToList();
        Assert.Equal([place], errors);
    }

    [Fact]
    public void PrizesBeyondTheSevenDaysAndTheEightSegmentsAreNeverGiven()
    {
        // An empty entry keeps the default type and amount at its position, so just the entries
        // past the defaults can draw a finding.
        var config = Docs.ReadConfig("""
            { "maxLives": 5, "timeToNextLife": 1800, "defaultTileScore": 20, "numExtraMoves": 5, "numExtraTime": 10, "defaultZoomLevel": 1,
              "dailyBonus": [ {}, {}, {}, {}, {}, {}, {}, { "type": "Lives", "amount": 1 } ],
              "spinWheelItems": [ {}, {}, {}, {}, {}, {}, {}, {}, { "type": "Bomb", "amount": 1 }, { "type": "Bomb", "amount": 2 } ] }
            """);
        var findings = GameConfigurationValidator.Validate(config);
        Assert.DoesNotContain(findings, m => m.IsError);
        // A list is reported once, at its first surplus entry: the wheel has surplus entries at 8
        // and 9, but only 8 is named. These findings are not errors, so the configuration remains
        // usable.
        Assert.Equal(["dailyBonus[7]", "spinWheelItems[8]"], findings.Select(m => m.Place));
        // The same values without the two lists give no findings at all, so the findings above
        // come from the surplus entries.
        Assert.Empty(GameConfigurationValidator.Validate(Docs.ReadConfig("""
            { "maxLives": 5, "timeToNextLife": 1800, "defaultTileScore": 20, "numExtraMoves": 5, "numExtraTime": 10, "defaultZoomLevel": 1 }
            """)));
    }
}
