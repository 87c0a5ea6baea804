using Kettleburn.Core;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>
/// The application root: lives for the whole run and holds what every scene shares
/// (configuration, lives, coins, the player's identifier and the level last chosen).
/// </summary>
public sealed class PuzzleMatchManager : Component
{
    public const string TemplateName = "PuzzleMatchManager";

    [ThreadStatic] private static PuzzleMatchManager? instanceField;

    public static PuzzleMatchManager? instance
    {
        // A root left over from another game on this thread (tests) does not count.
        get => instanceField.IsAlive() && instanceField!.World == World.CurrentOrNull ? instanceField : null;
        private set => instanceField = value;
    }

    public string validator = "";
    public GameConfiguration gameConfig = new();
    public LivesSystem livesSystem = null!;
    public CoinsSystem coinsSystem = null!;
    public int lastSelectedLevel;
    public bool unlockedNextLevel;
    public string UniqueID = "";
    public bool HasConnection;

    /// <summary>Level starts and ends reported this run, newest last (the server link reads these).</summary>
    public List<string> reportedStarts { get; } = new();
    public List<string> reportedFinishes { get; } = new();

    /// <summary>The template holding the root with its lives and coins systems on one object.</summary>
    public static Template CreateTemplate() => new(TemplateName, o =>
    {
        o.AddComponent<LivesSystem>();
        o.AddComponent<CoinsSystem>();
        o.AddComponent<PuzzleMatchManager>();
        o.AddComponent<SceneKeys>();
        o.AddComponent<FocusRing>(f => (f.ringSprite, f.sliceBorder) =
            (Kettleburn.Game.Content.SpriteLibrary.Find("Ui/FocusRing"), Kettleburn.Game.Content.FocusArt.FocusRingSliceMargin));
    });

    /// <summary>Makes the root unless one exists; the root is the only owner of the configuration.</summary>
    public static PuzzleMatchManager Ensure(World world)
    {
        if (instance is { } existing) return existing;
        var template = world.Templates.Find(TemplateName) ?? world.Templates.Register(CreateTemplate());
        return world.Instantiate(template).GetComponent<PuzzleMatchManager>()!;
    }

    protected override void Awake()
    {
        World.MarkSurvivesSceneChange(GameObject);
        if (instance is not null && instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        livesSystem = GameObject.GetComponent<LivesSystem>()!;
        coinsSystem = GameObject.GetComponent<CoinsSystem>()!;
        gameConfig = FileUtils.LoadJsonFile<GameConfiguration>("game_configuration")
            ?? throw new InvalidOperationException("The game configuration could not be read.");

        var prefs = World.Preferences;
        if (!prefs.HasKey("uniqueid")) prefs.SetString("uniqueid", Guid.NewGuid().ToString("D"));
        UniqueID = prefs.GetString("uniqueid");
        if (!prefs.HasKey("num_lives")) prefs.SetInt("num_lives", gameConfig.maxLives);
        if (!prefs.HasKey("num_coins")) prefs.SetInt("num_coins", gameConfig.initialCoins);
        if (!prefs.HasKey("sound_enabled")) prefs.SetInt("sound_enabled", 1);
        if (!prefs.HasKey("music_enabled")) prefs.SetInt("music_enabled", 1);
    }

    protected override void OnDestroy()
    {
        if (instanceField == this) instanceField = null;
    }

    public string GetUID() => UniqueID;

    public void SetUID(string uID)
    {
        UniqueID = uID;
        World.Preferences.SetString("uniqueid", uID);
    }

    /// <summary>Reports that a level started; the server link sends it when there is one.</summary>
    public void StartLevel(string level)
    {
        reportedStarts.Add(level);
        Log.Info($"Level start reported: {level}");
    }

    public void FinishLevel(string level)
    {
        reportedFinishes.Add(level);
        Log.Info($"Level finish reported: {level}");
    }
}
