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

    /// <summary>Whether levels explain their mechanics the first time; the game turns it on, tests and check runs ask.</summary>
    public bool showsFirstTimeHelp;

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
        o.AddComponent<SceneKeys>();
        o.AddComponent<FocusRing>(f => (f.ringSprite, f.sliceBorder) =
            (Kettleburn.Game.Content.SpriteLibrary.Find("Ui/FocusRing"), Kettleburn.Game.Content.FocusArt.FocusRingSliceMargin));
    });

    /// <summary>
    /// Places a loader in the scene being built, which makes the server client and the root unless they
    /// exist, and returns the root: every scene's builder starts here, so every scene carries a loader.
    /// </summary>
    public static PuzzleMatchManager Ensure(World world)
    {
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
        // Before the defaults: a value dropped for being of the wrong kind is then written afresh.
        PreferenceRanges.Apply(prefs, gameConfig, Kettleburn.Game.Scenes.LevelScene.CountShippedLevels(), Log.Current);
        if (!prefs.IsString(PreferenceKeys.UniqueId)) prefs.SetString(PreferenceKeys.UniqueId, NewUniqueId());
        UniqueID = prefs.GetString(PreferenceKeys.UniqueId);
        // The ping carries the identifier, so it goes once that is known.
        ServerManager.instance?.MakeGameGetCall("ping", StartGameComplete);
        if (!prefs.HasKey(PreferenceKeys.NumLives)) prefs.SetInt(PreferenceKeys.NumLives, gameConfig.maxLives);
        if (!prefs.HasKey(PreferenceKeys.NumCoins)) prefs.SetInt(PreferenceKeys.NumCoins, gameConfig.initialCoins);
        if (!prefs.HasKey(PreferenceKeys.SoundEnabled)) prefs.SetInt(PreferenceKeys.SoundEnabled, 1);
        if (!prefs.HasKey(PreferenceKeys.MusicEnabled)) prefs.SetInt(PreferenceKeys.MusicEnabled, 1);
        if (prefs.Problem is not null) GameObject.AddComponent<SaveProblemNotice>();
        iapManager = new IapManager(this);
    }

    /// <summary>A random 128-bit identifier: 32 lower-case hex digits in groups of 8-4-4-4-12.</summary>
    public static string NewUniqueId() => Guid.NewGuid().ToString("D");

    protected override void OnDestroy()
    {
        if (instanceField == this) instanceField = null;
    }

    public string GetUID() => UniqueID;

    public void SetUID(string uID)
    {
        UniqueID = uID;
        World.Preferences.SetString(PreferenceKeys.UniqueId, uID);
    }

    /// <summary>Reports that a level's play began, with the token of the level before (empty on the first).</summary>
    public void StartLevel(string level)
    {
        reportedStarts.Add(level);
        ServerManager.instance?.MakeGameGetCall("StartLevel", LevelQuery(level), StartLevelDone);
    }

    /// <summary>Reports that a level ended, won or lost, with the token current at that moment.</summary>
    public void FinishLevel(string level)
    {
        reportedFinishes.Add(level);
        ServerManager.instance?.MakeGameGetCall("CompleteLevel", LevelQuery(level), FinishLevelDone);
    }

    // Encoded, so a token holding "&" or "#" cannot change the query.
    private string LevelQuery(string level) => ServerAnswer.Query(("v", validator), ("level", level));

    /// <summary>The longest answer taken as a level token; anything longer is an error page, not a token.</summary>
    public const int MaxValidatorLength = 256;

    public void StartLevelDone(string result)
    {
        if (result.Length > MaxValidatorLength || result.Any(char.IsControl))
        {
            Log.Warning("The server's level token was not a token; the previous one is kept.");
            return;
        }
        validator = result;
    }

    public void FinishLevelDone(string result) { }

    /// <summary>The ping's answer: "true" connects; anything else says so in an alert.</summary>
    public void StartGameComplete(string result)
    {
        if (ServerAnswer.ReadBool(result) == true)
        {
            HasConnection = true;
            return;
        }
        SceneAlert.Open(World, "Connect Error", "Could not connect to server. Please try again later.");
    }
}
