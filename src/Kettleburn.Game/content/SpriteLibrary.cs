using System.Collections.Concurrent;
using System.Numerics;
using Kettleburn.Engine;

namespace Kettleburn.Game.Content;

/// <summary>Engine sprites for the pictures of the art book, with their sizes and pivots.</summary>
public static class SpriteLibrary
{
    /// <summary>Board pictures are 96 pixels a cell, so a cell is one world unit.</summary>
    public const float BoardPixelsPerUnit = 96f;

    /// <summary>Pictures shown as plain sprites elsewhere use 100 pixels a unit.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    private static readonly ConcurrentDictionary<(string, float), Sprite> Cache = new();

    public static bool Has(string name) => ArtBook.Has(name);

    /// <summary>The sprite of that name; null when the art book has no such picture.</summary>
    public static Sprite? Find(string name, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        ArtBook.Has(name) ? Get(name, pixelsPerUnit) : null;

    public static Sprite Get(string name, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        Cache.GetOrAdd((name, pixelsPerUnit), static key =>
        {
            var (name, ppu) = key;
            var info = ArtBook.InfoOf(name);
            // The art book measures pivots from the top; sprites measure them from the bottom.
            return new Sprite(name, info.WidthPx, info.HeightPx, ppu) { Pivot = new Vector2(info.PivotX, 1 - info.PivotY) };
        });
}
