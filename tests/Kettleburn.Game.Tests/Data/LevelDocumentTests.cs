/*
 * Reads level documents from inline JSON and checks the resulting Level, from a full 9 by 9 level
 * down to single odd members. Docs.ReadLevel expects the text to load, while Docs.FailLevel
 * expects it to be refused. Other tests check the values of the enumerations, the split of special
 * candies into shape and colour, and the bounds of GetCell.
 */
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Data;

/// <summary>Level documents: edge cases of reading and the Level record.</summary>
public class LevelDocumentTests
{
    private const string Ns = Docs.Ns;

    /// <summary>
    /// Reads a level with nearly every member filled in, then checks values across it and finally
    /// that the validator reports no error.
    /// </summary>
    [Fact]
    public void TheSkeletonOfPart21Reads()
    {
        var tiles = new List<string> { Docs.Candy(), $$"""{ "$type": "{{Ns}}HoleTile", "elementType": "None" }""", Docs.Cell("SpecialBlockTile", "Chocolate", "Ice") };
        // Three cells before, 77 here and one after make 81, the 9 by 9 the document declares.
        tiles.AddRange(Enumerable.Repeat(Docs.Candy(), 77));
        tiles.Add(Docs.Candy("RedCandy", "Honey"));
        var level = Docs.ReadLevel($$"""
            {
              "id": 12, "width": 9, "height": 9,
              "tiles": [ {{string.Join(",\n", tiles)}} ],
              "limitType": "Moves", "limit": 25,
              "goals": [
                { "$type": "{{Ns}}ReachScoreGoal", "score": 5000 },
                { "$type": "{{Ns}}CollectCandyGoal", "candyType": "Red", "amount": 30 },
                { "$type": "{{Ns}}DestroyAllChocolateGoal" }
              ],
              "availableColors": [ "Blue", "Green", "Red", "Yellow" ],
              "score1": 1000, "score2": 3000, "score3": 5000,
              "awardSpecialCandies": true, "awardedSpecialCandyType": "Striped",
              "collectableChance": 10,
              "availableBoosters": { "Lollipop": true, "Bomb": true, "Switch": false, "ColorBomb": true }
            }
            """);
        Assert.Equal((12, 9, 9, 81), (level.id, level.width, level.height, level.tiles.Count));
        Assert.Equal(CandyType.RandomCandy, Assert.IsType<CandyTile>(level.GetCell(0, 0)).type);
        Assert.IsType<HoleTile>(level.GetCell(1, 0));
        Assert.Equal(ElementType.Ice, level.GetCell(2, 0)!.elementType);
        // Cells are stored row by row, so column 8 of row 8 is index 8 * 9 + 8 = 80, the
        // honey-covered red candy added last.
        var last = Assert.IsType<CandyTile>(level.GetCell(8, 8));
        Assert.Equal((CandyType.RedCandy, ElementType.Honey), (last.type, last.elementType));
        Assert.Equal(5000, Assert.IsType<ReachScoreGoal>(level.goals[0]).score);
        var collect = Assert.IsType<CollectCandyGoal>(level.goals[1]);
        Assert.Equal((CandyColor.Red, 30), (collect.candyType, collect.amount));
        // The goal was written without a completed member, so it starts out open.
        Assert.False(Assert.IsType<DestroyAllChocolateGoal>(level.goals[2]).completed);
        Assert.Equal([CandyColor.Blue, CandyColor.Green, CandyColor.Red, CandyColor.Yellow], level.availableColors);
        Assert.Equal((1000, 3000, 5000), (level.score1, level.score2, level.score3));
        Assert.True(level.awardSpecialCandies);
        Assert.Equal(10, level.collectableChance);
        Assert.False(level.availableBoosters[BoosterType.Switch]);
        Assert.DoesNotContain(LevelValidator.Validate(level, "Levels/12"), m => m.IsError);
    }

    [Fact]
    public void ACapitalLimitIsIgnoredAndTheLimitStaysZero()
    {
        Assert.Equal(0, Docs.ReadLevel("""{ "Limit": 20 }""").limit);
    }

    /// <summary>
    /// An enumeration accepts a whole-number token or an exact name. 1.0 has the value 1 but is
    /// written with a fraction, and "time" differs in case, so both are refused.
    /// </summary>
    [Fact]
    public void LimitTypeAsNumberOneIsTime()
    {
        Assert.Equal(LimitType.Time, Docs.ReadLevel("""{ "limitType": 1 }""").limitType);
        Docs.FailLevel("""{ "limitType": 1.0 }""");
        Docs.FailLevel("""{ "limitType": "time" }""");
    }

    /// <summary>
    /// Both values lie exactly between two integers and go to the even one: 20.5 down to 20, 21.5
    /// up to 22.
    /// </summary>
    [Theory]
    [InlineData("20.5", 20)]
    [InlineData("21.5", 22)]
    public void FractionalLimitsRoundHalfToEven(string json, int expected)
    {
        Assert.Equal(expected, Docs.ReadLevel("{ \"limit\": " + json + " }").limit);
    }

    /// <summary>
    /// LevelTile can be created itself, so a cell without $type still has a kind to fall back on. A
    /// goal has no such fallback and the load fails.
    /// </summary>
    [Fact]
    public void ACellWithoutTypeIsAPlainCellAndAGoalWithoutTypeFails()
    {
        Assert.Equal(typeof(LevelTile), Docs.ReadLevel("""{ "tiles": [ { "elementType": "Honey" } ] }""").tiles[0]!.GetType());
        Docs.FailLevel("""{ "goals": [ { "score": 5 } ] }""");
    }

    /// <summary>
    /// The two ways to write an empty place stay distinct after reading: null remains a null entry
    /// in tiles, while a hole becomes a HoleTile object.
    /// </summary>
    [Fact]
    public void ANullCellIsABoardCellWithoutTileAndAHoleIsNoCell()
    {
        var level = Docs.ReadLevel($$"""{ "width": 2, "height": 1, "tiles": [ null, { "$type": "{{Ns}}HoleTile" } ] }""");
        Assert.Null(level.tiles[0]);
        Assert.IsType<HoleTile>(level.tiles[1]);
    }

    [Fact]
    public void TextAfterTheDocumentAndCommentsBetweenMembersDoNotDisturb()
    {
        // Reading ends with the closing brace of the first value, so the stray braces after it are
        // not a syntax error.
        var level = Docs.ReadLevel(Docs.Level() + "\n// trailing\n garbage }}}");
        Assert.Equal(9, level.tiles.Count);
        var withComments = Docs.ReadLevel(Docs.Level().Replace("\"limit\": 20,", "/* moves */ \"limit\": 20, // generous\n"));
        Assert.Equal(20, withComments.limit);
    }

    /// <summary>
    /// Comments are skipped only outside strings. Otherwise an address would be cut at its double
    /// slash.
    /// </summary>
    [Fact]
    public void CommentMarksInsideStringsAreText()
    {
        var config = Docs.ReadConfig("""{ "adsGameIdAndroid": "https://x/*y*/", "adsGameIdIos": "a//b" }""");
        Assert.Equal("https://x/*y*/", config.adsGameIdAndroid);
        Assert.Equal("a//b", config.adsGameIdIos);
    }

    [Fact]
    public void AvailableBoostersInArrayFormReadLikeTheObjectForm()
    {
        var level = Docs.ReadLevel("""{ "availableBoosters": [ { "Key": "Bomb", "Value": true } ] }""");
        Assert.True(level.availableBoosters[BoosterType.Bomb]);
    }

    /// <summary>
    /// The completed flag can come from the document, and since this goal looks at nothing else, a
    /// freshly reset state already satisfies it.
    /// </summary>
    [Fact]
    public void ACompletedChocolateGoalIsCompleteBeforeTheFirstMove()
    {
        var level = Docs.ReadLevel($$"""{ "goals": [ { "$type": "{{Ns}}DestroyAllChocolateGoal", "completed": true } ] }""");
        var state = new GameState();
        state.Reset();
        Assert.True(level.goals[0].IsComplete(state));
    }

    [Fact]
    public void EveryGoalKindReads()
    {
        var level = Docs.ReadLevel($$"""
            { "goals": [
              { "$type": "{{Ns}}CollectElementGoal", "elementType": "Syrup2", "amount": 4 },
              { "$type": "{{Ns}}CollectSpecialBlockGoal", "specialBlockType": "Marshmallow", "amount": 6 },
              { "$type": "{{Ns}}CollectCollectableGoal", "collectableType": "Cherry", "amount": 2 }
            ] }
            """);
        var element = Assert.IsType<CollectElementGoal>(level.goals[0]);
        Assert.Equal((ElementType.Syrup2, 4), (element.elementType, element.amount));
        var block = Assert.IsType<CollectSpecialBlockGoal>(level.goals[1]);
        Assert.Equal((SpecialBlockType.Marshmallow, 6), (block.specialBlockType, block.amount));
        var fruit = Assert.IsType<CollectCollectableGoal>(level.goals[2]);
        Assert.Equal((CollectableType.Cherry, 2), (fruit.collectableType, fruit.amount));
    }

    [Theory]
    [InlineData(SpecialCandyType.BlueCandyHorizontalStriped, SpecialCandyShape.HorizontalStriped, CandyColor.Blue)]
    [InlineData(SpecialCandyType.YellowCandyHorizontalStriped, SpecialCandyShape.HorizontalStriped, CandyColor.Yellow)]
    [InlineData(SpecialCandyType.BlueCandyVerticalStriped, SpecialCandyShape.VerticalStriped, CandyColor.Blue)]
    [InlineData(SpecialCandyType.RedCandyVerticalStriped, SpecialCandyShape.VerticalStriped, CandyColor.Red)]
    [InlineData(SpecialCandyType.GreenCandyWrapped, SpecialCandyShape.Wrapped, CandyColor.Green)]
    [InlineData(SpecialCandyType.YellowCandyWrapped, SpecialCandyShape.Wrapped, CandyColor.Yellow)]
    public void SpecialCandyValuesGiveShapeAndColour(SpecialCandyType type, SpecialCandyShape shape, CandyColor color)
    {
        Assert.Equal(shape, SpecialCandyTypes.ShapeOf(type));
        Assert.Equal(color, SpecialCandyTypes.ColorOf(type));
    }

    /// <summary>
    /// Also covers 25, a number with no name in the enumeration, which a cast can still produce.
    /// The bomb has no colour, so ColorOf gives null.
    /// </summary>
    [Theory]
    [InlineData(18)]
    [InlineData(25)]
    public void EighteenOrMoreIsAColourBomb(int value)
    {
        Assert.Equal(SpecialCandyShape.ColorBomb, SpecialCandyTypes.ShapeOf((SpecialCandyType)value));
        Assert.Null(SpecialCandyTypes.ColorOf((SpecialCandyType)value));
    }

    /// <summary>
    /// Documents may write an enumeration as a number, so renumbering a member would change the
    /// meaning of such a document without any error.
    /// </summary>
    [Fact]
    public void EnumerationValuesAreThoseOfTheFormat()
    {
        Assert.Equal([0, 1], Enum.GetValues<LimitType>().Select(v => (int)v));
        Assert.Equal(6, (int)CandyType.RandomCandy);
        Assert.Equal(4, (int)ElementType.Syrup2);
        Assert.Equal(2, (int)SpecialBlockType.Unbreakable);
        Assert.Equal(1, (int)CollectableType.Watermelon);
        Assert.Equal(3, (int)BoosterType.ColorBomb);
        Assert.Equal(1, (int)AwardedSpecialCandyType.Wrapped);
        Assert.Equal(18, (int)SpecialCandyType.ColorBomb);
        Assert.Equal(3, (int)TileScoreType.Collectable);
        Assert.Equal(5, (int)CoinIcon.VeryLarge);
        Assert.Equal(10, (int)DailyBonusType.ColorBomb);
        // The six colours and the six plain candies run in parallel, for example CandyColor.Red
        // and CandyType.RedCandy share one number. Inserting a value in only one of the two
        // enumerations breaks the match.
        for (var i = 0; i < 6; i++)
            Assert.Equal(((CandyColor)i).ToString() + "Candy", ((CandyType)i).ToString());
    }

    /// <summary>
    /// Column and row are tested separately. On this 2 by 2 level, (2, 0) would land on index 2,
    /// the first cell of the next row, if only the final index were checked.
    /// </summary>
    [Fact]
    public void GetCellIsBoundsTested()
    {
        var level = Docs.ReadLevel(Docs.Level(2, 2, tiles: $$"""{{Docs.Candy("RedCandy")}}, {{Docs.Candy()}}, {{Docs.Candy()}}, {{Docs.Candy("BlueCandy")}}"""));
        Assert.Equal(CandyType.BlueCandy, ((CandyTile)level.GetCell(1, 1)!).type);
        Assert.Null(level.GetCell(2, 0));
        Assert.Null(level.GetCell(-1, 0));
        Assert.Null(level.GetCell(0, 2));
    }
}
