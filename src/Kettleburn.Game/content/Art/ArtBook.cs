/*
 * Maps sprite names to drawing functions and turns each into a recipe the first time it is asked
 * for. The table is filled once, when the class is first used, and after that it is only read;
 * filling it stores delegates and sizes and draws nothing. Get looks up the entry, runs its
 * delegate on a builder and keeps the result in a concurrent cache, so later calls return the same
 * recipe. The size and pivot look-ups read the table alone and never cause a recipe to be built.
 */
using System.Collections.Concurrent;

namespace Kettleburn.Game.Content;

/// <summary>Size in pixels (at scale 1) and pivot (0..1 of the size, from the top left) of one sprite.</summary>
public readonly record struct SpriteInfo(int WidthPx, int HeightPx, float PivotX = 0.5f, float PivotY = 0.5f);

/// <summary>Every sprite the game draws, by name, as a recipe plus its size and pivot.</summary>
public static class ArtBook
{
    public const int DefaultSize = 96;

    private sealed record Entry(SpriteInfo Info, Action<ArtRecipeBuilder> Draw);

    /// <summary>
    /// Built by the type initializer, so an exception in BuildTable, such as one for a repeated
    /// name, surfaces as a TypeInitializationException at the first use of this class.
    /// </summary>
    private static readonly Dictionary<string, Entry> Entries = BuildTable();
    private static readonly ConcurrentDictionary<string, ArtRecipe> Cache = new();

    public static IReadOnlyCollection<string> Names => Entries.Keys;

    public static bool Has(string name) => Entries.ContainsKey(name);

    /// <summary>
    /// Two threads asking for the same new name at once may both run the factory, though only one
    /// result is kept and returned to both. A draw delegate must therefore give the same picture
    /// each time and leave no side effects behind.
    /// </summary>
    public static ArtRecipe Get(string name) => Cache.GetOrAdd(name, static n =>
    {
        // An unknown name throws here, before anything is cached, so a failed look-up leaves no
        // entry behind.
        var entry = Find(n);
        // The builder works in the box derived from the pixel size, not in the pixel size itself.
        var (w, h) = ArtRecipe.BoxFor(entry.Info.WidthPx, entry.Info.HeightPx);
        var b = new ArtRecipeBuilder(w, h);
        entry.Draw(b);
        return b.Build();
    });

    public static SpriteInfo InfoOf(string name) => Find(name).Info;

    public static (int WidthPx, int HeightPx) SizeOf(string name)
    {
        var info = Find(name).Info;
        return (info.WidthPx, info.HeightPx);
    }

    /// <summary>
    /// Add passes no pivot, so each entry has the default 0.5, 0.5: for the 96 by 32 "Fx/Spark"
    /// that is the point 48, 16.
    /// </summary>
    public static (float X, float Y) PivotOf(string name)
    {
        var info = Find(name).Info;
        return (info.PivotX, info.PivotY);
    }

    private static Entry Find(string name) =>
        Entries.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"No sprite named '{name}'.");

    private static Dictionary<string, Entry> BuildTable()
    {
        // Names match by exact case: "Ui/star" does not find "Ui/Star".
        var t = new Dictionary<string, Entry>(StringComparer.Ordinal);
        // Dictionary.Add throws on a name already present, so a clash stops the table from being
        // built instead of silently replacing a sprite.
        void Add(string name, Action<ArtRecipeBuilder> draw, int w = DefaultSize, int h = DefaultSize) =>
            t.Add(name, new Entry(new SpriteInfo(w, h), draw));

        foreach (var s in CandyArt.Styles)
        {
            Add($"Game/{s.Colour}Candy", b => CandyArt.Candy(b, s));
            Add($"Game/{s.Colour}HorizontalStripedCandy", b => CandyArt.Striped(b, s, horizontal: true));
            Add($"Game/{s.Colour}VerticalStripedCandy", b => CandyArt.Striped(b, s, horizontal: false));
            Add($"Game/{s.Colour}WrappedCandy", b => CandyArt.Wrapped(b, s));
        }
        foreach (var s in CandyArt.HighContrastStyles)
        {
            // The prefix must differ from "Game/", or a colour present in both style lists would
            // clash with the names added above.
            var hc = CandyContrast.Prefix;
            Add($"{hc}{s.Colour}Candy", b => CandyArt.HighContrastCandy(b, s));
            Add($"{hc}{s.Colour}HorizontalStripedCandy", b => CandyArt.Striped(b, s, horizontal: true, CandyArt.HighContrastFinish));
            Add($"{hc}{s.Colour}VerticalStripedCandy", b => CandyArt.Striped(b, s, horizontal: false, CandyArt.HighContrastFinish));
            Add($"{hc}{s.Colour}WrappedCandy", b => CandyArt.Wrapped(b, s, CandyArt.HighContrastFinish.Outline));
        }
        Add("Game/ColorBomb", CandyArt.ColorBomb);

        Add("Game/Honey", BoardArt.Honey);
        Add("Game/Ice", BoardArt.Ice);
        Add("Game/Syrup1", BoardArt.Syrup1);
        Add("Game/Syrup2", BoardArt.Syrup2);
        Add("Game/Marshmallow", BoardArt.Marshmallow);
        Add("Game/Chocolate", BoardArt.Chocolate);
        Add("Game/Unbreakable", BoardArt.Unbreakable);
        Add("Game/Cherry", BoardArt.Cherry);
        Add("Game/Watermelon", BoardArt.Watermelon);
        Add("Game/LightBgTile", BoardArt.LightBgTile);
        Add("Game/DarkBgTile", BoardArt.DarkBgTile);
        Add("Game/Background", BoardArt.Background, 540, 960);

        Add("Fx/Particle", FxArt.Particle, 48, 48);
        Add("Fx/Star", FxArt.Star, 64, 64);
        Add("Fx/Spark", FxArt.Spark, 96, 32);
        Add("Fx/Beam", FxArt.Beam, 96, 96);
        Add("Fx/Ring", FxArt.Ring, 192, 192);
        Add("Fx/Shard", FxArt.Shard, 48, 48);
        Add("Fx/Glow", FxArt.Glow, 128, 128);

        Add("Ui/Panel", UiArt.Panel, 256, 256);
        Add("Ui/Button", UiArt.Button, 256, 96);
        Add("Ui/ButtonGreen", UiArt.GreenButton, 256, 96);
        Add("Ui/ButtonRed", UiArt.RedButton, 256, 96);
        Add("Ui/ButtonGrey", UiArt.GreyButton, 256, 96);
        Add("Ui/Row", StoreArt.Row, 256, 96);
        Add("Ui/Star", UiArt.Star);
        Add("Ui/StarEmpty", UiArt.StarEmpty);
        Add("Ui/Heart", UiArt.Heart);
        Add("Ui/Coin", UiArt.Coin);
        Add("Ui/HeartEmpty", StoreArt.HeartEmpty);
        for (var i = 0; i < StoreArt.PileSizes.Length; i++)
        {
            // The lambda runs long after the loop has ended and a for loop shares one variable
            // between its rounds, so without this copy each pile would be drawn with i equal to
            // PileSizes.Length. The sizes are read at once and can use i directly.
            var pile = i;
            Add("Ui/Coins" + i, b => StoreArt.CoinPile(b, pile), StoreArt.PileSizes[i], StoreArt.PileSizes[i]);
        }
        Add("Ui/Tick", UiArt.Tick);
        Add("Ui/Cross", UiArt.Cross);
        Add("Ui/Lock", UiArt.Lock);
        Add("Ui/ProgressBack", UiArt.ProgressBack, 256, 40);
        Add("Ui/ProgressFill", UiArt.ProgressFill, 256, 40);
        Add("Ui/BoosterLollipop", UiArt.BoosterLollipop);
        Add("Ui/BoosterBomb", UiArt.BoosterBomb);
        Add("Ui/BoosterSwitch", UiArt.BoosterSwitch);
        Add("Ui/BoosterColorBomb", UiArt.BoosterColorBomb);
        Add("Ui/Gear", UiArt.Gear);
        Add("Ui/Pause", UiArt.Pause);
        Add("Ui/Play", UiArt.Play);
        Add("Ui/Close", UiArt.Close);
        Add("Ui/Plus", UiArt.Plus);
        Add("Ui/PlusGrey", UiArt.PlusGrey);
        Add("Ui/MapNode", UiArt.MapNode);
        Add("Ui/Avatar", UiArt.Avatar, 128, 128);
        Add("Ui/AvatarGirl", UiArt.AvatarGirl, 128, 128);
        Add("Ui/AvatarBoy", UiArt.AvatarBoy, 128, 128);
        // These classes register their sprites through the same local function, so their names
        // share this table and its check for duplicates.
        HomeArt.AddTo(Add);
        MapSceneArt.AddTo(Add);
        Add("Game/Cursor", FocusArt.Cursor);
        Add("Ui/FocusRing", FocusArt.FocusRing, 128, 128);
        Add("Ui/Icon", FocusArt.Icon, 128, 128);
        Add("Help/Hand", HelpPictureArt.Hand, 96, 96);
        Add("Help/Clock", HelpPictureArt.Clock, 128, 128);
        Add("Help/ClockHand", HelpPictureArt.ClockHand, 128, 128);
        return t;
    }
}
