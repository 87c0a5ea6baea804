/*
 * Feeds small JSON levels to LevelValidator and pins which findings come back, at which place and
 * with which severity. Docs supplies a valid level as text, and a test spoils one aspect through
 * the arguments of Docs.Level or by replacing a piece of that text. Check then parses and
 * validates it, and Errors and Warnings split the findings by severity. Many assertions match
 * message text, so rewording a message in the validator means updating it here. The replacements
 * need an exact match: if the text from Docs changes, Replace does nothing and the test checks the
 * unspoiled level.
 */
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Data;

/// <summary>Validation beyond reading: unplayable levels and plain impossibilities.</summary>
public class ValidatorTests
{
    private const string Ns = Docs.Ns;

    /// <summary>
    /// The default name carries the number 1, which is compared with the level's id; a caller that
    /// passes another id needs a matching name or gets an extra error.
    /// </summary>
    private static List<ValidationMessage> Check(string json, string name = "Levels/1") =>
        LevelValidator.Validate(Docs.ReadLevel(json), name);

    /// <summary>
    /// Formats findings as "place: text" without the severity, so tests can match the place with
    /// StartsWith and the wording with Contains.
    /// </summary>
    private static List<string> Errors(string json, string name = "Levels/1") =>
        Check(json, name).Where(m => m.IsError).Select(m => m.Place + ": " + m.Text).ToList();

    private static List<string> Warnings(string json) =>
        Check(json).Where(m => !m.IsError).Select(m => m.Place + ": " + m.Text).ToList();

    /// <summary>
    /// In a raw string opened with two dollar signs only doubled braces interpolate, so the single
    /// braces stay as JSON. The members argument is pasted in as is and must be valid JSON without
    /// a trailing comma.
    /// </summary>
    private static string Goal(string kind, string members) => $$"""{ "$type": "{{Ns}}{{kind}}", {{members}} }""";

    [Fact]
    public void AGoodLevelHasNoFindings()
    {
        Assert.Empty(Check(Docs.Level()));
    }

    [Fact]
    public void TilesMustMatchWidthTimesHeight()
    {
        var nine = string.Join(", ", Enumerable.Repeat(Docs.Candy(), 9));
        // Single also proves that the mismatch sets off no follow-up errors from checks that walk
        // the board by row and column.
        var error = Assert.Single(Errors(Docs.Level(3, 4, tiles: nine)));
        Assert.Equal("tiles: holds 9 cells but width x height is 3 x 4 = 12", error);
    }

    [Fact]
    public void SizeAndCellCountAreChecked()
    {
        // Zero width with no tiles makes the product match the cell count, so the size needs a
        // check of its own.
        Assert.Contains(Errors(Docs.Level(0, 3, tiles: "")), e => e.StartsWith("width:"));
        Assert.Contains(Errors(Docs.Level(2, 2, tiles: Docs.Candy())), e => e.StartsWith("tiles: holds 1 cells"));
    }

    /// <summary>
    /// Each row supplies exactly as many cells as the product wrapped to 32 bits, so a comparison
    /// in int would find them equal and accept the level. The expected text holds the full product,
    /// which forces 64-bit arithmetic. For example, 65536 x 65536 is 2^32, which wraps to 0 and
    /// would match an empty tile list.
    /// </summary>
    [Theory]
    [InlineData(65536, 65536, 0, "65536 x 65536 = 4294967296")]            // wraps to 0 in 32 bits
    [InlineData(2147483647, 2147483647, 1, "2147483647 x 2147483647 = 4611686014132420609")] // wraps to 1
    [InlineData(131072, 65536, 0, "131072 x 65536 = 8589934592")]         // wraps to 0 as well
    public void ASizeWhoseCellCountOverflowsIsNoBoard(int width, int height, int cells, string size)
    {
        var tiles = string.Join(", ", Enumerable.Repeat(Docs.Candy(), cells));
        Assert.Contains($"tiles: holds {cells} cells but width x height is {size}", Errors(Docs.Level(width, height, tiles: tiles)));
    }

    /// <summary>
    /// Only the width is restricted: five columns by one row does not raise this error, while one
    /// column by five rows does.
    /// </summary>
    [Theory]
    [InlineData(1, 5, true)]
    [InlineData(2, 5, false)]
    [InlineData(5, 1, false)]
    public void ASingleColumnCannotBeShown(int width, int height, bool fails)
    {
        var cells = string.Join(", ", Enumerable.Repeat(Docs.Candy(), width * height));
        Assert.Equal(fails, Errors(Docs.Level(width, height, tiles: cells)).Contains(
            "width: a board needs at least 2 columns: the camera is sized from the width less one column, so a single column shows nothing to press"));
    }

    [Fact]
    public void AtLeastOneColour()
    {
        Assert.Contains(Errors(Docs.Level().Replace("[ \"Blue\", \"Green\", \"Red\", \"Yellow\" ]", "[]")), e => e.StartsWith("availableColors: must hold"));
        // Two colours give only a warning, while an empty list is an error. In the next case 9 is
        // no defined colour, and the error names its index in the list.
        Assert.Contains(Warnings(Docs.Level().Replace("[ \"Blue\", \"Green\", \"Red\", \"Yellow\" ]", "[ \"Red\", \"Blue\" ]")), w => w.Contains("fewer than 3"));
        Assert.Contains(Errors(Docs.Level().Replace("[ \"Blue\", \"Green\", \"Red\", \"Yellow\" ]", "[ 9, \"Red\", \"Blue\" ]")), e => e.StartsWith("availableColors[0]"));
    }

    /// <summary>
    /// The colour list holds Red twice, so the validator has to count distinct colours rather than
    /// entries. The error depends on whether some line of three or square of playable cells exists:
    /// 2 x 1 has neither, and a hole in the middle of 3 x 1 breaks the only line.
    /// </summary>
    [Theory]
    [InlineData(3, 3, null, true)]                   // rows of three
    [InlineData(1, 3, null, true)]                   // a column of three
    [InlineData(2, 2, null, true)]                   // a square
    [InlineData(2, 1, null, false)]                  // no match fits
    [InlineData(3, 1, "HoleTile", false)]            // the middle cell is a hole
    public void OneColourWhereAMatchFitsNeverSettles(int width, int height, string? middle, bool fails)
    {
        var cells = Enumerable.Repeat(Docs.Candy(), width * height).ToArray();
        if (middle is not null)
            cells[1] = $$"""{ "$type": "{{Ns}}{{middle}}" }""";
        var json = Docs.Level(width, height, tiles: string.Join(", ", cells)).Replace("[ \"Blue\", \"Green\", \"Red\", \"Yellow\" ]", "[ \"Red\", \"Red\" ]");
        // Looks for one message among possibly several, since the 1 x 3 board also gets the error
        // for a single column.
        var errors = Errors(json);
        Assert.Equal(fails, errors.Contains("availableColors: one colour lines up again with every refill, so the board never settles"));
    }

    [Fact]
    public void AllFourBoosterKeys()
    {
        // The missing keys are joined in a fixed order, which the exact comparison below depends
        // on.
        var error = Assert.Single(Errors(Docs.Level().Replace(Docs.AllBoosters, """{ "Lollipop": true, "Bomb": true }""")));
        Assert.Equal("availableBoosters: needs an entry for each of the four boosters; missing Switch, ColorBomb", error);
    }

    /// <summary>
    /// Both ordering faults are reported at score1, even when the drop lies between the second and
    /// third score, as in 100, 500, 400. A third score of zero gets a message at score3.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 0, "score3: must be above 0")]
    [InlineData(300, 200, 400, "score1: star scores must rise")]
    [InlineData(100, 500, 400, "score1: star scores must rise")]
    public void StarScoresRiseAndTheThirdIsAboveZero(int s1, int s2, int s3, string expected)
    {
        var json = Docs.Level().Replace("\"score1\": 100, \"score2\": 200, \"score3\": 300", $"\"score1\": {s1}, \"score2\": {s2}, \"score3\": {s3}");
        Assert.Contains(Errors(json), e => e.StartsWith(expected));
    }

    [Fact]
    public void EqualStarScoresAreAllowed()
    {
        // The order is not strict: three scores of 300 pass, so only a drop is an error.
        Assert.Empty(Errors(Docs.Level().Replace("\"score1\": 100, \"score2\": 200, \"score3\": 300", "\"score1\": 300, \"score2\": 300, \"score3\": 300")));
    }

    /// <summary>
    /// The document's id is 7 throughout. A name with the number 12 clashes, with or without folder
    /// and extension; a name without a number, or no name at all, skips the comparison instead of
    /// failing it.
    /// </summary>
    [Theory]
    [InlineData("Levels/12", true)]
    [InlineData("some/dir/12.json", true)]
    [InlineData("Levels/7", false)]
    [InlineData("my_level.json", false)]
    [InlineData(null, false)]
    public void TheIdEqualsTheNumberInTheName(string? name, bool fails)
    {
        var errors = LevelValidator.Validate(Docs.ReadLevel(Docs.Level(id: 7)), name).Where(m => m.IsError).ToList();
        Assert.Equal(fails, errors.Any(e => e.Place == "id"));
    }

    /// <summary>
    /// The last path segment has to be a number as a whole, so x12 gives null. Both kinds of slash
    /// separate folders, and the extension is removed whatever its case.
    /// </summary>
    [Theory]
    [InlineData("Levels/12", 12)]
    [InlineData("12.json", 12)]
    [InlineData("a\\b\\3.JSON", 3)]
    [InlineData("Levels/x12", null)]
    [InlineData("Levels/", null)]
    [InlineData("game_configuration", null)]
    public void NumberInName(string name, int? expected)
    {
        Assert.Equal(expected, LevelValidator.NumberInName(name));
    }

    [Fact]
    public void ALimitAndAGoalAreNeeded()
    {
        Assert.Contains(Errors(Docs.Level().Replace("\"limit\": 20", "\"limit\": 0")), e => e.StartsWith("limit:"));
        Assert.Contains(Errors(Docs.Level(goals: "")), e => e.StartsWith("goals: a level needs"));
        // The goals text is pasted between the array's brackets, so "null" yields a list with one
        // null entry, which must be reported by index rather than crash the validator.
        Assert.Contains(Errors(Docs.Level(goals: "null")), e => e.StartsWith("goals[0]: is null"));
    }

    /// <summary>
    /// Purple is not among the four colours of the default level, so refills never bring it and
    /// only placed candies count.
    /// </summary>
    [Fact]
    public void CollectingAColourThatNeverAppearsIsImpossible()
    {
        var goal = Goal("CollectCandyGoal", "\"candyType\": \"Purple\", \"amount\": 2");
        Assert.Contains(Errors(Docs.Level(goals: goal)), e => e.Contains("Purple is not among availableColors"));
        // enough placed candies of the colour make it possible
        var tiles = string.Join(", ", new[] { Docs.Candy("PurpleCandy"), Docs.Cell("SpecialCandyTile", "PurpleCandyWrapped") }.Concat(Enumerable.Repeat(Docs.Candy(), 7)));
        // One plain and one wrapped purple candy together meet the amount of 2, so special candies
        // count towards their colour. The seven others fill up the nine cells of the default
        // board. On the next line Red is a listed colour, so an amount far above the cell count is
        // accepted.
        Assert.Empty(Errors(Docs.Level(tiles: tiles, goals: goal)));
        Assert.Empty(Errors(Docs.Level(goals: Goal("CollectCandyGoal", "\"candyType\": \"Red\", \"amount\": 200"))));
    }

    /// <summary>
    /// Elements are not refilled, so the amount on the board is the most a goal can ask for. Each
    /// element is tried at its exact maximum and, for honey, single syrup and ice, at one more.
    /// </summary>
    [Fact]
    public void ElementGoalsNeedThoseElementsOnTheBoard()
    {
        // The positions matter: index 3 is ice under a stone and index 4 ice in a hole, the two
        // cells whose warnings are checked at the end.
        var tiles = string.Join(", ", new[]
        {
            Docs.Candy(element: "Honey"), Docs.Candy(element: "Syrup2"), Docs.Candy(element: "Syrup1"),
            Docs.Cell("SpecialBlockTile", "Unbreakable", "Ice"), $$"""{ "$type": "{{Ns}}HoleTile", "elementType": "Ice" }""",
            Docs.Cell("SpecialBlockTile", "Marshmallow", "Ice"),
        }.Concat(Enumerable.Repeat(Docs.Candy(), 3)));
        string Goals(string type, int amount) => Goal("CollectElementGoal", $"\"elementType\": \"{type}\", \"amount\": {amount}");
        Assert.Empty(Errors(Docs.Level(tiles: tiles, goals: Goals("Honey", 1))));
        Assert.NotEmpty(Errors(Docs.Level(tiles: tiles, goals: Goals("Honey", 2))));
        // Single syrup adds up to 2: one cell that starts single, plus the double one after its
        // first layer is gone.
        Assert.Empty(Errors(Docs.Level(tiles: tiles, goals: Goals("Syrup1", 2)))); // a double layer counts once more as single
        Assert.NotEmpty(Errors(Docs.Level(tiles: tiles, goals: Goals("Syrup1", 3))));
        Assert.Empty(Errors(Docs.Level(tiles: tiles, goals: Goals("Syrup2", 1))));
        Assert.Empty(Errors(Docs.Level(tiles: tiles, goals: Goals("Ice", 1))));   // under the marshmallow only
        Assert.NotEmpty(Errors(Docs.Level(tiles: tiles, goals: Goals("Ice", 2)))); // not under the stone, not in the hole
        Assert.Contains(Errors(Docs.Level(tiles: tiles, goals: Goals("None", 1))), e => e.Contains("None is never collected"));
        var warnings = LevelValidator.Validate(Docs.ReadLevel(Docs.Level(tiles: tiles)), "Levels/1").Where(m => !m.IsError).Select(m => m.Place).ToList();
        // Ice that can never be collected is only a warning as long as no goal needs it, so this
        // level uses the default goals.
        Assert.Contains("tiles[3].elementType", warnings);
        Assert.Contains("tiles[4].elementType", warnings);
    }

    /// <summary>
    /// Marshmallows are limited to the number placed. Chocolate has no such limit, so one piece
    /// allows a goal of 10, but with none on the board there is nothing to spread. Unbreakable
    /// blocks fail at any amount, even 1.
    /// </summary>
    [Fact]
    public void BlockerGoalsNeedBlockersThatCanBeDestroyed()
    {
        var tiles = string.Join(", ", new[] { Docs.Cell("SpecialBlockTile", "Marshmallow"), Docs.Cell("SpecialBlockTile", "Chocolate") }
           .Concat(Enumerable.Repeat(Docs.Candy(), 7)));
        string Goals(string type, int amount) => Goal("CollectSpecialBlockGoal", $"\"specialBlockType\": \"{type}\", \"amount\": {amount}");
        Assert.Empty(Errors(Docs.Level(tiles: tiles, goals: Goals("Marshmallow", 1))));
        Assert.Contains(Errors(Docs.Level(tiles: tiles, goals: Goals("Marshmallow", 2))), e => e.Contains("only 1 Marshmallow"));
        Assert.Empty(Errors(Docs.Level(tiles: tiles, goals: Goals("Chocolate", 10)))); // chocolate spreads
        Assert.Contains(Errors(Docs.Level(goals: Goals("Chocolate", 1))), e => e.Contains("no chocolate"));
        Assert.Contains(Errors(Docs.Level(tiles: tiles, goals: Goals("Unbreakable", 1))), e => e.Contains("never destroyed"));
    }

    [Fact]
    public void ChocolateAndFruitGoalsWarnWhenTheyCannotWorkAsMeant()
    {
        var chocolate = Goal("DestroyAllChocolateGoal", "\"completed\": false");
        Assert.Contains(Warnings(Docs.Level(goals: chocolate)), w => w.Contains("no chocolate"));
        var fruit = Goal("CollectCollectableGoal", "\"collectableType\": \"Cherry\", \"amount\": 2");
        // With no cherry placed and a chance of 0 none can arrive; a chance of 10 is enough to
        // silence the warning, whatever the amount.
        Assert.Contains(Warnings(Docs.Level(goals: fruit)), w => w.Contains("collectableChance is 0"));
        Assert.Empty(Warnings(Docs.Level(goals: fruit, extra: "\"collectableChance\": 10")));
        var tiles = string.Join(", ", Enumerable.Repeat(Docs.Cell("CollectableTile", "Watermelon"), 2).Concat(Enumerable.Repeat(Docs.Candy(), 7)));
        // Two placed watermelons cover the amount of 2, so a zero chance does not matter. Without
        // the goal the same tiles earn a warning, because nothing collects them.
        Assert.Empty(Check(Docs.Level(tiles: tiles, goals: Goal("CollectCollectableGoal", "\"collectableType\": \"Watermelon\", \"amount\": 2"))));
        Assert.Contains(Warnings(Docs.Level(tiles: tiles)), w => w.Contains("no goal collects Watermelon"));
    }

    /// <summary>
    /// JSON numbers can be read into an enum without matching a defined member, so such values get
    /// past reading and must be caught here. One bad cell of each kind is used, the last with no
    /// $type and only an elementType.
    /// </summary>
    [Fact]
    public void UndefinedNumbersInCellsAreErrors()
    {
        var tiles = string.Join(", ", new[]
        {
            $$"""{ "$type": "{{Ns}}CandyTile", "type": 7 }""", $$"""{ "$type": "{{Ns}}SpecialBlockTile", "type": 3 }""",
            $$"""{ "$type": "{{Ns}}CollectableTile", "type": 2 }""", $$"""{ "$type": "{{Ns}}SpecialCandyTile", "type": -1 }""",
            $$"""{ "elementType": 5 }""",
        }.Concat(Enumerable.Repeat(Docs.Candy(), 4)));
        // Compares the whole sequence, so it also fixes that errors come in cell order and that
        // each bad cell yields exactly one.
        Assert.Equal(["tiles[0].type", "tiles[1].type", "tiles[2].type", "tiles[3].type", "tiles[4].elementType"],
            Check(Docs.Level(tiles: tiles)).Where(m => m.IsError).Select(m => m.Place));
    }

    [Fact]
    public void ABlockerInTheTopRowAndCellsNoRefillReachesAreReported()
    {
        // U. U /... /... : cell (1,0) sits between stones but nothing is above it, so it refills;
        // in the second level the cell under the middle stone is shut off by stones on both upper diagonals
        string C() => Docs.Candy();
        string U() => Docs.Cell("SpecialBlockTile", "Unbreakable");
        var open = Check(Docs.Level(tiles: string.Join(", ", U(), C(), U(), C(), C(), C(), C(), C(), C())));
        Assert.DoesNotContain(open, m => m.Text.Contains("never refilled"));
        // Uses Check rather than Errors or Warnings, so the severity of these findings is left
        // open.
        Assert.Contains(open, m => m.Place == "tiles[0]" && m.Text.Contains("top row"));
        // The middle row is all stones, so candies can reach the bottom row neither straight down
        // nor diagonally, and all three of its cells are reported.
        var shut = Check(Docs.Level(tiles: string.Join(", ", C(), C(), C(), U(), U(), U(), C(), C(), C())));
        Assert.Equal(3, shut.Count(m => m.Text.Contains("never refilled")));
    }

    [Fact]
    public void FixedCandiesThatLineUpAtStartAreReported()
    {
        string C(string t = "RandomCandy") => Docs.Candy(t);
        var line = Check(Docs.Level(tiles: string.Join(", ", C("RedCandy"), C("RedCandy"), C("RedCandy"), C(), C(), C(), C(), C(), C())));
        Assert.Contains(line, m => m.Text.Contains("form a line at start"));
        // The random cell comes before the fixed pair, so it may still turn out red: that is a
        // possible line, worded "may", unlike the certain one above. In the last case it comes
        // after the pair and no finding is expected.
        var maybe = Check(Docs.Level(tiles: string.Join(", ", C(), C("RedCandy"), C("RedCandy"), C(), C(), C(), C(), C(), C())));
        Assert.Contains(maybe, m => m.Text.Contains("may line up"));
        // a random candy after two of one colour is kept off that colour
        Assert.Empty(Check(Docs.Level(tiles: string.Join(", ", C("RedCandy"), C("RedCandy"), C(), C(), C(), C(), C(), C(), C()))));
    }

    /// <summary>
    /// Reads from the shipped documents, so it needs level 1 to exist and be playable, and 9999 to
    /// be absent. Exactly one of the two results is set: a level with a null problem, or null with
    /// a text that names the level and joins on the read error.
    /// </summary>
    [Fact]
    public void LoadPlayableLevelGivesTheLevelOrAnAlertText()
    {
        var level = LevelValidator.LoadPlayableLevel(1, out var problem);
        Assert.NotNull(level);
        Assert.Null(problem);
        Assert.Null(LevelValidator.LoadPlayableLevel(9999, out problem));
        Assert.Equal("Level 9999 cannot be read: (document): no such document", problem);
    }

    /// <summary>
    /// Fixes the form "severity: place: text" with the severity in lower case. The tests of the
    /// shipped documents print findings in this form when they fail.
    /// </summary>
    [Fact]
    public void MessagesReadWell()
    {
        Assert.Equal("error: score3: must be above 0", new ValidationMessage(ValidationSeverity.Error, "score3", "must be above 0").ToString());
        Assert.Equal("warning: goals[0]: x", new ValidationMessage(ValidationSeverity.Warning, "goals[0]", "x").ToString());
    }
}
