using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Content;

/// <summary>
/// Templates of the board's tiles, element layers and background tiles: one per colour and kind,
/// each with its picture, and on tiles a picking box tagged "Tile" and the tile animator.
/// </summary>
public static class BoardTemplates
{
    /// <summary>Tile pictures are 96 pixels wide, so one cell is one world unit.</summary>
    public const float PixelsPerUnit = 96f;

    public const int BackgroundSortingOrder = -2;

    public static string CandyName(CandyColor color) => $"Tiles/{color}Candy";
    public static string StripedName(StripeDirection direction, CandyColor color) => $"Tiles/{color}{direction}StripedCandy";
    public static string WrappedName(CandyColor color) => $"Tiles/{color}WrappedCandy";
    public const string ColorBombName = "Tiles/ColorBomb";
    public static string BlockName(SpecialBlockType type) => $"Tiles/{type}";
    public static string CollectableName(CollectableType type) => $"Tiles/{type}";
    public static string ElementName(ElementType type) => $"Elements/{type}";
    public const string LightBgTileName = "Board/LightBgTile";
    public const string DarkBgTileName = "Board/DarkBgTile";

    /// <summary>A sprite of the art book by name, at the board's scale.</summary>
    public static Sprite SpriteOf(string name)
    {
        var (w, h) = ArtBook.SizeOf(name);
        var (px, py) = ArtBook.PivotOf(name);
        // The art book measures its pivot from the top, the engine from the bottom.
        return new Sprite(name, w, h, PixelsPerUnit) { Pivot = new Vector2(px, 1 - py) };
    }

    public static void Register(TemplateLibrary library)
    {
        foreach (var color in Enum.GetValues<CandyColor>())
        {
            library.Register(CandyName(color), o => Tile(o, $"Game/{color}Candy", new Candy { color = color, destructable = true }));
            foreach (var direction in Enum.GetValues<StripeDirection>())
                library.Register(StripedName(direction, color), o => Tile(o, $"Game/{color}{direction}StripedCandy",
                    new StripedCandy { color = color, direction = direction, destructable = true }));
            library.Register(WrappedName(color), o => Tile(o, $"Game/{color}WrappedCandy", new WrappedCandy { color = color, destructable = true }));
        }
        library.Register(ColorBombName, o => Tile(o, "Game/ColorBomb", new ColorBomb { destructable = true }));
        library.Register(BlockName(SpecialBlockType.Marshmallow), o => Tile(o, "Game/Marshmallow",
            new Marshmallow { type = SpecialBlockType.Marshmallow, destructable = true }));
        library.Register(BlockName(SpecialBlockType.Chocolate), o => Tile(o, "Game/Chocolate",
            new Chocolate { type = SpecialBlockType.Chocolate, destructable = true }));
        library.Register(BlockName(SpecialBlockType.Unbreakable), o => Tile(o, "Game/Unbreakable",
            new Unbreakable { type = SpecialBlockType.Unbreakable, destructable = false }));
        // Fruit is brought down, never blown up.
        library.Register(CollectableName(CollectableType.Cherry), o => Tile(o, "Game/Cherry",
            new Collectable { type = CollectableType.Cherry, destructable = false }));
        library.Register(CollectableName(CollectableType.Watermelon), o => Tile(o, "Game/Watermelon",
            new Collectable { type = CollectableType.Watermelon, destructable = false }));

        foreach (var element in new[] { ElementType.Honey, ElementType.Ice, ElementType.Syrup1, ElementType.Syrup2 })
            library.Register(ElementName(element), o => Picture(o, $"Game/{element}", element == ElementType.Ice ? 1 : -1));
        library.Register(LightBgTileName, o => Picture(o, "Game/LightBgTile", BackgroundSortingOrder));
        library.Register(DarkBgTileName, o => Picture(o, "Game/DarkBgTile", BackgroundSortingOrder));
    }

    private static void Tile(GameObject obj, string sprite, Tile kind)
    {
        obj.Tag = "Tile";
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteOf(CandyContrast.SpriteName(sprite, CandyContrast.IsOn(obj.World)));
        obj.AddComponent<BoxCollider2D>().Size = renderer.Sprite.WorldSize;
        obj.AddComponent<Animator>().Controller = TileAnimation.Controller;
        obj.AddComponent(kind);
    }

    private static void Picture(GameObject obj, string sprite, int sortingOrder)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteOf(sprite);
        renderer.SortingOrder = sortingOrder;
    }
}

/// <summary>The states every tile plays: press, kill, fall and hint, on the sprite's pose.</summary>
public static class TileAnimation
{
    public const string Idle = "Idle";

    public static readonly AnimatorController Controller = Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController(Idle);
        c.Add(AnimationState.Still(Idle, Pose.Identity), "Unpressed", "Reset");
        c.Add(AnimationState.Keyframes("Pressed", false, null, Ease.OutBack,
            (0f, Pose.Identity), (0.12f, Pose.Scaled(1.15f))), "Pressed");
        c.Add(AnimationState.Keyframes("Kill", false, null, Ease.InQuad,
            (0f, Pose.Identity), (0.2f, Pose.Scaled(0.2f) with { Alpha = 0 })), "Kill");
        // A squash on landing that keeps the candy's bottom on the cell's floor.
        c.Add(AnimationState.Keyframes("Falling", false, Idle, Ease.OutQuad,
            (0f, Pose.Identity),
            (0.07f, Squash(1.14f, 0.84f)),
            (0.16f, Squash(0.96f, 1.05f)),
            (0.24f, Pose.Identity)), "Falling");
        // A swell with a wiggle, then a rest: a plain 12% breath on three tiles went unnoticed on a full board.
        c.Add(AnimationState.Keyframes("SuggestedMatch", true, null, Ease.InOutSine,
            (0f, Pose.Identity),
            (0.12f, Wiggle(1.14f, 9)),
            (0.26f, Wiggle(1.2f, -9)),
            (0.4f, Wiggle(1.14f, 6)),
            (0.55f, Pose.Identity),
            (0.8f, Pose.Identity)), "SuggestedMatch");
        return c;
    }

    private static Pose Wiggle(float scale, float degrees) => Pose.Scaled(scale) with { Rotation = degrees };

    private static Pose Squash(float sx, float sy) =>
        new(new Vector2(sx, sy), 0, new Vector2(0, -(1 - sy) / 2), 1);
}
