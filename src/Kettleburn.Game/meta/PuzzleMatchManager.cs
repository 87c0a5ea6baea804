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
    public IapManager iapManager = null!;
    public string UniqueID = "";
    public bool HasConnection;

    private bool initialised;

    /// <summary>Level starts and ends reported this run, newest last (the server link reads these).</summary>
    public List<string> reportedStarts { get; } = new();
    public List<string> reportedFinishes { get; } = new();

    /// <summary>The template holding the root with its lives and coins systems on one object.</summary>
    public static Template CreateTemplate() => new(TemplateName, o =>
    {
        o.AddComponent<LivesSystem>();
        o.AddComponent<CoinsSystem>();
        o.AddComponent<PuzzleMatchManager>();
    });

    /// <summary>The root, made (with the server client) by a loader unless one exists.</summary>
    public static PuzzleMatchManager Ensure(World world)
    {
        if (instance is { } existing) return existing;
        Loader.Carry(world);
        return instance ?? throw new InvalidOperationException("The application root could not be made.");
    }

    protected override void Awake() => Initialise();

    /// <summary>Becomes the one root and sets up what every scene shares; a second root removes itself.</summary>
    public void Initialise()
    {
        if (initialised) return;
        initialised = true;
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
        if (!prefs.HasKey(PreferenceKeys.UniqueId)) prefs.SetString(PreferenceKeys.UniqueId, NewUniqueId());
        UniqueID = prefs.GetString(PreferenceKeys.UniqueId);
        // The identifier is set first: the ping carries it.
        ServerManager.instance?.MakeGameGetCall("ping", StartGameComplete);
        if (!prefs.HasKey(PreferenceKeys.NumLives)) prefs.SetInt(PreferenceKeys.NumLives, gameConfig.maxLives);
        if (!prefs.HasKey(PreferenceKeys.NumCoins)) prefs.SetInt(PreferenceKeys.NumCoins, gameConfig.initialCoins);
        if (!prefs.HasKey(PreferenceKeys.SoundEnabled)) prefs.SetInt(PreferenceKeys.SoundEnabled, 1);
        if (!prefs.HasKey(PreferenceKeys.MusicEnabled)) prefs.SetInt(PreferenceKeys.MusicEnabled, 1);
        iapManager = new IapManager(this);
    }

    /// <summary>A random 128-bit identifier: 32 lower-case hex digits in groups of 8-4-4-4-12.</summary>
    public static string NewUniqueId() => Guid.NewGuid().ToString("D");

    /// <summary>The server's answer to the start-up ping.</summary>
    public void StartGameComplete(string result) => HasConnection = result.Trim() == "true";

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
