/*
 * Checks JsonDocumentWriter against the reader behind Docs. Most cases read a record from literal
 * JSON, then pass it to RoundTrip, which writes it, reads that text, writes again and requires the
 * two texts to match. RoundTrip hands back the second record and the text, so a test can check
 * values that survived and the exact spelling on the page. The field order case needs no reader:
 * it writes a new Level and compares the text with reflection.
 */
using Kettleburn.Core;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Data;

/// <summary>The writer of the tool's show commands: a valid document that reads back the same.</summary>
public class WriterTests
{
    private const string Ns = Docs.Ns;

    private static T RoundTrip<T>(T record, out string text) where T : class
    {
        text = JsonDocumentWriter.Write(record);
        var again = Docs.Read<T>(text);
        Assert.True(again.Succeeded, string.Join("\n", again.Errors) + "\n" + text);
        // Equal texts prove only that writing is stable. A field the writer dropped would be
        // missing from both, so callers also check values in the returned record.
        Assert.Equal(text, JsonDocumentWriter.Write(again.Value!));
        return again.Value!;
    }

    [Fact]
    public void ALevelWithEveryKindReadsBackTheSame()
    {
        // Three by two gives six cells, and the list has six entries, one of them null. Numbers
        // and names are mixed on purpose: limitType goes in as 1 and must come out as "Time".
        var level = Docs.ReadLevel($$"""
            { "id": 3, "width": 3, "height": 2, "limitType": 1, "limit": 90,
              "tiles": [ null, {{Docs.Candy("RedCandy", "Honey")}}, { "$type": "{{Ns}}HoleTile" },
                         {{Docs.Cell("SpecialCandyTile", "ColorBomb", "Syrup2")}}, {{Docs.Cell("SpecialBlockTile", "Chocolate", "Ice")}},
                         {{Docs.Cell("CollectableTile", "Cherry")}} ],
              "goals": [ { "$type": "{{Ns}}DestroyAllChocolateGoal", "completed": true },
                         { "$type": "{{Ns}}CollectCandyGoal", "candyType": "Green,Orange", "amount": 3 } ],
              "availableColors": [ "Red", 9 ], "availableBoosters": { "Bomb": true },
              "awardedSpecialCandyType": "Wrapped" }
            """);
        var again = RoundTrip(level, out var text);
        Assert.Null(again.tiles[0]);
        Assert.IsType<HoleTile>(again.tiles[2]);
        Assert.Equal(SpecialCandyType.ColorBomb, ((SpecialCandyTile)again.tiles[3]!).type);
        // The goal was given as "Green,Orange"; the two names read as one combined value, which is
        // the one named Purple.
        Assert.Equal(CandyColor.Purple, ((CollectCandyGoal)again.goals[1]).candyType);
        // No colour name stands for 9, so it must survive as a bare number beside the quoted
        // "Red".
        Assert.Equal((CandyColor)9, again.availableColors[1]);
        Assert.Contains("\"limitType\": \"Time\"", text);
        Assert.Contains("\"$type\": \"Kettleburn.Game.Common.HoleTile\", \"elementType\": \"None\"", text);
        // A tile without a "$type" reads as the base LevelTile, and the writer still names that
        // type.
        Assert.Contains("\"$type\": \"Kettleburn.Game.Common.LevelTile\"", JsonDocumentWriter.Write(Docs.ReadLevel("""{ "tiles": [ {} ] }""")));
        Assert.Contains("\"collectableChance\": 0", text); // defaults included
        Assert.Contains("\"availableColors\": [ \"Red\", 9 ]", text);
    }

    [Fact]
    public void EveryFieldIsWrittenInOrder()
    {
        var text = JsonDocumentWriter.Write(new Level());
        var names = typeof(Level).GetFields().Select(f => f.Name).ToList();
        // A missing name gives -1, which the next check catches before the order is compared.
        var positions = names.Select(n => text.IndexOf("\"" + n + "\":", StringComparison.Ordinal)).ToList();
        Assert.All(positions, p => Assert.True(p >= 0));
        Assert.Equal(positions.Order(), positions);
    }

    [Fact]
    public void NotANumberReadsBackAsNotANumber()
    {
        var again = RoundTrip(Docs.ReadConfig("""{ "defaultZoomLevel": NaN, "defaultCanvasScalingMatch": -Infinity }"""), out var text);
        Assert.True(float.IsNaN(again.defaultZoomLevel));
        Assert.Equal(float.NegativeInfinity, again.defaultCanvasScalingMatch);
        Assert.Contains("\"defaultZoomLevel\": NaN", text);
    }

    [Fact]
    public void AConfigurationWithDefaultsReadsBackTheSame()
    {
        // The value 1e39 is beyond the range of a float, about 3.4e38, so it reads as positive
        // infinity and is written as Infinity.
        var config = Docs.ReadConfig($$"""
            { "adsGameIdAndroid": "id \"quoted\" é", "defaultZoomLevel": 1.2, "defaultCanvasScalingMatch": 1e39,
              "scoreOverrides": [ { "$type": "{{Ns}}ElementScore", "type": "Ice", "score": 40 } ],
              "ingameBoosterCost": [ { "Key": 9, "Value": 5 } ] }
            """);
        var again = RoundTrip(config, out var text);
        Assert.Equal(1.2f, again.defaultZoomLevel);
        Assert.True(float.IsPositiveInfinity(again.defaultCanvasScalingMatch));
        Assert.Null(again.adsGameIdIos);
        Assert.Contains("\"adsGameIdIos\": null", text);
        Assert.Equal(5, again.ingameBoosterCost[(BoosterType)9]); // a key no name can write goes in the array form
        // The document has no dailyBonus, so the seven come from the defaults. A reader that added
        // to that list instead of replacing it would give 14 after the round trip.
        Assert.Equal(7, again.dailyBonus.Count);
        Assert.Contains("\"defaultCanvasScalingMatch\": Infinity", text);
        // The source put type before score; the written order follows the record, not the text it
        // was read from.
        Assert.Contains("{ \"$type\": \"Kettleburn.Game.Common.ElementScore\", \"score\": 40, \"type\": \"Ice\" }", text);
    }
}
