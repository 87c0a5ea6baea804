/*
 * Holds the texts and small animated pictures of the game's helps, and decides which of them a
 * level needs. BuildAll runs once, when the static All field is initialised, and calls one scene
 * method per picture; each of these queues timed steps on a HelpSceneBuilder and builds the
 * result. ForLevel scans a level and returns short names, SpecialTopic maps a tile to one and
 * BoosterTopic maps a booster to one; Get then turns a name into its topic. The scenes share a
 * grid where x grows to the right and y grows upwards, and times set by hand so that each effect
 * follows its cause.
 */
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Help;

/// <summary>One thing the game explains the first time: its short name (the key's end), title, text and picture.</summary>
public sealed record HelpTopic(string Name, string Title, string Text, HelpScene Picture);

/// <summary>Every help the game gives, and which of them a level's document calls for.</summary>
public static class HelpTopics
{
    /// <summary>
    /// This name has no entry in All, because the first level's hand teaches it. IsTopic accepts
    /// it, but Get throws a KeyNotFoundException for it.
    /// </summary>
    public const string Swap = "swap";
    public const string Holes = "holes";
    public const string Honey = "honey";
    public const string Ice = "ice";
    public const string Syrup = "syrup";
    public const string Marshmallow = "marshmallow";
    public const string Unbreakable = "unbreakable";
    public const string Chocolate = "chocolate";
    public const string Fruit = "fruit";
    public const string Time = "time";
    /// <summary>
    /// ForLevel gives this general help for a board that starts with special candies. The three
    /// names below it come from SpecialTopic, one for each kind of candy.
    /// </summary>
    public const string Specials = "specials";
    public const string Striped = "striped";
    public const string Wrapped = "wrapped";
    /// <summary>
    /// Inside this class the plain name ColorBomb means this string, so SpecialTopic has to write
    /// the tile type with its full namespace. The booster's help uses "colorbomb_booster", since
    /// both are keys of the same dictionary.
    /// </summary>
    public const string ColorBomb = "colorbomb";

    private const string Red = "Game/RedCandy", Blue = "Game/BlueCandy", Green = "Game/GreenCandy", Yellow = "Game/YellowCandy";

    /// <summary>The short name of a booster's help.</summary>
    public static string BoosterTopic(BoosterType type) => type switch
    {
        BoosterType.Lollipop => "hammer",
        BoosterType.Bomb => "bomb",
        BoosterType.Switch => "switch",
        _ => "colorbomb_booster",
    };

    /// <summary>
    /// BuildAll uses only constants and static methods, so it can run from this initialiser. Static
    /// fields are initialised in the order they are written, so a non-constant one that BuildAll
    /// came to need would have to stand above this line.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, HelpTopic> All = BuildAll();

    public static HelpTopic Get(string name) => All[name];

    /// <summary>Whether a short name is one of the game's helps (the first level's hand included).</summary>
    public static bool IsTopic(string name) => name == Swap || All.ContainsKey(name);

    /// <summary>
    /// The helps a level brings, in the order they are shown, read from what its document holds. The first
    /// level's help is the hand showing a move, not a popup, so it is not among them.
    /// </summary>
    public static List<string> ForLevel(Level level)
    {
        // Fruit can be called for in three ways: a chance above zero here, a fruit already on the
        // board, or a goal to collect it. Any one of them is enough.
        bool holes = false, honey = false, ice = false, syrup = false, marshmallow = false, unbreakable = false,
            chocolate = false, fruit = level.collectableChance > 0, specials = false;
        foreach (var cell in level.tiles)
        {
            // A null cell matches no case in either switch, so it adds nothing.
            switch (cell)
            {
                case HoleTile: holes = true; break;
                case SpecialBlockTile { type: SpecialBlockType.Marshmallow }: marshmallow = true; break;
                case SpecialBlockTile { type: SpecialBlockType.Unbreakable }: unbreakable = true; break;
                case SpecialBlockTile { type: SpecialBlockType.Chocolate }: chocolate = true; break;
                case CollectableTile: fruit = true; break;
                case SpecialCandyTile: specials = true; break;
            }
            // The element is read apart from the tile's kind because one cell can count for both:
            // a special candy under ice sets specials here above and ice here below.
            switch (cell?.elementType)
            {
                case ElementType.Honey: honey = true; break;
                case ElementType.Ice: ice = true; break;
                case ElementType.Syrup1 or ElementType.Syrup2: syrup = true; break;
            }
        }
        foreach (var goal in level.goals)
            if (goal is CollectCollectableGoal) fruit = true;
        // The order of the AddIf calls is the order of the helps, whatever the order of the tiles.
        // A timed level with ice and holes gives holes, ice, time.
        var topics = new List<string>();
        void AddIf(bool present, string name) { if (present) topics.Add(name); }
        AddIf(holes, Holes);
        AddIf(honey, Honey);
        AddIf(ice, Ice);
        AddIf(syrup, Syrup);
        AddIf(marshmallow, Marshmallow);
        AddIf(unbreakable, Unbreakable);
        AddIf(chocolate, Chocolate);
        AddIf(fruit, Fruit);
        AddIf(level.limitType == LimitType.Time, Time);
        AddIf(specials, Specials);
        return topics;
    }

    /// <summary>The special candy a tile is, as the name of its help; null for any other tile.</summary>
    public static string? SpecialTopic(Tile tile) => tile switch
    {
        StripedCandy => Striped,
        WrappedCandy => Wrapped,
        Kettleburn.Game.Common.ColorBomb => ColorBomb,
        _ => null,
    };

    /// <summary>
    /// Add uses the name both as the key and as the topic's own Name, so the two can't differ. A
    /// name used twice makes Dictionary.Add throw, which fails the initialisation of the whole
    /// class.
    /// </summary>
    private static Dictionary<string, HelpTopic> BuildAll()
    {
        var t = new Dictionary<string, HelpTopic>(StringComparer.Ordinal);
        void Add(string name, string title, string text, HelpScene picture) => t.Add(name, new HelpTopic(name, title, text, picture));

        Add(Holes, "Gaps", "Some boards have gaps. Candies fall straight past them.", HolesScene());
        Add(Honey, "Honey", "Match the candy lying on the honey to clear the honey.", LayerScene("Game/Honey", null));
        Add(Ice, "Ice", "Ice holds a candy in place. Match that candy to break the ice.", IceScene());
        Add(Syrup, "Syrup", "Match the candy on the syrup to clear it. Thick syrup takes two matches.", LayerScene("Game/Syrup2", "Game/Syrup1"));
        Add(Marshmallow, "Marshmallow", "Make a match next to a marshmallow to clear it.", BlockerScene("Game/Marshmallow", breaks: true));
        Add(Unbreakable, "Hard blocks", "These blocks can't be cleared. Make your matches around them.", BlockerScene("Game/Unbreakable", breaks: false));
        Add(Chocolate, "Chocolate", "Chocolate grows after every move that clears none of it. Match next to it to clear it.", ChocolateScene());
        Add(Fruit, "Fruit", "Bring the fruit down to the bottom row to collect it.", FruitScene());
        Add(Time, "Beat the clock", "This level has a clock instead of moves. Reach the goals before the time runs out.", ClockScene());
        Add(Specials, "Special candies", "Match four in a row for a striped candy, five in a T or L for a wrapped candy, five in a row for a color bomb.", SpecialsScene());
        Add(Striped, "Striped candy", "You made a striped candy! Match it to clear a whole line.", StripedScene());
        Add(Wrapped, "Wrapped candy", "You made a wrapped candy! Match it to blow up the candies around it.", WrappedScene());
        Add(ColorBomb, "Color bomb", "You made a color bomb! Swap it with a candy to clear every candy of that color.", ColorBombScene());
        Add(BoosterTopic(BoosterType.Lollipop), "Hammer", "Tap any candy to smash it.", BoosterScene("Ui/BoosterLollipop", area: false));
        Add(BoosterTopic(BoosterType.Bomb), "Bomb", "Tap a candy to blow up the candies around it.", BoosterScene("Ui/BoosterBomb", area: true));
        Add(BoosterTopic(BoosterType.Switch), "Switch", "Drag a candy onto its neighbour to swap them, match or not.", SwitchScene());
        Add(BoosterTopic(BoosterType.ColorBomb), "Color bomb", "Tap a candy to turn it into a color bomb.", ColorBombBoosterScene());
        return t;
    }

    // A red line made by moving the red at (0, -1) up into the middle of the row.
    private static HelpSceneBuilder RedRowSwap(HelpSceneBuilder b) =>
        b.Actor(Red, -1, 0).Pop(1.2f).Done()
         .Actor(Red, 1, 0).Pop(1.2f).Done()
         .Swap(Red, 0, -1, Blue, 0, 0, 0.7f, popAAt: 1.2f);

    /// <summary>
    /// The layer lies under the middle cell, where RedRowSwap completes its line. The reds pop at
    /// 1.2 and the layer answers at 1.25: it pops when there is no thinner picture, as for honey,
    /// or else changes into it, as thick syrup does.
    /// </summary>
    private static HelpScene LayerScene(string layer, string? thinner)
    {
        var b = new HelpSceneBuilder().Cells(-1, 1, -1, 0);
        var steps = b.Actor(layer, 0, 0);
        if (thinner is null) steps.Pop(1.25f);
        else steps.Becomes(1.25f, thinner);
        steps.Done();
        return RedRowSwap(b).Build();
    }

    /// <summary>
    /// The iced red must stay where it is, so this scene can't use RedRowSwap, which moves a red
    /// into the middle. The red at (1, -1) moves up into the right end of the row instead, and the
    /// ice at (0, 0) breaks just after the line pops.
    /// </summary>
    private static HelpScene IceScene()
    {
        var b = new HelpSceneBuilder().Cells(-1, 1, -1, 0);
        b.Actor(Red, -1, 0).Pop(1.2f).Done()
         .Actor(Red, 0, 0).Pop(1.2f).Done()
         .Swap(Red, 1, -1, Blue, 1, 0, 0.7f, popAAt: 1.2f)
         .Actor("Game/Ice", 0, 0).Pop(1.25f).Done();
        return b.Build();
    }

    /// <summary>
    /// The middle cell gets no candy. The bottom row pops at 0.8 and the rest falls at 1.1; the
    /// green at (0, 1) drops two rows past the gap, with 0.6 given for the longer way. By 1.7 the
    /// top row is empty, and Refill starts after that.
    /// </summary>
    private static HelpScene HolesScene()
    {
        var b = new HelpSceneBuilder(3.4f).Cells(-1, 1, -1, 1, (0, 0));
        b.Actor(Red, -1, -1).Pop(0.8f).Done()
         .Actor(Red, 0, -1).Pop(0.8f).Done()
         .Actor(Red, 1, -1).Pop(0.8f).Done()
         .Actor(Blue, -1, 0).Move(1.1f, -1, -1).Done()
         .Actor(Green, -1, 1).Move(1.1f, -1, 0).Done()
         .Actor(Yellow, 1, 0).Move(1.1f, 1, -1).Done()
         .Actor(Blue, 1, 1).Move(1.1f, 1, 0).Done()
         .Actor(Green, 0, 1).Move(1.1f, 0, -1, 0.6f).Done();
        Refill(b, 1.8f, (-1, 1), (0, 1), (1, 1));
        return b.Build();
    }

    /// <summary>New candies dropping into the cells a match emptied.</summary>
    private static void Refill(HelpSceneBuilder b, float at, params (int x, int y)[] cells)
    {
        // The colours repeat after the fourth cell, and each call begins again with yellow.
        string[] colours = [Yellow, Blue, Green, "Game/PurpleCandy"];
        var i = 0;
        // The index goes up before the Show time is worked out, so the first candy already waits
        // one step of 0.08. With a start of 1.8, three cells appear at 1.88, 1.96 and 2.04.
        foreach (var (x, y) in cells)
            b.Actor(colours[i++ % colours.Length], x, y).Hidden().Show(at + 0.08f * i).Done();
    }

    /// <summary>
    /// The block sits right above the middle of the row where the red line forms, so the match is
    /// made next to it. At 1.25, just after the reds pop, it either pops or only wobbles. The green
    /// and yellow beside it don't change.
    /// </summary>
    private static HelpScene BlockerScene(string block, bool breaks)
    {
        var b = new HelpSceneBuilder().Cells(-1, 1, -1, 1);
        var steps = b.Actor(block, 0, 1);
        if (breaks) steps.Pop(1.25f); else steps.Wobble(1.25f);
        steps.Done();
        b.Actor(Green, -1, 1).Done().Actor(Yellow, 1, 1).Done();
        return RedRowSwap(b).Build();
    }

    /// <summary>
    /// Growth comes first and clearing second. The green at (0, 1) turns to chocolate at 0.9,
    /// before the swap at 1.6; the reds pop at 2.1 and both chocolates at 2.2, as each then has a
    /// popped red right below it.
    /// </summary>
    private static HelpScene ChocolateScene()
    {
        var b = new HelpSceneBuilder(4.2f).Cells(-1, 1, -1, 1);
        b.Actor("Game/Chocolate", -1, 1).Pop(2.2f).Done()
         .Actor(Green, 0, 1).Becomes(0.9f, "Game/Chocolate").Pop(2.2f).Done()
         .Actor(Yellow, 1, 1).Done()
         .Actor(Red, -1, 0).Pop(2.1f).Done()
         .Actor(Red, 1, 0).Pop(2.1f).Done()
         .Swap(Red, 0, -1, Blue, 0, 0, 1.6f, popAAt: 2.1f);
        return b.Build();
    }

    /// <summary>
    /// Two full rows pop at 0.7 so that the cherry has room to fall. It lands at 1.5, leaves
    /// through the bottom edge from 1.9 and is hidden at 2.3, when that last move ends.
    /// </summary>
    private static HelpScene FruitScene()
    {
        var b = new HelpSceneBuilder(3.6f).Cells(-1, 1, -1, 1);
        foreach (var x in (int[])[-1, 0, 1])
        {
            b.Actor(Red, x, 0).Pop(0.7f).Done();
            b.Actor(Blue, x, -1).Pop(0.7f).Done();
        }
        b.Actor("Game/Cherry", 0, 1).Move(1.0f, 0, -1, 0.5f).Move(1.9f, 0, -1.6f, 0.4f).Hide(2.3f).Done()
         .Actor(Green, -1, 1).Move(1.0f, -1, -1, 0.5f).Done()
         .Actor(Yellow, 1, 1).Move(1.0f, 1, -1, 0.5f).Done();
        // The side columns fill while the cherry rests on the bottom row. The middle column waits
        // for the second call, whose first candy shows at 2.68, after the cherry has gone.
        Refill(b, 1.6f, (-1, 0), (1, 0), (-1, 1), (1, 1));
        Refill(b, 2.6f, (0, 0), (0, 1));
        return b.Build();
    }

    /// <summary>
    /// There is no board here, only a clock face and its hand, which makes one whole turn and so
    /// ends pointing where it began.
    /// </summary>
    private static HelpScene ClockScene()
    {
        var b = new HelpSceneBuilder(4f, 80);
        b.Actor("Help/Clock", 0, 0, 1.6f).Wobble(3.2f).Done()
         .Actor("Help/ClockHand", 0, -0.08f, 1.6f).Turn(0.3f, 3.6f, -360).Done();
        return b.Build();
    }

    private static HelpScene SpecialsScene()
    {
        var b = new HelpSceneBuilder(3.4f, 40);
        // The candies slide together from 0.8 to 1.1, and at 1.1 the one that started on the
        // meeting point becomes the special candy while the others hide.
        void Gather(string candy, string special, (float x, float y)[] cells, (float x, float y) into)
        {
            foreach (var (x, y) in cells)
            {
                var steps = b.Actor(candy, x, y).Move(0.8f, into.x, into.y, 0.3f);  
                // The meeting point must be exactly one of the listed cells. If none is equal to
                // it, all the candies hide and no special candy appears.
                if ((x, y) == into) steps.Becomes(1.1f, special, 1.8f);
                else steps.Hide(1.1f);
                steps.Done();
            }
        }
        Gather(Red, "Game/RedVerticalStripedCandy", [(-4, 1.5f), (-4, 0.5f), (-4, -0.5f), (-4, -1.5f)], (-4, 0.5f));
        Gather(Green, "Game/GreenWrappedCandy", [(-1, 1), (0, 1), (1, 1), (0, 0), (0, -1)], (0, 0));
        Gather(Yellow, "Game/ColorBomb", [(4, 2), (4, 1), (4, 0), (4, -1), (4, -2)], (4, 0));
        return b.Build();
    }

    // The striped candy goes off in a match and takes the rest of its row with it.
    private static HelpScene StripedScene()
    {
        // The striped candy at the left end makes the line of three with the reds, at 1.2. The
        // other two in the row pop 0.12 apart, at 1.32 and 1.44, so the blast seems to run to the
        // right. The row below has no steps of its own, apart from the swap, and shows that only
        // one line is cleared.
        var b = new HelpSceneBuilder(3.4f, 64).Cells(-2, 2, -1, 0);
        b.Actor("Game/RedHorizontalStripedCandy", -2, 0).Pop(1.2f).Done()
         .Actor(Red, -1, 0).Pop(1.2f).Done()
         .Swap(Red, 0, -1, Blue, 0, 0, 0.7f, popAAt: 1.2f)
         .Actor(Green, 1, 0).Pop(1.32f).Done()
         .Actor(Yellow, 2, 0).Pop(1.44f).Done()
         .Actor(Green, -2, -1).Done().Actor(Yellow, -1, -1).Done().Actor(Blue, 1, -1).Done().Actor(Green, 2, -1).Done();
        return b.Build();
    }

    /// <summary>
    /// The wrapped candy wobbles at 0.7 and pops at 1.0, and its neighbours follow at 1.05. The
    /// ring has eight colours for nine cells because the middle one doesn't take a colour from it.
    /// </summary>
    private static HelpScene WrappedScene()
    {
        var b = new HelpSceneBuilder(3.2f, 64).Cells(-1, 1, -1, 1);
        string[] ring = [Blue, Green, Yellow, Red, Green, Blue, Yellow, Red];
        var i = 0;
        for (var y = -1; y <= 1; y++)
            for (var x = -1; x <= 1; x++)
                if (x == 0 && y == 0) b.Actor("Game/OrangeWrappedCandy", 0, 0).Wobble(0.7f).Pop(1.0f).Done();
                else b.Actor(ring[i++], x, y).Pop(1.05f).Done();
        return b.Build();
    }

    private static HelpScene ColorBombScene()
    {
        var b = new HelpSceneBuilder(3.4f, 56).Cells(-2, 2, -1, 1);
        string[] colours = [Red, Blue, Green, Red, Yellow, Green, Red, Yellow, Blue, Red, Green, Blue, Yellow, Red, Blue];
        var i = 0;
        for (var y = -1; y <= 1; y++)
            for (var x = -2; x <= 2; x++)
            {
                // A colour is taken before the two skips, so the list stays in step with the grid:
                // the entry for a cell is (y + 1) * 5 + (x + 2). The middle cell uses up entry 7
                // and its right neighbour entry 8, though the Swap below places the actors there.
                var c = colours[i++];
                if (x == 0 && y == 0) continue;
                if (x == 1 && y == 0) continue;
                var steps = b.Actor(c, x, y);
                // Five reds are left on the board, and they pop at 1.4, a moment after the bomb
                // and the red swapped with it pop at 1.3.
                if (c == Red) steps.Pop(1.4f);
                steps.Done();
            }
        b.Swap("Game/ColorBomb", 0, 0, Red, 1, 0, 0.8f, popAAt: 1.3f, popBAt: 1.3f);
        return b.Build();
    }

    /// <summary>
    /// With area set, all nine candies pop at 1.2; without it, only the middle one does. The
    /// booster's icon appears at 0.4, moves close to the middle and hides at 1.4, so it is still
    /// there when they pop.
    /// </summary>
    private static HelpScene BoosterScene(string icon, bool area)
    {
        var b = BoosterBoard((steps, x, y) => { if (area || (x == 0 && y == 0)) steps.Pop(1.2f); });
        b.Actor(icon, 0.5f, 1.5f, 1.2f).Hidden().Show(0.4f).Move(0.7f, 0.1f, 0.3f).Wobble(1.05f).Hide(1.4f).Done();
        return b.Build();
    }

    /// <summary>
    /// No pop times are given to the swap, since the move makes no match: it leaves green, red,
    /// yellow above blue, blue, yellow. That is the point of this booster.
    /// </summary>
    private static HelpScene SwitchScene()
    {
        var b = new HelpSceneBuilder().Cells(-1, 1, -1, 0);
        b.Actor(Green, -1, 0).Done().Actor(Yellow, 1, 0).Done().Actor(Blue, -1, -1).Done().Actor(Yellow, 1, -1).Done();
        return b.Swap(Red, 0, -1, Blue, 0, 0, 0.8f).Build();
    }

    /// <summary>
    /// The icon hides at 1.1, before the middle candy turns into the color bomb at 1.2, so the two
    /// pictures don't cover each other.
    /// </summary>
    private static HelpScene ColorBombBoosterScene()
    {
        var b = BoosterBoard((steps, x, y) => { if (x == 0 && y == 0) steps.Becomes(1.2f, "Game/ColorBomb"); });
        b.Actor("Ui/BoosterColorBomb", 0.5f, 1.5f, 1.2f).Hidden().Show(0.4f).Move(0.7f, 0.1f, 0.3f).Hide(1.1f).Done();
        return b.Build();
    }

    /// <summary>The three-by-three board the booster helps play on; <paramref name="act"/> adds what each candy does.</summary>
    private static HelpSceneBuilder BoosterBoard(Action<HelpSceneBuilder.ActorSteps, int, int> act)
    {
        var b = new HelpSceneBuilder(3.2f, 64).Cells(-1, 1, -1, 1);
        // The nine colours fill the board row by row from the bottom left, so the fifth, green, is
        // the middle candy that the boosters act on.
        string[] colours = [Blue, Green, Yellow, Red, Green, Blue, Yellow, Red, Blue];
        var i = 0;
        for (var y = -1; y <= 1; y++)
            for (var x = -1; x <= 1; x++)
            {
                var steps = b.Actor(colours[i++], x, y);
                // The callback runs while the actor's steps are still open, and Done is called
                // here afterwards, so a callback should only add steps. One that adds none leaves
                // the candy still.
                act(steps, x, y);
                steps.Done();
            }
        return b;
    }
}
