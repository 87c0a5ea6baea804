/*
 * Builds JSON text for levels and configurations and parses it through FileUtils for the tests.
 * The read helpers assert the outcome themselves, so a caller gets either a usable value or a
 * failed test. Candy and Cell write single tiles that can be joined into the tiles of Level, which
 * otherwise fills in width times height candies so that the count fits the size.
 */
using Kettleburn.Core;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Data;

/// <summary>Small builders for documents under test.</summary>
internal static class Docs
{
    /// <summary>
    /// Goes in front of a class name in $type, so it must match the namespace of the configuration
    /// and level types, dot included.
    /// </summary>
    public const string Ns = "Kettleburn.Game.Common.";

    /// <summary>
    /// Asserts nothing, so tests can use it for documents that are meant to fail.
    /// </summary>
    public static DocumentResult<T> Read<T>(string json, string name = "test") where T : class =>
        FileUtils.ParseJsonDocument<T>(json, name);

    public static Level ReadLevel(string json)
    {
        var result = Read<Level>(json);
        // The parser's errors become the assertion message, so a broken test document explains
        // itself.
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        return result.Value!;
    }

    /// <summary>
    /// The counterpart of ReadLevel: a failed load must leave no half-read level behind, and its
    /// error is returned for closer checks.
    /// </summary>
    public static DocumentError FailLevel(string json)
    {
        var result = Read<Level>(json);
        Assert.False(result.Succeeded, "the load should have failed");
        Assert.Null(result.Value);
        return result.Error!;
    }

    public static GameConfiguration ReadConfig(string json)
    {
        var result = Read<GameConfiguration>(json);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        return result.Value!;
    }

    public static string Candy(string type = "RandomCandy", string element = "None") =>
        $$"""{ "$type": "{{Ns}}CandyTile", "elementType": "{{element}}", "type": "{{type}}" }""";

    /// <summary>
    /// Unlike Candy, the caller picks the class name too. Neither name is checked here, so a wrong
    /// one shows up when the text is parsed.
    /// </summary>
    public static string Cell(string kind, string type, string element = "None") =>
        $$"""{ "$type": "{{Ns}}{{kind}}", "elementType": "{{element}}", "type": "{{type}}" }""";

    public const string AllBoosters = """{ "Lollipop": true, "Bomb": true, "Switch": false, "ColorBomb": false }""";

    /// <summary>A valid level document; <paramref name="extra"/> members are added (or override, later wins only for the caller's care).</summary>
    public static string Level(int width = 3, int height = 3, string? tiles = null, string? goals = null, string extra = "", int id = 1) =>
        $$"""
        {
          "id": {{id}}, "width": {{width}}, "height": {{height}},
          "tiles": [ {{tiles ?? string.Join(", ", Enumerable.Repeat(Candy(), width * height))}} ],
          "limitType": "Moves", "limit": 20,
          "goals": [ {{goals ?? $$"""{ "$type": "{{Ns}}ReachScoreGoal", "score": 100 }"""}} ],
          "availableColors": [ "Blue", "Green", "Red", "Yellow" ],
          "score1": 100, "score2": 200, "score3": 300,
          "availableBoosters": {{AllBoosters}}{{(extra.Length > 0 ? ", " + extra : "")}}
        }
        """;
}
