/*
 * Checks a level or the game configuration after it has been read and gathers the findings in a
 * list, each graded error or warning. LoadPlayableLevel is the path towards play: it loads the
 * document, runs LevelValidator.Validate and hands the level on only if no finding is an error.
 * Validate checks the shape first, because the checks that walk the grid by coordinates need a
 * sound one. It then passes over the cells to fill a Census, and last compares the goals with
 * those counts. GameConfigurationValidator builds its list in the same way, from the
 * configuration's numbers, lists and maps. Neither validator changes the document it is given.
 */
using System.Globalization;
using Kettleburn.Core;

namespace Kettleburn.Game.Common;

public enum ValidationSeverity { Error, Warning }

/// <summary>
/// One finding about a document that read without error. An error means the game must not
/// use the document (the board or the HUD would fail on it, or a goal can never complete);
/// a warning is something a designer would want to hear about.
/// </summary>
public sealed record ValidationMessage(ValidationSeverity Severity, string Place, string Text)
{
    public bool IsError => Severity == ValidationSeverity.Error;

    /// <summary>
    /// Gives a line such as "error: limit: must be above 0 (moves), not 0".
    /// </summary>
    public override string ToString() => $"{(IsError ? "error" : "warning")}: {Place}: {Text}";
}

/// <summary>
/// Checks beyond reading (constraints that make a level unplayable, and plain impossibilities): the
/// board's shape, colours, boosters and star scores, the id, and whether every goal can be
/// reached with what the level places and produces.
/// </summary>
public static class LevelValidator
{
    /// <summary>
    /// Read once from the enum, so a member added to BoosterType becomes a required key of
    /// availableBoosters without a change here.
    /// </summary>
    private static readonly BoosterType[] AllBoosters = Enum.GetValues<BoosterType>();

    /// <summary>
    /// Loads level <paramref name="number"/> and validates it. Returns the level when it has no
    /// error; otherwise null and, in <paramref name="problem"/>, a text for the player's alert.
    /// </summary>
    public static Level? LoadPlayableLevel(int number, out string? problem)
    {
        // The same name serves to load the document and, passed to Validate, to check the id: for
        // level 12 it is "Levels/12", so a document whose id is 13 is refused.
        var name = "Levels/" + number.ToString(CultureInfo.InvariantCulture);
        var result = FileUtils.LoadJsonDocument<Level>(name);
        if (result.Value is null)
        {
            problem = $"Level {number} cannot be read: {result.Error?.Describe()}";
            return null;
        }
        // Validate runs to its end before the first error is picked, so the player sees the error
        // that comes earliest in the order of its checks. Warnings are passed over and do not stop
        // a level from being played.
        var firstError = Validate(result.Value, name).FirstOrDefault(m => m.IsError);
        if (firstError is not null)
        {
            problem = $"Level {number} cannot be played: {firstError.Place}: {firstError.Text}";
            return null;
        }
        problem = null;
        return result.Value;
    }

    /// <summary>
    /// An empty list, or one that holds only warnings, gives false.
    /// </summary>
    public static bool HasErrors(IEnumerable<ValidationMessage> messages) => messages.Any(m => m.IsError);

    /// <summary>
    /// All findings about a level. <paramref name="documentName"/> ("Levels/12", "12.json") is
    /// used for the id check when its last part is a number.
    /// </summary>
    public static List<ValidationMessage> Validate(Level level, string? documentName = null)
    {
        // The two local functions below add to this list and are also handed to the helpers as
        // delegates, so findings stand in the order in which the checks run. LoadPlayableLevel
        // depends on that order for the error it shows.
        var messages = new List<ValidationMessage>();
        void Error(string place, string text) => messages.Add(new(ValidationSeverity.Error, place, text));
        void Warning(string place, string text) => messages.Add(new(ValidationSeverity.Warning, place, text));

        // Skipped when the name is null or does not end in a number. An id of 0 in "Levels/5"
        // gives two errors, this one and the next.
        if (NumberInName(documentName) is { } number && number != level.id)
            Error("id", $"is {level.id} but the document is level {number}");
        if (level.id <= 0)
            Error("id", "must be a level number above 0");

        // ---- board shape ----
        if (level.width <= 0 || level.height <= 0)
            Error("width", $"the board must be at least 1 x 1, not {level.width} x {level.height}");
        else if (level.width == 1)
            Error("width", "a board needs at least 2 columns: the camera is sized from the width less one column, so a single column shows nothing to press");
        // Stands apart from the chain above, so that a board that is both too wide and without
        // height has both errors reported.
        if (level.width > DocumentLimits.MaxBoardSide)
            Error("width", $"is {level.width}; a board has at most {DocumentLimits.MaxBoardSide} columns");
        if (level.height > DocumentLimits.MaxBoardSide)
            Error("height", $"is {level.height}; a board has at most {DocumentLimits.MaxBoardSide} rows");
        // counted in 64 bits: 65536 x 65536 cells would wrap to 0 and pass for an empty list
        var cellCount = (long)Math.Max(level.width, 0) * Math.Max(level.height, 0);
        // Guards the helpers that index the grid. When it holds, width x height equals tiles.Count
        // and so fits an int, and each (x, y) inside the grid has an item in the list.
        var shapeOk = level.width > 0 && level.height > 0 && level.tiles.Count == cellCount
                      && level.width <= DocumentLimits.MaxBoardSide && level.height <= DocumentLimits.MaxBoardSide;
        // Left out when a side is 0 or negative, since that is already reported and a count
        // against it would say nothing more. A 9 x 9 board with 80 items is reported here as 80
        // against 81.
        if (level.width > 0 && level.height > 0 && level.tiles.Count != cellCount)
            Error("tiles", $"holds {level.tiles.Count} cells but width x height is {level.width} x {level.height} = {cellCount}");

        // ---- limit ----
        if (!Enum.IsDefined(level.limitType))
            Error("limitType", $"{(int)level.limitType} is not a LimitType");
        // A limitType that is not Time, even an undefined one, is measured as moves. The chain
        // yields at most one finding about the limit.
        if (level.limit <= 0)
            Error("limit", $"must be above 0 ({(level.limitType == LimitType.Time ? "seconds" : "moves")}), not {level.limit}");
        else if (level.limitType == LimitType.Time && level.limit > DocumentLimits.MaxSeconds)
            Error("limit", $"is {level.limit} seconds; a timed level lasts at most {DocumentLimits.MaxSeconds}");
        else if (level.limitType != LimitType.Time && level.limit > DocumentLimits.MaxMoves)
            Error("limit", $"is {level.limit} moves; a level has at most {DocumentLimits.MaxMoves}");

        // ---- colours ----
        if (level.availableColors.Count == 0)
            Error("availableColors", "must hold at least one colour");
        else if (level.availableColors.Count > DocumentLimits.MaxColors)
            Error("availableColors", $"holds {level.availableColors.Count} entries; at most {DocumentLimits.MaxColors}");
        // Runs over the whole list even if it is too long, so that each undefined value is named
        // with its index.
        for (var i = 0; i < level.availableColors.Count; i++)
        {
            if (!Enum.IsDefined(level.availableColors[i]))
                Error($"availableColors[{i}]", $"{(int)level.availableColors[i]} is not a CandyColor");
        }
        // Only a warning, because a repeated colour still plays: with two entries of one colour
        // and one of another, a uniform draw picks the first colour 2 times in 3.
        if (level.availableColors.Distinct().Count() != level.availableColors.Count)
            Warning("availableColors", "names a colour twice (it is then drawn more often)");
        // Distinct colours are counted here, so a list that names one colour three times is caught
        // as well. A single colour is an error only where a match has room to form; otherwise it
        // falls to the milder warning below, provided the list has fewer than 3 entries.
        if (shapeOk && level.availableColors.Distinct().Count() == 1 && AMatchFits(level))
            Error("availableColors", "one colour lines up again with every refill, so the board never settles");
        else if (level.availableColors.Count is > 0 and < 3)
            Warning("availableColors", "with fewer than 3 colours, random candies can form lines at start and refills match endlessly");

        // ---- stars ----
        if (level.score3 <= 0)
            Error("score3", "must be above 0 (the progress bar divides by it)");
        // Equal scores pass: 100, 100, 200 is accepted, while 300, 200, 400 is an error placed at
        // score1. The place is score1 even when score2 and score3 are the pair out of order.
        if (level.score1 > level.score2 || level.score2 > level.score3)
            Error("score1", $"star scores must rise: score1 {level.score1} <= score2 {level.score2} <= score3 {level.score3}");
        if (level.score1 < 0)
            Error("score1", "must not be negative");

        // ---- boosters and award ----
        var missing = AllBoosters.Where(b => !level.availableBoosters.ContainsKey(b)).ToList();
        // All absent boosters go into one message. The entry must exist even for a booster that
        // the level does not offer, where its value is false.
        if (missing.Count > 0)
            Error("availableBoosters", "needs an entry for each of the four boosters; missing " + string.Join(", ", missing));
        foreach (var key in level.availableBoosters.Keys.Where(k => !Enum.IsDefined(k)))
            Error("availableBoosters", $"{(int)key} is not a BoosterType");
        if (!Enum.IsDefined(level.awardedSpecialCandyType))
            Error("awardedSpecialCandyType", $"{(int)level.awardedSpecialCandyType} is not an AwardedSpecialCandyType");
        // Only a warning, since values outside the range still have a clear meaning: refills draw
        // 0 to 99, so 100 already means each draw succeeds and 150 does no more, while -1 is below
        // each draw.
        if (level.collectableChance is < 0 or > 100)
            Warning("collectableChance", $"is a percentage; {level.collectableChance} acts like {(level.collectableChance < 0 ? "never" : "always")}");

        // ---- cells ----
        var census = new Census();
        // Must finish before the goals are checked, because CheckGoal reads the counts gathered
        // here. It needs no sound shape, as it goes by list index and not by coordinates.
        for (var i = 0; i < level.tiles.Count; i++)
            CheckCell(level, i, census, Error, Warning);
        // An empty list is left to the shape checks, so this speaks only of boards that have
        // cells, all of them holes.
        if (level.tiles.Count > 0 && census.playableCells == 0)
            Error("tiles", "every cell is a hole: there is no board");
        // These three address cells by column and row. On a list of the wrong length they would
        // read past its end or report on the wrong cells.
        if (shapeOk)
        {
            CheckTopRow(level, Warning);
            CheckRefill(level, Warning);
            CheckStartLines(level, Warning);
        }

        // ---- goals ----
        if (level.goals.Count == 0)
            Error("goals", "a level needs at least one goal (with none it is won at once)");
        else if (level.goals.Count > DocumentLimits.MaxGoals)
            Error("goals", $"holds {level.goals.Count} goals; the HUD shows at most {DocumentLimits.MaxGoals}");
        // Goals past the allowed number are checked too, so one run shows all that is wrong with
        // them.
        for (var i = 0; i < level.goals.Count; i++)
            CheckGoal(level, i, census, Error, Warning);
        // OfType drops null entries and other goal kinds, so a null goal, already reported by
        // CheckGoal, does no harm here.
        var fruitGoals = level.goals.OfType<CollectCollectableGoal>().Select(g => g.collectableType).ToHashSet();
        foreach (var (type, count) in census.fruit)
        {
            if (count > 0 && !fruitGoals.Contains(type))
                Warning("tiles", $"{count} {type} placed but no goal collects {type}");
        }
        return messages;
    }

    /// <summary>The number a document name ends in ("Levels/12", "path/12.json"), or null.</summary>
    public static int? NumberInName(string? documentName)
    {
        if (string.IsNullOrEmpty(documentName))
            return null;
        // Backslashes are turned first so that Windows paths split as well: "data\12.json" gives
        // "12.json" here, then "12" once the ending is cut, and the result is 12.
        var last = documentName.Replace('\\', '/').Split('/')[^1];
        if (last.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            last = last[..^5];
        // The length test is needed because All is true for an empty string. "Level12" gives null
        // for its letters, and "99999999999" gives null because it does not fit an int; "007"
        // gives 7.
        return last.Length > 0 && last.All(char.IsAsciiDigit) && int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n : null;
    }

    /// <summary>
    /// Counts of what the level places at start, filled cell by cell by CheckCell and then only
    /// read. A key that is absent means a count of 0, which is why readers use GetValueOrDefault.
    /// </summary>
    private sealed class Census
    {
        /// <summary>
        /// Cells that are not holes. Null entries and unbreakable blocks count too, so this is not
        /// the number of cells that can hold a candy.
        /// </summary>
        public int playableCells;
        /// <summary>
        /// Layers that can be cleared, by kind. The numbers may add up to more than the cells,
        /// since a Syrup2 cell adds to both syrup kinds.
        /// </summary>
        public readonly Dictionary<ElementType, int> clearableElements = new();
        public readonly Dictionary<SpecialBlockType, int> blocks = new();
        public readonly Dictionary<CollectableType, int> fruit = new();
        /// <summary>
        /// Candies of a set colour, with striped and wrapped ones counted under their colour.
        /// Random candies are left out, since their colour is not known before play.
        /// </summary>
        public readonly Dictionary<CandyColor, int> fixedCandies = new();
    }

    private static void CheckCell(Level level, int i, Census census, Action<string, string> error, Action<string, string> warning)
    {
        var cell = level.tiles[i];
        var place = $"tiles[{i}]";
        // A null item acts as a plain cell without a layer, so it is part of the board but adds
        // nothing else to the census.
        if (cell is null)
        {
            census.playableCells++;
            return;
        }
        if (!Enum.IsDefined(cell.elementType))
            error(place + ".elementType", $"{(int)cell.elementType} is not an ElementType");
        // Returns before any counting: a layer on a hole must not help to satisfy a goal, so it is
        // left out of clearableElements and only draws a warning.
        if (cell is HoleTile)
        {
            if (cell.elementType != ElementType.None)
                warning(place + ".elementType", $"a hole with {cell.elementType}: the layer shows but can never be cleared");
            return;
        }
        census.playableCells++;
        // Stays true for all cells but those under an unbreakable block, whose layer must not
        // count towards an element goal.
        var layerClearable = true;
        switch (cell)
        {
            // The cast from CandyType to CandyColor goes by number, so the coloured members of
            // both enums must keep the same values. RandomCandy has no colour and is skipped
            // before the cast.
            case CandyTile candy:
                if (!Enum.IsDefined(candy.type))
                    error(place + ".type", $"{(int)candy.type} is not a CandyType");
                else if (candy.type != CandyType.RandomCandy)
                    Count(census.fixedCandies, (CandyColor)(int)candy.type);
                break;
            // Where ColorOf gives null, as for a candy without a colour of its own, nothing is
            // counted and nothing is reported.
            case SpecialCandyTile special:
                if ((int)special.type < 0)
                    error(place + ".type", $"{(int)special.type} is not a SpecialCandyType");
                else if (SpecialCandyTypes.ColorOf(special.type) is { } color)
                    Count(census.fixedCandies, color);
                break;
            case SpecialBlockTile block:
                if (!Enum.IsDefined(block.type))
                    error(place + ".type", $"{(int)block.type} is not a SpecialBlockType");
                else
                    Count(census.blocks, block.type);
                // The block itself is still counted above; only the layer beneath it is ruled out.
                if (block.type == SpecialBlockType.Unbreakable)
                {
                    layerClearable = false;
                    if (cell.elementType != ElementType.None)
                        warning(place + ".elementType", $"{cell.elementType} under an unbreakable block can never be cleared");
                }
                break;
            case CollectableTile fruit:
                if (!Enum.IsDefined(fruit.type))
                    error(place + ".type", $"{(int)fruit.type} is not a CollectableType");
                else
                    Count(census.fruit, fruit.type);
                break;
        }
        // With 3 cells of Syrup2 and 2 of Syrup1 the counts become Syrup2 = 3 and Syrup1 = 5,
        // because a double layer passes through the single state while it is cleared. An undefined
        // elementType matches none of these kinds and is not counted.
        if (layerClearable && cell.elementType is ElementType.Honey or ElementType.Ice or ElementType.Syrup1 or ElementType.Syrup2)
        {
            Count(census.clearableElements, cell.elementType);
            if (cell.elementType == ElementType.Syrup2)
                Count(census.clearableElements, ElementType.Syrup1); // a double layer is counted again as single
        }
    }

    private static void CheckGoal(Level level, int i, Census census, Action<string, string> error, Action<string, string> warning)
    {
        // Works in two stages. Goals without an amount are settled in the first switch and return;
        // the others have their amount checked, then are compared with the census by kind. An
        // error is kept for a goal that cannot be met, and a warning for one that is met at once
        // or is hard to meet.
        var goal = level.goals[i];
        var place = $"goals[{i}]";
        switch (goal)
        {
            case null:
                error(place, "is null; every goal needs a kind");
                return;
            // The comparison with score3 is skipped when score3 is 0 or less, as that already has
            // an error of its own and would make nearly any goal look too high.
            case ReachScoreGoal score:
                if (score.score <= 0)
                    warning(place, "a score goal of 0 or less is complete from the start");
                else if (level.score3 > 0 && score.score > level.score3)
                    warning(place, $"asks for {score.score} points, more than the three-star score {level.score3}");
                return;
            // Zero chocolate is only a warning here, since nothing is left to destroy and the goal
            // can complete. A CollectSpecialBlockGoal for chocolate on the same board is an error,
            // because its amount can never be reached.
            case DestroyAllChocolateGoal chocolate:
                if (chocolate.completed)
                    warning(place, "completed is true: the goal is complete from the start");
                else if (census.blocks.GetValueOrDefault(SpecialBlockType.Chocolate) == 0)
                    warning(place, "there is no chocolate on the board: the goal completes at the first match");
                return;
        }

        // A new goal kind with an amount needs an arm here as well as a case in the last switch;
        // without the arm its amount reads as 0 and the check ends with the warning below.
        var amount = goal switch
        {
            CollectCandyGoal g => g.amount,
            CollectElementGoal g => g.amount,
            CollectSpecialBlockGoal g => g.amount,
            CollectCollectableGoal g => g.amount,
            _ => 0,
        };
        // Returning here keeps the supply checks to amounts of 1 or more. One effect is that the
        // type of such a goal is not checked.
        if (amount <= 0)
        {
            warning(place, $"an amount of {amount} is complete from the start");
            return;
        }
        if (amount > DocumentLimits.MaxGoalAmount)
        {
            error(place + ".amount", $"is {amount}; a goal asks for at most {DocumentLimits.MaxGoalAmount}");
            return;
        }

        switch (goal)
        {
            // A colour in availableColors keeps coming with the refills, so its supply has no end
            // and any amount passes. Another colour has only the placed candies: with 4 placed, a
            // goal of 4 passes and a goal of 5 is an error.
            case CollectCandyGoal candy:
                if (!Enum.IsDefined(candy.candyType))
                    error(place + ".candyType", $"{(int)candy.candyType} is not a CandyColor");
                else if (!level.availableColors.Contains(candy.candyType))
                {
                    var placed = census.fixedCandies.GetValueOrDefault(candy.candyType);
                    if (placed < amount)
                        error(place, $"{candy.candyType} is not among availableColors and only {placed} are placed: {amount} can never be collected");
                }
                break;
            case CollectElementGoal element:
                if (!Enum.IsDefined(element.elementType))
                    error(place + ".elementType", $"{(int)element.elementType} is not an ElementType");
                else if (element.elementType == ElementType.None)
                    error(place, "None is never collected");
                else
                {
                    // Syrup1 includes the double layers: on a board with 3 Syrup2 and 1 Syrup1 a
                    // goal of 4 Syrup1 passes, and one of 5 is an error.
                    var available = census.clearableElements.GetValueOrDefault(element.elementType);
                    if (available < amount)
                        error(place, $"only {available} {element.elementType} can be cleared on this board, the goal asks for {amount}");
                }
                break;
            case CollectSpecialBlockGoal block:
                // Chocolate spreads, so a single piece may serve any amount and only 0 is an
                // error. Marshmallow does not grow, so the placed number is the most that can be
                // collected. The lookup is harmless for an undefined type, which just gives 0.
                var blocks = census.blocks.GetValueOrDefault(block.specialBlockType);
                if (!Enum.IsDefined(block.specialBlockType))
                    error(place + ".specialBlockType", $"{(int)block.specialBlockType} is not a SpecialBlockType");
                else if (block.specialBlockType == SpecialBlockType.Unbreakable)
                    error(place, "unbreakable blocks are never destroyed");
                else if (block.specialBlockType == SpecialBlockType.Chocolate && blocks == 0)
                    error(place, "there is no chocolate on the board to destroy or to spread");
                else if (block.specialBlockType == SpecialBlockType.Marshmallow && blocks < amount)
                    error(place, $"only {blocks} Marshmallow are placed, the goal asks for {amount}");
                break;
            // Never an error for a shortage, because fruit can also come with refills. With
            // collectableChance 0 a draw of 0 still succeeds, which is the 1 in 100 the message
            // speaks of; with a chance above 0 no shortage is reported.
            case CollectCollectableGoal fruit:
                if (!Enum.IsDefined(fruit.collectableType))
                    error(place + ".collectableType", $"{(int)fruit.collectableType} is not a CollectableType");
                else if (census.fruit.GetValueOrDefault(fruit.collectableType) < amount && level.collectableChance <= 0)
                    warning(place, $"fewer than {amount} {fruit.collectableType} are placed and collectableChance is 0: the rest appear in about 1 of 100 refills");
                break;
        }
    }

    /// <summary>Whether three cells in a line, or a square, could ever hold candies at once.</summary>
    private static bool AMatchFits(Level level)
    {
        // GetCell gives null outside the grid as well as for a null entry, and null passes the
        // pattern test. The bounds test is therefore needed, or cells beyond the right and bottom
        // edges would count as free. Marshmallow and chocolate count as free, since they can be
        // removed.
        bool Free(int x, int y) => level.GetCell(x, y) is not (HoleTile or SpecialBlockTile { type: SpecialBlockType.Unbreakable })
                                   && x < level.width && y < level.height;
        for (var y = 0; y < level.height; y++)
        {
            for (var x = 0; x < level.width; x++)
            {
                if (!Free(x, y))
                    continue;
                // Takes (x, y) as the left, top or upper left cell of the shape. As the loops
                // visit each cell, looking only right and down still finds each line and square. A
                // 2 x 2 board matches by its square alone.
                if ((Free(x + 1, y) && Free(x + 2, y)) || (Free(x, y + 1) && Free(x, y + 2))
                    || (Free(x + 1, y) && Free(x, y + 1) && Free(x + 1, y + 1)))
                    return true;
            }
        }
        return false;
    }

    /// <summary>A blocker in the top row stops its column from ever being refilled from above.</summary>
    private static void CheckTopRow(Level level, Action<string, string> warning)
    {
        for (var x = 0; x < level.width; x++)
        {
            // The list runs row by row, so the first width items are the top row and index x is
            // column x. Unbreakable blocks are reported here too, although they never go.
            if (level.tiles[x] is SpecialBlockTile block)
                warning($"tiles[{x}]", $"{DocumentSchema.WithArticle(block.type.ToString())} in the top row: column {x} is refilled from above only once it is gone");
        }
    }

    /// <summary>
    /// Cells that no refill can ever reach once emptied: unbreakable blocks (which never go)
    /// stand above them in their column and shut off both upper diagonals.
    /// </summary>
    private static void CheckRefill(Level level, Action<string, string> warning)
    {
        // A null cell does not match the pattern, so it counts as an ordinary cell that can be
        // refilled.
        bool IsUnbreakable(LevelTile? cell) => cell is SpecialBlockTile { type: SpecialBlockType.Unbreakable };
        // Holds, for the cells visited so far, whether a refill can arrive there. Entries of holes
        // and unbreakable blocks stay false, so nothing is passed on through them.
        var reachable = new bool[level.width * level.height];
        // One pass, top down: a column stays shut below its first unbreakable block.
        var shutColumn = new bool[level.width];
        // Rows must be taken from the top down, because each cell reads the finished results of
        // the row above. The order within a row does not matter.
        for (var y = 0; y < level.height; y++)
        {
            for (var x = 0; x < level.width; x++)
            {
                var cell = level.GetCell(x, y);
                if (IsUnbreakable(cell))
                    shutColumn[x] = true;
                // A hole is skipped but does not shut its column: cells below it are still counted
                // as refilled from above. Only an unbreakable block sets shutColumn.
                if (cell is HoleTile || IsUnbreakable(cell))
                    continue;
                // Say the top row is unbreakable, unbreakable, candy. Cell (0, 1) is shut and its
                // only upper diagonal, (1, 0), is a block, so it is reported. Cell (1, 1) is shut
                // too but opens through (2, 0), and an ordinary cell at (0, 2) then opens through
                // (1, 1).
                var open = !shutColumn[x];
                open |= y > 0 && ((x > 0 && reachable[x - 1 + (y - 1) * level.width])
                    || (x + 1 < level.width && reachable[x + 1 + (y - 1) * level.width]));
                reachable[x + y * level.width] = open;
                if (!open)
                    warning($"tiles[{x + y * level.width}]", $"cell ({x}, {y}) is never refilled once emptied: unbreakable blocks shut it off from above");
            }
        }
    }

    /// <summary>Fixed candies that line up at start, alone or with random candies.</summary>
    private static void CheckStartLines(Level level, Action<string, string> warning)
    {
        for (var y = 0; y < level.height; y++)
        {
            for (var x = 0; x < level.width; x++)
            {
                // Each cell is tried as the first of three, to the right and then downwards.
                // Overlapping triples are reported one by one, so a row of four equal fixed
                // candies gives two warnings.
                CheckTriple(level, x, y, 1, 0, warning);
                CheckTriple(level, x, y, 0, 1, warning);
            }
        }
    }

    private static void CheckTriple(Level level, int x, int y, int dx, int dy, Action<string, string> warning)
    {
        // Ends where the third cell would lie outside. On a board 9 wide the last row triple
        // starts at x = 6, since 6 + 2 = 8 is the last column.
        if (x + 2 * dx >= level.width || y + 2 * dy >= level.height)
            return;
        // After the loop each of the three places has either a colour or the random mark, since
        // any other cell ends the method.
        var colors = new CandyColor?[3];
        var random = new bool[3];
        for (var k = 0; k < 3; k++)
        {
            var cell = level.GetCell(x + k * dx, y + k * dy);
            switch (cell)
            {
                case CandyTile { type: CandyType.RandomCandy }:
                    random[k] = true;
                    break;
                // The range keeps undefined values away from the cast; they fall to the default
                // case, as do null cells, blockers, fruit, holes and special candies without a
                // colour.
                case CandyTile { type: >= CandyType.BlueCandy and < CandyType.RandomCandy } candy:
                    colors[k] = (CandyColor)(int)candy.type;
                    break;
                case SpecialCandyTile special when SpecialCandyTypes.ColorOf(special.type) is { } color:
                    colors[k] = color;
                    break;
                default:
                    return;
            }
        }
        var fixedColors = colors.Where(c => c is not null).Distinct().ToList();
        var fixedCount = colors.Count(c => c is not null);
        // Fewer than two fixed candies leave the line to chance, and two different colours rule it
        // out. From here on there is one colour, on two or three cells.
        if (fixedCount < 2 || fixedColors.Count != 1)
            return;
        var place = $"tiles[{x + y * level.width}]";
        var direction = dx == 1 ? "row" : "column";
        // With two fixed candies the third is random. Blue, random, Blue and random, Blue, Blue
        // both get the second warning; Blue, Blue, random gets none.
        if (fixedCount == 3)
            warning(place, $"three {fixedColors[0]} candies in a {direction} form a line at start");
        else if (!random[2]) // a random last cell is kept off the colour of the two before it
            warning(place, $"two fixed {fixedColors[0]} candies in a {direction} may line up with a random candy at start");
    }

    /// <summary>
    /// A missing key starts from 0, so the first call for a key stores 1.
    /// </summary>
    private static void Count<T>(Dictionary<T, int> map, T key) where T : notnull => map[key] = map.GetValueOrDefault(key) + 1;
}

/// <summary>Checks of the game configuration beyond reading.</summary>
public static class GameConfigurationValidator
{
    /// <summary>
    /// As indexes start at 0, this is also the index of the first entry that is never given, which
    /// the warning in Validate names as its place.
    /// </summary>
    public const int DailyBonusDays = 7;
    public const int SpinWheelSegments = 8;

    public static List<ValidationMessage> Validate(GameConfiguration config)
    {
        var messages = new List<ValidationMessage>();
        void Error(string place, string text) => messages.Add(new(ValidationSeverity.Error, place, text));
        void Warning(string place, string text) => messages.Add(new(ValidationSeverity.Warning, place, text));

        if (config.maxLives <= 0)
            Error("maxLives", "must be above 0");
        else if (config.maxLives > DocumentLimits.MaxLives)
            Error("maxLives", $"is {config.maxLives}; at most {DocumentLimits.MaxLives}");
        // These only report an overlong list; the loops further down still go through all of its
        // entries.
        CheckLength(config.scoreOverrides.Count, "scoreOverrides", Error);
        CheckLength(config.resolutionOverrides.Count, "resolutionOverrides", Error);
        CheckLength(config.iapItems.Count, "iapItems", Error);
        CheckLength(config.dailyBonus.Count, "dailyBonus", Error);
        CheckLength(config.spinWheelItems.Count, "spinWheelItems", Error);
        if (config.timeToNextLife <= 0)
            Error("timeToNextLife", "must be above 0 seconds");
        if (config.defaultTileScore <= 0)
            Warning("defaultTileScore", "tiles without an override score nothing");
        // Written as a negated condition so that NaN is rejected along with 0, negative numbers
        // and infinities: NaN > 0 is false.
        if (!(config.defaultZoomLevel > 0 && float.IsFinite(config.defaultZoomLevel)))
            Error("defaultZoomLevel", $"must be a number above 0, not {Number(config.defaultZoomLevel)} (the board camera would collapse)");
        // Only NaN and infinities are refused. A value outside 0 to 1 passes without a finding.
        if (!float.IsFinite(config.defaultCanvasScalingMatch))
            Error("defaultCanvasScalingMatch", $"must be a number (0 follows the screen width, 1 its height), not {Number(config.defaultCanvasScalingMatch)}");
        if (config.numExtraMoves <= 0)
            Warning("numExtraMoves", "the continue offer of move levels gives no moves");
        if (config.numExtraTime <= 0)
            Warning("numExtraTime", "the continue offer of timed levels gives no time");

        for (var i = 0; i < config.scoreOverrides.Count; i++)
        {
            // The guards pick out only the faulty entries; a valid override matches no case and
            // adds nothing. The null case keeps an empty entry from passing in silence.
            switch (config.scoreOverrides[i])
            {
                case null:
                    Error($"scoreOverrides[{i}]", "is null");
                    break;
                case TileScore t when !Enum.IsDefined(t.type):
                    Error($"scoreOverrides[{i}].type", $"{(int)t.type} is not a TileScoreType");
                    break;
                case ElementScore e when !Enum.IsDefined(e.type):
                    Error($"scoreOverrides[{i}].type", $"{(int)e.type} is not an ElementType");
                    break;
            }
        }
        CheckBoosterMap(config.ingameBoosterAmount, "ingameBoosterAmount", Error);
        CheckBoosterMap(config.ingameBoosterCost, "ingameBoosterCost", Error);
        for (var i = 0; i < config.resolutionOverrides.Count; i++)
        {
            // The chain stops at the first finding for an entry, so a bad zoomLevel hides a bad
            // canvasScalingMatch until it is corrected. The null test must come first, as the
            // later ones read the item's fields.
            var item = config.resolutionOverrides[i];
            if (item is null)
                Error($"resolutionOverrides[{i}]", "is null");
            else if (!(item.zoomLevel > 0 && float.IsFinite(item.zoomLevel)))
                Error($"resolutionOverrides[{i}].zoomLevel", $"must be a number above 0, not {Number(item.zoomLevel)}");
            else if (!float.IsFinite(item.canvasScalingMatch))
                Error($"resolutionOverrides[{i}].canvasScalingMatch", $"must be a number, not {Number(item.canvasScalingMatch)}");
        }
        for (var i = 0; i < config.iapItems.Count; i++)
        {
            // Each item is compared only with those before it, so of two equal identifiers the
            // later one is reported. Earlier null entries are stepped over by the ?. operator and
            // cannot equal a storeId that is not empty.
            var item = config.iapItems[i];
            if (item is null)
                Error($"iapItems[{i}]", "is null");
            else if (string.IsNullOrEmpty(item.storeId))
                Error($"iapItems[{i}].storeId", "needs the purchase service's product identifier");
            else if (config.iapItems.Take(i).Any(other => other?.storeId == item.storeId))
                Error($"iapItems[{i}].storeId", $"\"{item.storeId}\" is sold twice");
        }
        // The two lists have different item types, so both are turned into lists of object to
        // share one check. Null entries survive the cast and are reported there.
        CheckPrizes(config.dailyBonus.Cast<object?>().ToList(), "dailyBonus", Error);
        CheckPrizes(config.spinWheelItems.Cast<object?>().ToList(), "spinWheelItems", Error);
        // the lists cannot be shortened, but longer ones are never used past these counts
        if (config.dailyBonus.Count > DailyBonusDays)
            Warning($"dailyBonus[{DailyBonusDays}]", $"the daily bonus runs over {DailyBonusDays} days; days after the seventh are never given");
        // Only a warning, because the surplus prizes do no harm. A list of exactly 8 fills indexes
        // 0 to 7 and passes.
        if (config.spinWheelItems.Count > SpinWheelSegments)
            Warning($"spinWheelItems[{SpinWheelSegments}]", $"the wheel has {SpinWheelSegments} segments; prizes after the eighth are never won");
        // Both prices share one finding placed at spinWheelCost, even when only the increment is
        // negative. Prices of 0 pass.
        if (config.spinWheelCost < 0 || config.spinWheelCostIncrement < 0)
            Error("spinWheelCost", "prices must not be negative");
        return messages;
    }

    private static void CheckLength(int count, string place, Action<string, string> error)
    {
        if (count > DocumentLimits.MaxConfigurationList)
            error(place, $"holds {count} entries; at most {DocumentLimits.MaxConfigurationList}");
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in the messages, so 0.5 does not turn into 0,5
    /// under some system languages.
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static void CheckBoosterMap(Dictionary<BoosterType, int> map, string place, Action<string, string> error)
    {
        // Each booster must have an entry, even if its number is 0. Missing ones are reported
        // singly here, while the level check joins them into one message.
        foreach (var booster in Enum.GetValues<BoosterType>())
        {
            if (!map.ContainsKey(booster))
                error(place, "misses " + booster);
        }
        // Goes over the entries that are present, so a missing booster is not reported a second
        // time. The place names the key, as in "ingameBoosterCost." followed by the booster.
        foreach (var (booster, value) in map)
        {
            if (value < 0)
                error(place + "." + booster, "must not be negative");
        }
    }

    private static void CheckPrizes(List<object?> items, string place, Action<string, string> error)
    {
        for (var i = 0; i < items.Count; i++)
        {
            // Brings both prize kinds to one pair of type and amount. A null entry matches neither
            // pattern and takes the last arm, so a null type below marks a null entry; the cast
            // there makes the type of the pair nullable.
            var (type, amount) = items[i] switch
            {
                DailyBonusItem d => (d.type, d.amount),
                SpinWheelItem s => (s.type, s.amount),
                _ => ((DailyBonusType?)null, 0),
            };
            // One finding at most for each prize, with the null test first because type.Value
            // would throw without a value.
            if (type is null)
                error($"{place}[{i}]", "is null");
            else if (!Enum.IsDefined(type.Value))
                error($"{place}[{i}].type", $"{(int)type.Value} is not a DailyBonusType");
            else if (amount <= 0)
                error($"{place}[{i}].amount", "must be above 0");
        }
    }
}
