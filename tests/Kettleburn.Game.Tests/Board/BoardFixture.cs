/*
 * Turns rows of two-character cell codes into the JSON text of a level and can start a headless
 * board from it. `Level` walks the rows, `Cell` turns each code into a tile object and hands
 * coloured candies on to `ColoredCell`, and `Start` passes the finished text to
 * `HeadlessBoard.Start`. An unknown code throws, so a typing mistake in a test's rows shows up
 * while the level is being written.
 */
using System.Globalization;
using System.Text;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Board;

/// <summary>
/// Level documents written inline, a cell as the board's own two-character code: "R." a red
/// candy, "R-" / "R|" striped, "R@" wrapped, "**" colour bomb, "MM" "CH" "UU" blockers, "ch" "wm"
/// fruit, "??" a random candy, "  " an empty cell, "##" a hole. The document goes through the real reader.
/// </summary>
public static class BoardFixture
{
    /// <summary>
    /// `goals` and `colors` are pasted in as raw JSON, so the caller supplies the quotes and
    /// commas. `elements` uses one character per cell, unlike `rows`, and must cover the whole
    /// board when given.
    /// </summary>
    public static string Level(string[] rows, string[]? elements = null, int limit = 20, string limitType = "Moves",
        string colors = "\"Blue\", \"Green\", \"Orange\", \"Purple\", \"Red\", \"Yellow\"", string goals = "",
        int collectableChance = 0)
    {
        // The first row sets the width: "R.B-" makes two columns. A shorter later row makes
        // `Substring` throw, while the surplus of a longer one is ignored.
        var width = rows[0].Length / 2;
        var cells = new List<string>();
        // Cells are listed row by row from the top, so cell (x, y) ends up at index y * width + x.
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < width; x++)
            {
                var element = elements is null ? '.' : elements[y][x];
                cells.Add(Cell(rows[y].Substring(x * 2, 2), element));
            }
        var text = new StringBuilder();
        // With two dollar signs, single braces are plain JSON and only doubled ones insert a
        // value.
        text.Append(CultureInfo.InvariantCulture, $$"""
            {
              "id": 1, "width": {{width}}, "height": {{rows.Length}},
              "limitType": "{{limitType}}", "limit": {{limit}},
              "goals": [{{goals}}],
              "availableColors": [{{colors}}],
              "score1": 100, "score2": 200, "score3": 300,
              "collectableChance": {{collectableChance}},
              "availableBoosters": {"Lollipop": true, "Bomb": true, "Switch": true, "ColorBomb": true},
              "tiles": [
            """);
        text.Append(string.Join(",\n", cells));
        text.Append("]}");
        return text.ToString();
    }

    private static string Cell(string code, char element)
    {
        // Any character without a case here, the usual '.' included, means no layer.
        var layer = element switch { 'h' => "Honey", 'i' => "Ice", '1' => "Syrup1", '2' => "Syrup2", _ => "None" };
        string Kind(string kind, string type) =>
            $$"""{"$type": "Kettleburn.Game.Common.{{kind}}", "elementType": "{{layer}}", "type": "{{type}}"}""";
        // A hole has no layer, so an element character given for it is dropped.
        if (code == "##") return """{"$type": "Kettleburn.Game.Common.HoleTile"}""";
        // An empty cell has no `$type`, but keeps its layer: honey or ice can lie under nothing.
        if (code == "  ") return $$"""{"elementType": "{{layer}}"}""";
        if (code == "??") return Kind("CandyTile", "RandomCandy");
        // Matching is case-sensitive, which keeps "CH" (chocolate) and "ch" (cherry) apart. The
        // fixed codes come first; whatever is left is read as a colour and a shape.
        return code switch
        {
            "**" => Kind("SpecialCandyTile", "ColorBomb"),
            "MM" => Kind("SpecialBlockTile", "Marshmallow"),
            "CH" => Kind("SpecialBlockTile", "Chocolate"),
            "UU" => Kind("SpecialBlockTile", "Unbreakable"),
            "ch" => Kind("CollectableTile", "Cherry"),
            "wm" => Kind("CollectableTile", "Watermelon"),
            _ => ColoredCell(code, Kind),
        };
    }

    /// <summary>
    /// Reads the first character as the colour and the second as the shape. "R|" finds index 4,
    /// "Red", and becomes a `SpecialCandyTile` of type "RedCandyVerticalStriped".
    /// </summary>
    private static string ColoredCell(string code, Func<string, string, string> kind)
    {
        // A letter outside the list gives -1 and so reaches the throwing case.
        var color = "BGOPRY".IndexOf(code[0]) switch
        {
            0 => "Blue", 1 => "Green", 2 => "Orange", 3 => "Purple", 4 => "Red", 5 => "Yellow",
            _ => throw new ArgumentException($"no cell code \"{code}\""),
        };
        return code[1] switch
        {
            '.' => kind("CandyTile", color + "Candy"),
            '-' => kind("SpecialCandyTile", color + "CandyHorizontalStriped"),
            '|' => kind("SpecialCandyTile", color + "CandyVerticalStriped"),
            '@' => kind("SpecialCandyTile", color + "CandyWrapped"),
            _ => throw new ArgumentException($"no cell code \"{code}\""),
        };
    }

    /// <summary>A board ready for play: built, first frame stepped.</summary>
    public static HeadlessBoard Start(string[] rows, string[]? elements = null, int seed = 1, int limit = 20,
        string colors = "\"Blue\", \"Green\", \"Orange\", \"Purple\", \"Red\", \"Yellow\"", string goals = "", string limitType = "Moves") =>
        HeadlessBoard.Start(Level(rows, elements, limit, limitType, colors, goals), seed);
}
