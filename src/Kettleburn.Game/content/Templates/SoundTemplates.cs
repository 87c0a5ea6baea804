/*
 * Describes the game's audio objects as templates in a TemplateLibrary and turns sound names into
 * clips. Register sets up three: a single sound player, a manager that pools those players and
 * holds the shared clips, and a looping music source. The manager refers to the player by its
 * template name, which ties the two registrations together. BoardSoundNames takes no part in
 * Register.
 */
using Kettleburn.Core;
using Kettleburn.Engine;

namespace Kettleburn.Game.Content;

/// <summary>The sound player, the sound service and the music player, and the board's sounds.</summary>
public static class SoundTemplates
{
    public const string SoundFxName = "Sound/SoundFx";
    public const string SoundManagerName = "SoundManager";
    public const string BackgroundMusicName = "BackgroundMusic";

    /// <summary>
    /// Given to the pool as its initial size.
    /// </summary>
    public const int SoundPoolSize = 12;

    /// <summary>Every sound the board and its tiles play.</summary>
    public static readonly string[] BoardSoundNames =
    [
        "CandyMatch", "CandyFalling", "Error", "LineVerticalHorizontal", "CandyWrap", "ColorBomb",
        "Honey", "Syrup", "Ice", "Chocolate", "Marshmallow", "ChocolateExpand", "Collectable",
        "BoosterAward", "ComplimentText", "ReachedGoal", "StarProgressBar",
    ];

    /// <summary>The sounds every scene can play (buttons, stores).</summary>
    public static readonly string[] SharedSoundNames = ["Button", "CoinsPopButton", "BuyPopButton", "PopupOpen", "PopupClose", "Win", "Lose", "Rain"];

    public static AudioClip Clip(string name) => new(name, SoundBook.LengthOf(name));

    /// <summary>
    /// ToList builds the clips at once, in the order of the names; a repeated name gives a second
    /// clip.
    /// </summary>
    public static List<AudioClip> Clips(IEnumerable<string> names) => names.Select(Clip).ToList();

    public static void Register(TemplateLibrary library)
    {
        library.Register(SoundFxName, o =>
        {
            o.AddComponent<AudioSource>();
            o.AddComponent<SoundFx>();
        });
        library.Register(SoundManagerName, o =>
        {
            // The player template is looked up when this lambda runs, so SoundFxName must be
            // registered by then.
            o.AddComponent(new ObjectPool { poolTemplate = library.Get(SoundFxName), initialSize = SoundPoolSize });
            o.AddComponent(new SoundManager { sounds = Clips(SharedSoundNames) });
        });
        library.Register(BackgroundMusicName, o =>
        {
            o.AddComponent(new AudioSource { Clip = Clip(SoundBook.MusicName), Loop = true, IsMusic = true });
            o.AddComponent<BackgroundMusic>();
        });
    }
}
