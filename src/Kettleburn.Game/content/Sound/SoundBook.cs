/*
 * Maps sound names to recipes and builds each one on demand. LengthOf, Loops and Render go through
 * Get, which runs the recipe function the first time a name is used and then returns the stored
 * result. Rendered samples are not kept here, so each Render call synthesises them again.
 */
using System.Collections.Concurrent;

namespace Kettleburn.Game.Content;

/// <summary>Every sound the game plays, by name: its recipe, its exact length and its samples.</summary>
public static class SoundBook
{
    public const string MusicName = "Music";

    /// <summary>
    /// Holds functions, not recipes, so filling the table builds no sound. Names are matched by
    /// ordinal comparison: "button" does not find "Button".
    /// </summary>
    private static readonly Dictionary<string, Func<SoundRecipe>> Recipes = new(StringComparer.Ordinal)
    {
        ["CandyMatch"] = EffectSounds.CandyMatch,
        ["CandyFalling"] = EffectSounds.CandyFalling,
        ["Error"] = EffectSounds.Error,
        ["LineVerticalHorizontal"] = EffectSounds.LineVerticalHorizontal,
        ["CandyWrap"] = EffectSounds.CandyWrap,
        ["ColorBomb"] = EffectSounds.ColorBomb,
        ["Honey"] = EffectSounds.Honey,
        ["Syrup"] = EffectSounds.Syrup,
        ["Ice"] = EffectSounds.Ice,
        ["Chocolate"] = EffectSounds.Chocolate,
        ["Marshmallow"] = EffectSounds.Marshmallow,
        ["ChocolateExpand"] = EffectSounds.ChocolateExpand,
        ["Collectable"] = EffectSounds.Collectable,
        ["BoosterAward"] = EffectSounds.BoosterAward,
        ["ComplimentText"] = EffectSounds.ComplimentText,
        ["ReachedGoal"] = EffectSounds.ReachedGoal,
        ["StarProgressBar"] = EffectSounds.StarProgressBar,
        ["Button"] = EffectSounds.Button,
        ["CoinsPopButton"] = EffectSounds.CoinsPopButton,
        ["BuyPopButton"] = EffectSounds.BuyPopButton,
        ["Swap"] = EffectSounds.Swap,
        ["PopupOpen"] = EffectSounds.PopupOpen,
        ["PopupClose"] = EffectSounds.PopupClose,
        ["Win"] = EffectSounds.Win,
        ["Lose"] = EffectSounds.Lose,
        ["Rain"] = AmbientSounds.Rain,
        [MusicName] = MusicTrack.Music,
    };

    /// <summary>
    /// Entries are not removed, so a recipe stays for the life of the process and callers share the
    /// same one.
    /// </summary>
    private static readonly ConcurrentDictionary<string, SoundRecipe> Cache = new();

    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    public static bool Has(string name) => Recipes.ContainsKey(name);

    /// <summary>
    /// Two threads asking for a new name at once may both build it, but one result is stored and
    /// both receive that one. An unknown name throws and stores nothing; Has can test for it first.
    /// </summary>
    public static SoundRecipe Get(string name) => Cache.GetOrAdd(name, static n =>
        Recipes.TryGetValue(n, out var make) ? make() : throw new KeyNotFoundException($"No sound named '{n}'."));

    /// <summary>Seconds, from the recipe alone; the rendered sound has round(length x rate) samples.</summary>
    public static float LengthOf(string name) => Get(name).Length;

    /// <summary>Whether the sound is made to repeat seamlessly (the music and the rain).</summary>
    public static bool Loops(string name) => Get(name).Loop;

    /// <summary>Mono samples in -1..1.</summary>
    public static float[] Render(string name, int sampleRate) => SoundSynth.Render(Get(name), sampleRate);
}
