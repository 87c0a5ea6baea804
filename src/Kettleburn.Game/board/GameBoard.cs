using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Common;

/// <summary>
/// The board of one level: the grid of tiles and the element layers over its cells, built from
/// the level document, and every rule of play on it. Cell (x, y) is entry x + y × width of every
/// per-cell list; y counts rows from the top.
/// </summary>
public partial class GameBoard : Component
{
    /// <summary>The two tiles of a swap.</summary>
    public readonly record struct Swap(Tile tileA, Tile tileB);

    public enum SwapDirection { Horizontal = 0, Vertical = 1 }

    public GameScene? gameScene;
    public GameUi? gameUi;
    public BoosterBar? boosterBar;
    public TilePool tilePool = null!;
    public FxPool fxPool = null!;
    public Transform? boardCenter;
    public List<AudioClip> gameSounds = new();
    public Level level = null!;
    public GameState gameState;
    public int currentLimit;
    public List<Tile?> tiles = new();
    public List<GameObject?> honeys = new();
    public List<GameObject?> ices = new();
    public List<GameObject?> syrups1 = new();
    public List<GameObject?> syrups2 = new();
    public List<Vector3> tilePositions;
    public bool drag;
    public Tile? selectedTile;
    private int selectedTileTimesTaken;
    public List<Swap> possibleSwaps;
    public float tileW;

    /// <summary>The world rectangle the board's cells cover, set when the level is set up.</summary>
    public Rect CellArea { get; private set; }
    public float tileH;
    public Tile? lastSelectedTile;
    public int lastSelectedTileX;
    public int lastSelectedTileY;
    public CandyColor lastSelectedCandyColor;
    public Tile? lastOtherSelectedTile;
    public int lastOtherSelectedTileX;
    public int lastOtherSelectedTileY;
    public CandyColor lastOtherSelectedCandyColor;
    public GameConfiguration gameConfig = new();
    public ComboDetector comboDetector;
    public List<Tile> suggestedMatch;
    public TaskHandle? suggestedMatchTask;
    public TaskHandle? countdownTask;
    public bool currentlyAwarding;
    public bool inputLocked;
    public FruitBag eligibleCollectables;
    public bool explodedChocolate;
    public SwapDirection swapDirection;
    public bool currentlySwapping;
    public MatchDetector horizontalMatchDetector;
    public MatchDetector verticalMatchDetector;
    public MatchDetector tShapedMatchDetector;
    public MatchDetector lShapedMatchDetector;
    public MatchDetector squareMatchDetector;
    public int consecutiveCascades;
    public float levelTotalTime;
    public float levelStartTime;
    public int gravityAsyncRuns;

    public GameBoard()
    {
        gameState = new GameState();
        tilePositions = new List<Vector3>();
        possibleSwaps = new List<Swap>();
        suggestedMatch = new List<Tile>();
        eligibleCollectables = new FruitBag();
        comboDetector = new ComboDetector();
        horizontalMatchDetector = new HorizontalMatchDetector();
        verticalMatchDetector = new VerticalMatchDetector();
        tShapedMatchDetector = new TshapedMatchDetector();
        lShapedMatchDetector = new LshapedMatchDetector();
        squareMatchDetector = new SquareMatchDetector();
    }

    public bool CurrentlyAwarding => currentlyAwarding;

    /// <summary>
    /// Where <see cref="ResetLevelData"/> reads its level from; a fresh record on every call.
    /// Unset, the board reads "Levels/" + <see cref="LevelNumber"/>.
    /// </summary>
    public Func<Level>? LevelSource { get; set; }

    /// <summary>The level read when no <see cref="LevelSource"/> is set.</summary>
    public int LevelNumber { get; set; } = 1;

    /// <summary>True when nothing moves: no cascade, no swap, no pending explosion, input open.</summary>
    public bool IsStill => gravityAsyncRuns == 0 && !currentlySwapping && !inputLocked && pendingGeneratedExplosions == 0;

    /// <summary>Moves taken (swaps and combos), counted on time levels too.</summary>
    public int MovesPerformed { get; private set; }

    private SoundManager? Sounds => SoundManager.Current(World);

    private void PlaySound(string name) => Sounds?.PlaySound(name);

    protected override void Start() => Sounds?.AddSounds(gameSounds);

    protected override void OnDestroy() => Sounds?.RemoveSounds(gameSounds);

    /// <summary>Creates the initial instances of every pool under the tile pool, then the effect pool.</summary>
    public void InitializeObjectPools()
    {
        foreach (var pool in tilePool.GameObject.GetComponentsInChildren<ObjectPool>(includeInactive: true)) pool.Initialize();
        foreach (var pool in fxPool.GameObject.GetComponentsInChildren<ObjectPool>(includeInactive: true)) pool.Initialize();
    }

    public void LoadLevel()
    {
        gameConfig = FileUtils.LoadJsonFile<GameConfiguration>("game_configuration")
                     ?? throw new InvalidOperationException("The game configuration could not be read.");
        ResetLevelData();
    }

    /// <summary>Builds the level from scratch: grid, layers, background, cell positions and camera.</summary>
    public void ResetLevelData()
    {
        level = (LevelSource ?? DefaultLevelSource)();
        // Every list below is sized from the document: a shape out of bounds is refused before any is made.
        if (DocumentLimits.BoardProblem(level) is { } problem) throw new InvalidDataException($"Level {level.id}: {problem}.");
        boosterBar?.SetData(level);
        HideCursor();

        if (suggestedMatchTask is not null)
        {
            suggestedMatchTask.Stop();
            suggestedMatchTask = null;
        }
        ClearSuggestedMatch();

        var cellCount = level.width * level.height;
        (GetComponent<PoolWarmer>() ?? GameObject.AddComponent<PoolWarmer>()).Plan(tilePool, fxPool, Sounds, level);
        tiles = new List<Tile?>(cellCount);
        honeys = new List<GameObject?>(cellCount);
        ices = new List<GameObject?>(cellCount);
        syrups1 = new List<GameObject?>(cellCount);
        syrups2 = new List<GameObject?>(cellCount);

        eligibleCollectables.Clear();
        foreach (var goal in level.goals)
            if (goal is CollectCollectableGoal fruitGoal)
                eligibleCollectables.Add(fruitGoal.collectableType, fruitGoal.amount);

        currentlyAwarding = false;
        currentLimit = level.limit;
        consecutiveCascades = 0;
        explodedChocolate = false;
        gameState.Reset();

        if (gameUi is not null)
        {
            gameUi.SetLimitType(level.limitType);
            gameUi.SetLimit(level.limit);
            gameUi.SetGoals(level.goals, true);
            gameUi.InitializeProgressBar(level.score1, level.score2, level.score3);
        }
        UpdateScore(0);

        foreach (var pool in tilePool.GameObject.GetComponentsInChildren<ObjectPool>(includeInactive: true)) pool.Reset();
        foreach (var pool in fxPool.GameObject.GetComponentsInChildren<ObjectPool>(includeInactive: true)) pool.Reset();
        tilePositions.Clear();
        possibleSwaps.Clear();
        // Room for every swap of neighbours and every match a step can find, so play grows neither.
        possibleSwaps.EnsureCapacity(2 * cellCount);
        PrepareMatchSearch(cellCount);

        for (var y = 0; y < level.height; y++)
            for (var x = 0; x < level.width; x++)
            {
                var tile = CreateTileFromLevel(level.GetCell(x, y), x, y);
                if (tile is not null)
                {
                    if (tile.Renderer is { } sprite)
                    {
                        var bounds = sprite.Bounds;
                        tileW = bounds.Width;
                        tileH = bounds.Height;
                    }
                    tile.Transform.Position = new Vector3(tileW * x, -tileH * y, 0);
                    if (tile is Collectable fruit) eligibleCollectables.Remove(fruit.type);
                }
                tiles.Add(tile);
            }

        var totalW = tileW * (level.width - 1);
        var totalH = tileH * (level.height - 1);
        var anchorY = boardCenter?.Position.Y ?? 0f;
        for (var y = 0; y < level.height; y++)
            for (var x = 0; x < level.width; x++)
            {
                var centre = new Vector3(tileW * x - totalW / 2, -tileH * y + totalH / 2 + anchorY, 0);
                tiles[x + y * level.width]?.Transform.Position = centre;
                tilePositions.Add(centre);
                if (level.GetCell(x, y) is not HoleTile)
                {
                    var bg = ((x + y) % 2 == 0 ? tilePool.darkBgTilePool : tilePool.lightBgTilePool).GetObject();
                    bg.Transform.Position = centre;
                }
            }
        CellArea = new Rect(tilePositions[0].X - tileW / 2, tilePositions[^1].Y - tileH / 2, tileW * level.width, tileH * level.height);
        fxPool.lineArea = CellArea;

        for (var i = 0; i < cellCount; i++)
        {
            GameObject? honey = null, ice = null, syrup1 = null, syrup2 = null;
            switch (level.GetCell(i % level.width, i / level.width)?.elementType ?? ElementType.None)
            {
                case ElementType.Honey: honey = PlaceLayer(tilePool.honeyPool, i, -1); break;
                case ElementType.Ice: ice = PlaceLayer(tilePool.icePool, i, 1); break;
                case ElementType.Syrup1: syrup1 = PlaceLayer(tilePool.syrup1Pool, i, -1); break;
                case ElementType.Syrup2: syrup2 = PlaceLayer(tilePool.syrup2Pool, i, -1); break;
            }
            honeys.Add(honey);
            ices.Add(ice);
            syrups1.Add(syrup1);
            syrups2.Add(syrup2);
        }

        var camera = World.Camera;
        var zoom = gameConfig.GetZoomLevel(camera.ScreenWidth, camera.ScreenHeight);
        camera.OrthographicSize = totalW * zoom * (camera.ScreenHeight / (float)camera.ScreenWidth) * 0.5f;

        RefreshPossibleSwaps();
    }

    private Level DefaultLevelSource() =>
        FileUtils.LoadJsonFile<Level>("Levels/" + LevelNumber)
        ?? throw new InvalidOperationException($"Level {LevelNumber} could not be read.");

    private GameObject PlaceLayer(ObjectPool pool, int index, int sortingOrder)
    {
        var layer = pool.GetObject();
        layer.Transform.Position = tilePositions[index];
        if (layer.GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingOrder = sortingOrder;
        return layer;
    }

    /// <summary>The tile at a cell; none outside the grid or for an empty cell.</summary>
    public Tile? GetTile(int x, int y)
    {
        if (x < 0 || y < 0 || x >= level.width || y >= level.height) return null;
        return tiles[x + y * level.width];
    }

    /// <summary>Writes a cell of the grid; nothing outside it. The tile's own x and y stay as they are.</summary>
    public void SetTile(Tile? tile, int x, int y)
    {
        if (x < 0 || y < 0 || x >= level.width || y >= level.height) return;
        tiles[x + y * level.width] = tile;
    }

    /// <summary>The tile a level cell describes, taken from its pool but neither placed nor positioned.</summary>
    public Tile? CreateTileFromLevel(LevelTile? cell, int x, int y)
    {
        if (cell is CandyTile { type: CandyType.RandomCandy }) return CreateTile(x, y, false);
        ObjectPool? pool = cell switch
        {
            CandyTile candy => tilePool.GetCandyPool((CandyColor)(int)candy.type),
            SpecialCandyTile special => SpecialCandyTypes.ShapeOf(special.type) switch
            {
                SpecialCandyShape.HorizontalStriped => tilePool.GetStripedCandyPool(StripeDirection.Horizontal, ColorOf(special.type)),
                SpecialCandyShape.VerticalStriped => tilePool.GetStripedCandyPool(StripeDirection.Vertical, ColorOf(special.type)),
                SpecialCandyShape.Wrapped => tilePool.GetWrappedCandyPool(ColorOf(special.type)),
                _ => tilePool.colorBombCandyPool,
            },
            SpecialBlockTile block => tilePool.GetSpecialBlockPool(block.type),
            CollectableTile fruit => tilePool.GetCollectablePool(fruit.type),
            _ => null,
        };
        return pool is null ? null : TakeTile(pool, x, y);
    }

    private static CandyColor ColorOf(SpecialCandyType type) => (CandyColor)((int)type % 6);

    /// <summary>
    /// A random candy of the level's colours that makes no line of three with the two tiles to its
    /// left or the two above it; at refill time possibly a fruit still owed to a goal.
    /// </summary>
    public Tile CreateTile(int x, int y, bool runtime)
    {
        var candidates = colorCandidates;
        candidates.Clear();
        var left = PairColor(x - 1, y, x - 2, y);
        var top = PairColor(x, y - 1, x, y - 2);
        foreach (var c in level.availableColors)
            if (c != left && c != top) candidates.Add(c);

        var random = World.Random;
        if (runtime && eligibleCollectables.Count > 0 && random.Range(0, 100) <= level.collectableChance)
        {
            var pick = random.Range(0, eligibleCollectables.Count);
            var fruit = eligibleCollectables[pick];
            eligibleCollectables.RemoveAt(pick);
            return TakeTile(tilePool.GetCollectablePool(fruit), x, y);
        }

        var color = candidates.Count > 0
            ? candidates[random.Range(0, candidates.Count)]
            : level.availableColors[random.Range(0, level.availableColors.Count)];
        return TakeTile(tilePool.GetCandyPool(color), x, y);
    }

    // Kept: every refilled cell asks for its colours.
    private readonly List<CandyColor> colorCandidates = new();

    /// <summary>The colour shared by two candies, or null.</summary>
    private CandyColor? PairColor(int x1, int y1, int x2, int y2) =>
        GetTile(x1, y1) is Candy a && GetTile(x2, y2) is Candy b && a.color == b.color ? a.color : null;

    private Tile TakeTile(ObjectPool pool, int x, int y)
    {
        var tile = pool.GetObject().GetComponent<Tile>()
                   ?? throw new InvalidOperationException($"Pool {pool.Name} does not hold tiles.");
        tile.board = this;
        tile.x = x;
        tile.y = y;
        return tile;
    }

    public Tile CreateHorizontalStripedTile(int x, int y, CandyColor color) =>
        PlaceSpecial(tilePool.GetStripedCandyPool(StripeDirection.Horizontal, color), x, y);

    public Tile CreateVerticalStripedTile(int x, int y, CandyColor color) =>
        PlaceSpecial(tilePool.GetStripedCandyPool(StripeDirection.Vertical, color), x, y);

    public Tile CreateWrappedTile(int x, int y, CandyColor color) => PlaceSpecial(tilePool.GetWrappedCandyPool(color), x, y);

    public Tile CreateColorBomb(int x, int y) => PlaceSpecial(tilePool.colorBombCandyPool, x, y);

    public Tile CreateChocolate(int x, int y) => PlaceSpecial(tilePool.chocolatePool, x, y);

    private Tile PlaceSpecial(ObjectPool pool, int x, int y)
    {
        var tile = TakeTile(pool, x, y);
        var index = x + y * level.width;
        tile.Transform.Position = tilePositions[index];
        tiles[index] = tile;
        CreateSpawnParticles(tile.Transform.Position.XY());
        return tile;
    }

    public void CreateSpawnParticles(Vector2 position) => fxPool.Show(fxPool.spawnParticles, new Vector3(position, 0));

    public CandyColor GetRandomCandyColor() => level.availableColors[World.Random.Range(0, level.availableColors.Count)];

    public bool IsNormalCandy(Tile? tile) => tile is Candy and not StripedCandy and not WrappedCandy;

    public bool IsSpecialCandy(Tile? tile) => tile is StripedCandy or WrappedCandy or ColorBomb;

    /// <summary>The cell index of a tile in the grid, or -1 when the grid does not hold it.</summary>
    public int IndexOfTile(Tile? tile)
    {
        if (tile is null) return -1;
        // The tile's own cell is right unless it is still falling.
        var guess = tile.x + tile.y * level.width;
        if (tile.x >= 0 && tile.x < level.width && guess >= 0 && guess < tiles.Count && ReferenceEquals(tiles[guess], tile))
            return guess;
        for (var i = 0; i < tiles.Count; i++)
            if (ReferenceEquals(tiles[i], tile)) return i;
        return -1;
    }

    private bool IsHole(int index) => level.GetCell(index % level.width, index / level.width) is HoleTile;

    private ElementType ElementAt(int index) =>
        level.GetCell(index % level.width, index / level.width)?.elementType ?? ElementType.None;

    private static void ReturnToPool(Tile tile)
    {
        if (tile.GetComponent<PooledObject>() is { } pooled) pooled.ReturnToPool();
        else tile.GameObject.SetActive(false);
    }

    private static void ReturnToPool(GameObject? obj)
    {
        if (obj is null) return;
        if (obj.GetComponent<PooledObject>() is { } pooled) pooled.ReturnToPool();
        else obj.SetActive(false);
    }
}
