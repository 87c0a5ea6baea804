using System.Diagnostics;
using Kettleburn.Core;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>
/// Grows the board's pools, a few instances a frame while the goals popup shows, to what a big
/// combo takes at once, so a combo takes from its pools instead of building objects mid-move.
/// </summary>
public class PoolWarmer : Component
{
    /// <summary>Instances made per frame at most: small enough that no frame of the popup stutters.</summary>
    public const int InstancesPerFrame = 12;

    /// <summary>The time a frame gives them: on a slow or busy machine fewer are made a frame, never none.</summary>
    public static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(0.5);

    /// <summary>The clock the budget is read on, in stopwatch ticks (a test moves it by hand).</summary>
    internal Func<long> clock = Stopwatch.GetTimestamp;

    // Swaps, hints and the HUD's own animations.
    private const int TweensBesideFalls = 32;

    // Cascade runs, the hint, the countdown, a combo's pause and the scene's own tasks.
    private const int TasksAtOnce = 32;

    private readonly List<(ObjectPool pool, int count)> targets = new();
    private int next;
    private int cells;
    private int finishing;
    private FxPool? effects;

    /// <summary>Sizes every pool for the level's board; warming starts on the next frame.</summary>
    public void Plan(TilePool tiles, FxPool fx, SoundManager? sounds, Level level)
    {
        targets.Clear();
        next = 0;
        finishing = 0;
        effects = fx;
        var cells = level.width * level.height;
        this.cells = cells;
        // A line lights every cell it crosses, and a colour bomb's lines can cross the whole board.
        Add(fx.horizontalStripedCandyExplosion, cells);
        Add(fx.verticalStripedCandyExplosion, cells);
        foreach (var pool in fx.candyExplosions) Add(pool, cells / 4);
        Add(fx.spawnParticles, cells / 4);
        // A colour bomb swapped with a striped candy turns every candy of a colour striped.
        foreach (var pool in tiles.horizontalStripedCandies) Add(pool, cells / 6);
        foreach (var pool in tiles.verticalStripedCandies) Add(pool, cells / 6);
        // A colour bomb swapped with a wrapped candy sets off as many wrapped candies.
        Add(fx.wrappedCandyExplosion, cells / 6);
        // Refills after a big clear can bring many candies of one colour at once.
        foreach (var color in level.availableColors) Add(tiles.GetCandyPool(color), cells / 3);
        // Every layer and blocker can be hit in one move, each showing its own effect.
        PlanHitEffects(fx, level);
        // Each explosion starts a sound; they overlap for as long as the clips last.
        if (sounds?.soundPool is { } soundPool) Add(soundPool, cells + cells / 4);
    }

    /// <summary>True once every pool holds its planned size.</summary>
    public bool Done => next >= targets.Count;

    /// <summary>True once the pools are full and everything sized after them is too.</summary>
    public bool Finished => Done && finishing >= FinishingSteps;

    /// <summary>Grows exactly these pools (for a test: no board, no effects to look up afterwards).</summary>
    internal void Plan(params (ObjectPool pool, int count)[] pools)
    {
        targets.Clear();
        targets.AddRange(pools);
        next = 0;
        finishing = 0;
        effects = null;
    }

    protected override void Update()
    {
        var started = clock();
        var made = 0;
        while (made < InstancesPerFrame && next < targets.Count && (made == 0 || Stopwatch.GetElapsedTime(started, clock()) < FrameBudget))
        {
            var (pool, count) = targets[next];
            if (pool.GrowToward(count))
            {
                // An effect has its pieces found as it is made, rather than a whole pool's in one frame.
                effects?.FindPiecesOfNewest(pool);
                made++;
            }
            else
            {
                // Then those it was made with, a pool at a time.
                effects?.FindEffectPieces(pool);
                next++;
            }
        }
        // What follows the pools takes a frame each, so no frame of the goals popup builds much.
        if (Done && finishing < FinishingSteps) Finish(finishing++);
    }

    private const int FinishingSteps = 3;
    private const int ChainDepth = 16;

    private void Finish(int step)
    {
        switch (step)
        {
            case 0:
                // The pools nobody planned for, whose few instances were made with the board.
                effects?.FindEffectPieces();
                break;
            case 1:
                World.DrawList.ReserveWorldItems(World.DrawList.WorldItems.Count + DrawablesPerInstance * PlannedInstances());
                break;
            case 2:
                // Every tile of the board can fall at once, twice in a frame when it slides and drops.
                World.Tweens.Reserve(2 * cells + TweensBesideFalls);
                World.Scheduler.Reserve(TasksAtOnce);
                // A chain of explosions takes a list per tile it passes through, a few deep.
                ListPool<Tile>.Reserve(ChainDepth);
                ListPool<Tile?>.Reserve(ChainDepth);
                ListPool<int>.Reserve(2);
                // The settle's fruit check and the hint's choice of swaps take one each.
                ListPool<Collectable>.Reserve(1);
                ListPool<GameBoard.Swap>.Reserve(1);
                break;
        }
    }

    private void PlanHitEffects(FxPool fx, Level level)
    {
        var hits = new Dictionary<ObjectPool, int>();
        foreach (var cell in level.tiles)
        {
            if (cell is null) continue;
            // Double syrup is hit twice, once as each layer.
            var layerHits = cell.elementType == ElementType.Syrup2 ? 2 : 1;
            if (fx.GetElementExplosion(cell.elementType) is { } layer) hits[layer] = hits.GetValueOrDefault(layer) + layerHits;
            if (cell is SpecialBlockTile block && fx.GetSpecialBlockExplosion(block.type) is { } blocker)
                hits[blocker] = hits.GetValueOrDefault(blocker) + 1;
        }
        foreach (var (pool, count) in hits) Add(pool, count);
    }

    private void Add(ObjectPool pool, int count) => targets.Add((pool, count));

    // An effect draws its picture and its particles; a candy its picture and its shine.
    private const int DrawablesPerInstance = 2;

    private int PlannedInstances()
    {
        var sum = 0;
        foreach (var (_, count) in targets) sum += count;
        return sum;
    }
}
