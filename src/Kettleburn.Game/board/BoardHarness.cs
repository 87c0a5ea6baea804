/*
 * Wires up a playable board in code: one static call makes the objects, hands each component its
 * references and returns a holder for the parts a caller drives or inspects. Control runs from
 * template registration through preferences and sound to the UI, the two pool containers, the
 * board and last the scene, because each step uses what earlier ones made. Board and scene share
 * the same UI and effect pool, and they point at each other. The world carries the state that
 * outlasts a call: templates, preferences and the sound objects are looked up first and reused
 * when present.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Content;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Common;

/// <summary>
/// Builds a game scene for one level in a world: the board with its tile and effect pools, the HUD
/// values, and the sound service and music player when the world has none yet. The scene starts
/// (reads the configuration and builds the board) on the world's next frame.
/// </summary>
public sealed class BoardHarness
{
    /// <summary>
    /// Private, so a harness comes only from Create, which passes in parts that are already wired
    /// together. The constructor just stores them.
    /// </summary>
    private BoardHarness(GameScene scene, GameBoard board, GameUi ui, TilePool tilePool, FxPool fxPool)
    {
        Scene = scene;
        Board = board;
        Ui = ui;
        TilePool = tilePool;
        FxPool = fxPool;
    }

    /// <summary>
    /// These properties have no setter, so a harness keeps the same five parts for its lifetime.
    /// The booster bar is not among them; Create hands it to the board alone.
    /// </summary>
    public GameScene Scene { get; }
    public GameBoard Board { get; }
    public GameUi Ui { get; }
    public TilePool TilePool { get; }
    public FxPool FxPool { get; }

    /// <summary>Registers every template the board needs, once per library.</summary>
    public static void RegisterTemplates(TemplateLibrary library)
    {
        // One sound template's name stands for the whole set: if the library has it, all four
        // groups are skipped. A new group of templates therefore belongs below this check, and
        // registering the sound templates elsewhere first would keep the other three groups out.
        if (library.Has(SoundTemplates.SoundFxName)) return;
        SoundTemplates.Register(library);
        BoardTemplates.Register(library);
        EffectTemplates.Register(library);
        PopupTemplates.Register(library);
    }

    /// <summary>Reads a level document, failing with its errors.</summary>
    public static Level ReadLevel(string text, string name)
    {
        // The parsed value alone decides the outcome: when it is non-null it is returned and the
        // error list is not looked at. When it is null, the errors are joined into one message, so
        // a document named "level5" with errors A and B throws "level5: A; B".
        var result = FileUtils.ParseJsonDocument<Level>(text, name);
        return result.Value ?? throw new InvalidDataException(
            $"{name}: " + string.Join("; ", result.Errors.Select(e => e.Describe())));
    }

    /// <summary>Builds the scene; <paramref name="levelSource"/> gives a fresh level record at every (re)start.</summary>
    public static BoardHarness Create(World world, Func<Level> levelSource, float boardCenterY = 0f)
    {
        // Must come first: the sound objects below are instantiated by template name, and MakePool
        // looks up a template for every pool.
        RegisterTemplates(world.Templates);
        // What the application root writes on a first start.
        if (!world.Preferences.HasKey(SoundManager.SoundEnabledKey)) world.Preferences.SetInt(SoundManager.SoundEnabledKey, 1);
        // Written only when the key is absent, so a stored 0 (switched off) survives a second
        // call. Both keys are set before the sound objects are made.
        if (!world.Preferences.HasKey(SoundManager.MusicEnabledKey)) world.Preferences.SetInt(SoundManager.MusicEnabledKey, 1);
        // Made without the scene root as parent and only when the world has none, so several
        // harnesses in one world share a single sound service; the music player follows the same
        // rule.
        if (SoundManager.Current(world) is null) world.Instantiate(SoundTemplates.SoundManagerName);
        if (BackgroundMusic.Current(world) is null) world.Instantiate(SoundTemplates.BackgroundMusicName);

        var root = world.CreateObject("GameScene");
        // The board gets this transform as its centre. The offset is local to the scene root, so
        // boardCenterY moves the board's centre and leaves the UI object and the pools where they
        // are.
        var center = world.CreateObject("BoardCenter", root.Transform);
        center.Transform.LocalPosition = new System.Numerics.Vector3(0, boardCenterY, 0);
        var ui = world.CreateObject("GameUi", root.Transform).AddComponent<GameUi>();
        var boosterBar = world.CreateObject("BoosterBar", root.Transform).AddComponent<BoosterBar>();
        // Both pool containers are filled before the board exists, since the board's setup
        // callback takes the finished pools.
        var tilePool = BuildTilePool(world, root.Transform);
        var fxPool = BuildFxPool(world, root.Transform);

        var boardObject = world.CreateObject("GameBoard", root.Transform);
        // The callback sets the references the board works with. The gameScene field is not among
        // them, because the scene does not exist yet; it is filled in further down.
        var board = boardObject.AddComponent<GameBoard>(b =>
        {
            b.gameUi = ui;
            b.boosterBar = boosterBar;
            b.tilePool = tilePool;
            b.fxPool = fxPool;
            b.boardCenter = center.Transform;
            b.gameSounds = SoundTemplates.Clips(SoundTemplates.BoardSoundNames);
            // The delegate is stored, not called, so building the harness reads no level.
            b.LevelSource = levelSource;
        });
        // The scene component goes on the root object, the parent of everything else made here,
        // and gets the same UI and effect pool instances as the board.
        var scene = root.AddComponent<GameScene>(s =>
        {
            s.gameBoard = board;
            s.gameUi = ui;
            s.fxPool = fxPool;
        });
        // Closes the circle between the two: the scene needed a board at setup, so the board's
        // link back can only be set once the scene component has been added.
        board.gameScene = scene;
        return new BoardHarness(scene, board, ui, tilePool, fxPool);
    }

    private static TilePool BuildTilePool(World world, Transform parent)
    {
        var container = world.CreateObject("TilePool", parent);
        // Each call makes a new child object with its own pool under this container, so calling a
        // helper twice for one template would give two separate pools.
        ObjectPool Pool(string template, int size) => MakePool(world, container.Transform, template, size);
        // The size is per colour: six calls at 24 make 144 plain candies as the initial stock.
        // Striped candies get 2 for each pair of direction and colour, 24 in all over twelve
        // pools.
        ObjectPool Candy(CandyColor c) => Pool(BoardTemplates.CandyName(c), 24);
        ObjectPool Striped(StripeDirection d, CandyColor c) => Pool(BoardTemplates.StripedName(d, c), 2);
        ObjectPool Wrapped(CandyColor c) => Pool(BoardTemplates.WrappedName(c), 2);
        const StripeDirection H = StripeDirection.Horizontal, V = StripeDirection.Vertical;
        // The fields are assigned one by one, so a new kind of tile needs its own line here as
        // well as a registered template.
        return container.AddComponent<TilePool>(p =>
        {
            p.blueCandyPool = Candy(CandyColor.Blue);
            p.greenCandyPool = Candy(CandyColor.Green);
            p.orangeCandyPool = Candy(CandyColor.Orange);
            p.purpleCandyPool = Candy(CandyColor.Purple);
            p.redCandyPool = Candy(CandyColor.Red);
            p.yellowCandyPool = Candy(CandyColor.Yellow);
            p.blueHorizontalStripedCandyPool = Striped(H, CandyColor.Blue);
            p.greenHorizontalStripedCandyPool = Striped(H, CandyColor.Green);
            p.orangeHorizontalStripedCandyPool = Striped(H, CandyColor.Orange);
            p.purpleHorizontalStripedCandyPool = Striped(H, CandyColor.Purple);
            p.redHorizontalStripedCandyPool = Striped(H, CandyColor.Red);
            p.yellowHorizontalStripedCandyPool = Striped(H, CandyColor.Yellow);
            p.blueVerticalStripedCandyPool = Striped(V, CandyColor.Blue);
            p.greenVerticalStripedCandyPool = Striped(V, CandyColor.Green);
            p.orangeVerticalStripedCandyPool = Striped(V, CandyColor.Orange);
            p.purpleVerticalStripedCandyPool = Striped(V, CandyColor.Purple);
            p.redVerticalStripedCandyPool = Striped(V, CandyColor.Red);
            p.yellowVerticalStripedCandyPool = Striped(V, CandyColor.Yellow);
            p.blueWrappedCandyPool = Wrapped(CandyColor.Blue);
            p.greenWrappedCandyPool = Wrapped(CandyColor.Green);
            p.orangeWrappedCandyPool = Wrapped(CandyColor.Orange);
            p.purpleWrappedCandyPool = Wrapped(CandyColor.Purple);
            p.redWrappedCandyPool = Wrapped(CandyColor.Red);
            p.yellowWrappedCandyPool = Wrapped(CandyColor.Yellow);
            p.colorBombCandyPool = Pool(BoardTemplates.ColorBombName, 2);
            p.honeyPool = Pool(BoardTemplates.ElementName(ElementType.Honey), 8);
            p.icePool = Pool(BoardTemplates.ElementName(ElementType.Ice), 8);
            p.syrup1Pool = Pool(BoardTemplates.ElementName(ElementType.Syrup1), 8);
            p.syrup2Pool = Pool(BoardTemplates.ElementName(ElementType.Syrup2), 8);
            p.marshmallowPool = Pool(BoardTemplates.BlockName(SpecialBlockType.Marshmallow), 8);
            p.chocolatePool = Pool(BoardTemplates.BlockName(SpecialBlockType.Chocolate), 8);
            p.unbreakablePool = Pool(BoardTemplates.BlockName(SpecialBlockType.Unbreakable), 4);
            p.cherryPool = Pool(BoardTemplates.CollectableName(CollectableType.Cherry), 2);
            p.watermelonPool = Pool(BoardTemplates.CollectableName(CollectableType.Watermelon), 2);
            p.lightBgTilePool = Pool(BoardTemplates.LightBgTileName, 41);
            p.darkBgTilePool = Pool(BoardTemplates.DarkBgTileName, 41);
        });
    }

    private static FxPool BuildFxPool(World world, Transform parent)
    {
        var container = world.CreateObject("FxPool", parent);
        ObjectPool Pool(string template, int size) => MakePool(world, container.Transform, template, size);
        // The six colour explosions differ only in template, so they share one size; the other
        // effects state theirs separately.
        ObjectPool Candy(CandyColor c) => Pool(EffectTemplates.CandyExplosion(c), 6);
        return container.AddComponent<FxPool>(p =>
        {
            p.spawnParticles = Pool(EffectTemplates.SpawnParticles, 2);
            p.blueCandyExplosion = Candy(CandyColor.Blue);
            p.greenCandyExplosion = Candy(CandyColor.Green);
            p.orangeCandyExplosion = Candy(CandyColor.Orange);
            p.purpleCandyExplosion = Candy(CandyColor.Purple);
            p.redCandyExplosion = Candy(CandyColor.Red);
            p.yellowCandyExplosion = Candy(CandyColor.Yellow);
            // The striped combos show one line effect per tile in a row or column, so clearing a
            // single full row of a nine-wide board uses nine of these.
            p.horizontalStripedCandyExplosion = Pool(EffectTemplates.HorizontalStripedCandyExplosion, 9);
            p.verticalStripedCandyExplosion = Pool(EffectTemplates.VerticalStripedCandyExplosion, 9);
            p.wrappedCandyExplosion = Pool(EffectTemplates.WrappedCandyExplosion, 2);
            p.colorBombExplosion = Pool(EffectTemplates.ColorBombExplosion, 2);
            p.honeyExplosion = Pool(EffectTemplates.HoneyExplosion, 4);
            p.iceExplosion = Pool(EffectTemplates.IceExplosion, 4);
            p.syrupExplosion = Pool(EffectTemplates.SyrupExplosion, 4);
            p.marshmallowExplosion = Pool(EffectTemplates.MarshmallowExplosion, 4);
            p.chocolateExplosion = Pool(EffectTemplates.ChocolateExplosion, 4);
            p.collectableExplosion = Pool(EffectTemplates.CollectableExplosion, 2);
            p.complimentTextPool = Pool(EffectTemplates.ComplimentText, 2);
        });
    }

    private static ObjectPool MakePool(World world, Transform parent, string template, int size)
    {
        // The object is named after its template with slashes turned into dots: "a/b" gives "a.b
        // Pool".
        var obj = world.CreateObject(template.Replace('/', '.') + " Pool", parent);
        // The pool is handed over with its template and size already set, rather than configured
        // after being added. The template is fetched by name right here, so it must be registered
        // by now.
        return obj.AddComponent(new ObjectPool { poolTemplate = world.Templates.Get(template), initialSize = size });
    }
}
