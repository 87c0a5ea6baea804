using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

/// <summary>
/// The pools of every tile, element layer and background tile template; the pools are child
/// objects of this container. The look-up lists follow the enumerations' order.
/// </summary>
public class TilePool : Component
{
    public ObjectPool blueCandyPool = null!, greenCandyPool = null!, orangeCandyPool = null!,
        purpleCandyPool = null!, redCandyPool = null!, yellowCandyPool = null!;
    public ObjectPool blueHorizontalStripedCandyPool = null!, greenHorizontalStripedCandyPool = null!,
        orangeHorizontalStripedCandyPool = null!, purpleHorizontalStripedCandyPool = null!,
        redHorizontalStripedCandyPool = null!, yellowHorizontalStripedCandyPool = null!;
    public ObjectPool blueVerticalStripedCandyPool = null!, greenVerticalStripedCandyPool = null!,
        orangeVerticalStripedCandyPool = null!, purpleVerticalStripedCandyPool = null!,
        redVerticalStripedCandyPool = null!, yellowVerticalStripedCandyPool = null!;
    public ObjectPool blueWrappedCandyPool = null!, greenWrappedCandyPool = null!, orangeWrappedCandyPool = null!,
        purpleWrappedCandyPool = null!, redWrappedCandyPool = null!, yellowWrappedCandyPool = null!;
    public ObjectPool colorBombCandyPool = null!;
    public ObjectPool honeyPool = null!, icePool = null!, syrup1Pool = null!, syrup2Pool = null!;
    public ObjectPool marshmallowPool = null!, chocolatePool = null!, unbreakablePool = null!;
    public ObjectPool cherryPool = null!, watermelonPool = null!;
    public ObjectPool lightBgTilePool = null!, darkBgTilePool = null!;

    public List<ObjectPool> candies = new();
    public List<ObjectPool> horizontalStripedCandies = new();
    public List<ObjectPool> verticalStripedCandies = new();
    public List<ObjectPool> wrappedCandies = new();
    public List<ObjectPool> specialBlocks = new();
    public List<ObjectPool> collectables = new();

    protected override void Awake()
    {
        candies = [blueCandyPool, greenCandyPool, orangeCandyPool, purpleCandyPool, redCandyPool, yellowCandyPool];
        horizontalStripedCandies =
        [
            blueHorizontalStripedCandyPool, greenHorizontalStripedCandyPool, orangeHorizontalStripedCandyPool,
            purpleHorizontalStripedCandyPool, redHorizontalStripedCandyPool, yellowHorizontalStripedCandyPool,
        ];
        verticalStripedCandies =
        [
            blueVerticalStripedCandyPool, greenVerticalStripedCandyPool, orangeVerticalStripedCandyPool,
            purpleVerticalStripedCandyPool, redVerticalStripedCandyPool, yellowVerticalStripedCandyPool,
        ];
        wrappedCandies =
        [
            blueWrappedCandyPool, greenWrappedCandyPool, orangeWrappedCandyPool,
            purpleWrappedCandyPool, redWrappedCandyPool, yellowWrappedCandyPool,
        ];
        specialBlocks = [marshmallowPool, chocolatePool, unbreakablePool];
        collectables = [cherryPool, watermelonPool];
    }

    public ObjectPool GetCandyPool(CandyColor color) => candies[(int)color];

    public ObjectPool GetStripedCandyPool(StripeDirection direction, CandyColor color) =>
        direction == StripeDirection.Horizontal ? horizontalStripedCandies[(int)color] : verticalStripedCandies[(int)color];

    public ObjectPool GetWrappedCandyPool(CandyColor color) => wrappedCandies[(int)color];

    public ObjectPool GetSpecialBlockPool(SpecialBlockType block) => specialBlocks[(int)block];

    public ObjectPool GetCollectablePool(CollectableType collectable) => collectables[(int)collectable];
}

/// <summary>The pools of the board's effects and their look-ups.</summary>
public class FxPool : Component
{
    public ObjectPool spawnParticles = null!;
    public ObjectPool blueCandyExplosion = null!, greenCandyExplosion = null!, orangeCandyExplosion = null!,
        purpleCandyExplosion = null!, redCandyExplosion = null!, yellowCandyExplosion = null!;
    public ObjectPool horizontalStripedCandyExplosion = null!, verticalStripedCandyExplosion = null!;
    public ObjectPool wrappedCandyExplosion = null!, colorBombExplosion = null!;
    public ObjectPool honeyExplosion = null!, iceExplosion = null!, syrupExplosion = null!;
    public ObjectPool marshmallowExplosion = null!, chocolateExplosion = null!, collectableExplosion = null!;
    public ObjectPool complimentTextPool = null!;

    /// <summary>The board's cells, set when the board is built: a striped line's beam is cut to it, so it stops at the board's edge.</summary>
    public Rect? lineArea;

    public List<ObjectPool> candyExplosions = new();
    public List<ObjectPool?> elementExplosions = new();
    public List<ObjectPool?> specialBlockExplosions = new();

    protected override void Awake()
    {
        candyExplosions =
        [
            blueCandyExplosion, greenCandyExplosion, orangeCandyExplosion,
            purpleCandyExplosion, redCandyExplosion, yellowCandyExplosion,
        ];
        elementExplosions = [null, honeyExplosion, iceExplosion, syrupExplosion, syrupExplosion];
        specialBlockExplosions = [marshmallowExplosion, chocolateExplosion, null];
    }

    public ObjectPool GetCandyExplosionPool(CandyColor color) => candyExplosions[(int)color];

    public ObjectPool? GetElementExplosion(ElementType element) => elementExplosions[(int)element];

    public ObjectPool? GetSpecialBlockExplosion(SpecialBlockType block) => specialBlockExplosions[(int)block];

    public ObjectPool GetStripedCandyExplosionPool(StripeDirection direction) =>
        direction == StripeDirection.Horizontal ? horizontalStripedCandyExplosion : verticalStripedCandyExplosion;

    /// <summary>Shows an effect: takes it from its pool, puts it at the point and starts its particles.</summary>
    public GameObject? Show(ObjectPool? pool, Vector3 position)
    {
        if (pool is null) return null;
        var effect = pool.GetObject();
        effect.Transform.Position = position;
        var parts = PiecesOf(effect);
        if (pool == horizontalStripedCandyExplosion || pool == verticalStripedCandyExplosion)
            ShowBeam(parts, position, pool == horizontalStripedCandyExplosion);
        foreach (var particles in parts.particles) particles.Play();
        return effect;
    }

    /// <summary>Lines whose beam already shows this frame, as the row's y or the column's x.</summary>
    private readonly List<(bool Horizontal, float At)> beamsThisFrame = new();
    private long beamFrame = -1;

    /// <summary>
    /// Every cell a line crosses shows the line's effect, but only the first of a line in a frame draws its beam,
    /// long enough to reach both edges of the board from that cell; the others keep their sparks. A beam on every
    /// cell lay six to nine deep along the line, and a big combo's frames paid for every layer.
    /// </summary>
    private void ShowBeam(EffectPieces parts, Vector3 position, bool horizontal)
    {
        if (World.Time.FrameCount != beamFrame)
        {
            beamsThisFrame.Clear();
            beamFrame = World.Time.FrameCount;
        }
        var at = horizontal ? position.Y : position.X;
        var first = lineArea is null || !BeamShows(horizontal, at);
        if (first) beamsThisFrame.Add((horizontal, at));
        foreach (var sprite in parts.sprites)
        {
            sprite.Clip = lineArea;
            sprite.Enabled = first;
            if (lineArea is { } area && sprite.Sprite is { } picture)
                sprite.Size = new Vector2(2 * (horizontal ? area.Width : area.Height), picture.WorldSize.Y);
        }
    }

    // A tile still settling stands a little off its line; that far off, it is another line.
    private const float SameLine = 0.05f;

    private bool BeamShows(bool horizontal, float at)
    {
        foreach (var (h, a) in beamsThisFrame)
            if (h == horizontal && MathF.Abs(a - at) < SameLine) return true;
        return false;
    }

    /// <summary>Finds the parts of every effect made so far, so that showing them later walks no hierarchy.</summary>
    public void FindEffectPieces()
    {
        foreach (var pool in GameObject.GetComponentsInChildren<ObjectPool>(includeInactive: true)) FindEffectPieces(pool);
    }

    /// <summary>Finds the parts of one pool's effects made so far; a pool of something else is left alone.</summary>
    public void FindEffectPieces(ObjectPool pool)
    {
        if (pool.Transform.Parent != Transform) return;
        for (var i = 0; i < pool.Transform.ChildCount; i++)
            PiecesOf(pool.Transform.GetChild(i).GameObject);
    }

    /// <summary>Finds the parts of the effect a pool made last (its last child); a pool of something else is left alone.</summary>
    public void FindPiecesOfNewest(ObjectPool pool)
    {
        if (pool.Transform.Parent != Transform || pool.Transform.ChildCount == 0) return;
        PiecesOf(pool.Transform.GetChild(pool.Transform.ChildCount - 1).GameObject);
    }

    private static EffectPieces PiecesOf(GameObject effect)
    {
        if (effect.GetComponent<EffectPieces>() is { } known) return known;
        return effect.AddComponent(new EffectPieces
        {
            sprites = effect.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).ToArray(),
            particles = effect.GetComponentsInChildren<ParticleEffect>(includeInactive: true).ToArray(),
        });
    }
}

/// <summary>The pictures and particles of one pooled effect, found once.</summary>
public class EffectPieces : Component
{
    public SpriteRenderer[] sprites = [];
    public ParticleEffect[] particles = [];
}
