using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Game.Content;

/// <summary>
/// The "high-contrast candies" setting: every candy picture has a twin under <see cref="Prefix"/> with colours
/// spread further apart and a heavier outline. Tiles made while it is on take the twin; switching it swaps the
/// pictures already on screen and in the pools.
/// </summary>
public static class CandyContrast
{
    public const string PreferenceKey = "high_contrast_candies";
    public const string Prefix = "Game/HighContrast/";
    private const string Normal = "Game/";

    public static bool IsOn(World world) => world.Preferences.GetInt(PreferenceKey) == 1;

    /// <summary>The picture to show for a candy picture's name with the setting on or off; other pictures stay.</summary>
    public static string SpriteName(string name, bool on)
    {
        if (on)
            return name.StartsWith(Normal, StringComparison.Ordinal) && !name.StartsWith(Prefix, StringComparison.Ordinal)
                   && ArtBook.Has(Prefix + name[Normal.Length..]) ? Prefix + name[Normal.Length..] : name;
        return name.StartsWith(Prefix, StringComparison.Ordinal) ? Normal + name[Prefix.Length..] : name;
    }

    /// <summary>A sprite as the setting wants it, same size and scale.</summary>
    public static Sprite? Styled(Sprite? sprite, bool on) =>
        sprite is null || SpriteName(sprite.Name, on) is var name && name == sprite.Name ? sprite : sprite with { Name = name };

    /// <summary>Stores the choice and shows it at once on every candy, goal icon and pooled tile.</summary>
    public static void Set(World world, bool on)
    {
        world.Preferences.SetInt(PreferenceKey, on ? 1 : 0);
        foreach (var r in world.FindObjectsOfType<SpriteRenderer>(includeInactive: true)) r.Sprite = Styled(r.Sprite, on);
        foreach (var i in world.FindObjectsOfType<Image>(includeInactive: true)) i.Sprite = Styled(i.Sprite, on);
    }
}
