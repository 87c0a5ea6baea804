using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

public enum StripeDirection { Horizontal = 0, Vertical = 1 }

/// <summary>
/// A board tile. The kind's own values (colour, direction, type, destructable) come from its
/// template; the board sets <see cref="board"/>, <see cref="x"/> and <see cref="y"/> when it places it.
/// </summary>
public abstract class Tile : Component
{
    public GameBoard? board;
    public int x;
    public int y;
    public bool destructable;

    private Animator? animator;
    private SpriteRenderer? sprite;

    protected Tile()
    {
        LandedInColumn = () => board?.OnLandedInColumn(this, FallPasses.Count > 0 ? FallPasses.Dequeue() : 0);
        EnteredBoard = () =>
        {
            Renderer?.Clip = null;
            Trigger("Falling");
        };
        Slid = () => Trigger("Falling");
    }

    // The ends of the board's falls, made once per tile so a cascade makes no delegates.
    internal Action LandedInColumn { get; }
    internal Action EnteredBoard { get; }
    internal Action Slid { get; }

    /// <summary>The vertical passes of the falls under way, oldest first: a tile can fall twice in one frame.</summary>
    internal Queue<int> FallPasses { get; } = new(4);

    public Animator? Animator => animator ??= GetComponent<Animator>();
    public SpriteRenderer? Renderer => sprite ??= GetComponent<SpriteRenderer>();

    /// <summary>Adds the tiles this tile's explosion takes with it, itself included (entries may be empty).</summary>
    public abstract void Explode(List<Tile?> reached);

    public abstract void ShowExplosionFx(FxPool pool);

    public abstract void UpdateGameState(GameState state);

    /// <summary>Counts the times the tile has been taken from its pool, to tell a reused tile from the one remembered.</summary>
    public int TimesTaken { get; private set; }

    protected override void OnEnable()
    {
        TimesTaken++;
        RestoreLook();
    }

    protected override void OnDisable()
    {
        // A tile back in its pool must not be carried on by a tween started for its old cell.
        World.Tweens.CancelTarget(GameObject);
        FallPasses.Clear();
        RestoreLook();
    }

    /// <summary>Undoes what hints, awards, swaps and falls leave on a pooled tile.</summary>
    private void RestoreLook()
    {
        if (Renderer is { } s)
        {
            s.Alpha = 1;
            s.Clip = null;
        }
        Transform.LocalScale = Vector3.One;
        Transform.LocalRotation = 0;
    }

    /// <summary>Sets an animator trigger when the tile is on screen and animated.</summary>
    public void Trigger(string trigger)
    {
        if (GameObject.ActiveInHierarchy && Animator is { } a) a.SetTrigger(trigger);
    }

    protected static void PlaySound(string name) => SoundManager.instance?.PlaySound(name);

    protected Vector3 Position => Transform.Position;
}

/// <summary>A candy of one colour; striped and wrapped candies are candies too.</summary>
public class Candy : Tile
{
    public CandyColor color;

    public override void Explode(List<Tile?> reached)
    {
        Trigger("Kill");
        reached.Add(this);
    }

    public override void ShowExplosionFx(FxPool pool) => pool.Show(pool.GetCandyExplosionPool(color), Position);

    public override void UpdateGameState(GameState state) => state.AddCandy(color);
}

public class StripedCandy : Candy
{
    public StripeDirection direction;
    // As long as a board's side, so a first explosion does not grow it.
    public List<Tile> cachedTiles = new(DocumentLimits.MaxBoardSide);

    // A candy taken from its pool again must not show line effects over the tiles of its earlier life.
    protected override void OnEnable()
    {
        base.OnEnable();
        cachedTiles.Clear();
    }

    public override void Explode(List<Tile?> reached)
    {
        cachedTiles.Clear();
        if (board is not { } b) return;
        if (direction == StripeDirection.Horizontal)
            for (var cx = 0; cx < b.level.width; cx++) Reach(b.GetTile(cx, y), reached);
        else
            for (var cy = 0; cy < b.level.height; cy++) Reach(b.GetTile(x, cy), reached);
    }

    private void Reach(Tile? tile, List<Tile?> reached)
    {
        reached.Add(tile);
        if (tile is not null) cachedTiles.Add(tile);
    }

    public override void ShowExplosionFx(FxPool pool)
    {
        base.ShowExplosionFx(pool);
        var lineFx = pool.GetStripedCandyExplosionPool(direction);
        foreach (var t in cachedTiles) pool.Show(lineFx, t.Transform.Position);
        PlaySound("LineVerticalHorizontal");
    }
}

public class WrappedCandy : Candy
{
    public override void Explode(List<Tile?> reached)
    {
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                reached.Add(board?.GetTile(x + dx, y + dy));
    }

    public override void ShowExplosionFx(FxPool pool)
    {
        base.ShowExplosionFx(pool);
        pool.Show(pool.wrappedCandyExplosion, Position);
        PlaySound("CandyWrap");
    }
}

/// <summary>The colour bomb: it has no colour, and alone it clears nothing but itself.</summary>
public class ColorBomb : Tile
{
    public override void Explode(List<Tile?> reached) => reached.Add(this);

    public override void ShowExplosionFx(FxPool pool)
    {
        pool.Show(pool.colorBombExplosion, Position);
        PlaySound("ColorBomb");
    }

    public override void UpdateGameState(GameState state) { }
}

/// <summary>A blocker: it never falls and takes nothing with it.</summary>
public class SpecialBlock : Tile
{
    public SpecialBlockType type;

    public override void Explode(List<Tile?> reached) { }

    public override void ShowExplosionFx(FxPool pool) => pool.Show(pool.GetSpecialBlockExplosion(type), Position);

    public override void UpdateGameState(GameState state) => state.AddSpecialBlock(type);
}

public class Marshmallow : SpecialBlock;

public class Chocolate : SpecialBlock;

public class Unbreakable : SpecialBlock;

/// <summary>A fruit to bring down to the bottom of its column.</summary>
public class Collectable : Tile
{
    public CollectableType type;

    public override void Explode(List<Tile?> reached) { }

    public override void ShowExplosionFx(FxPool pool) { }

    public override void UpdateGameState(GameState state) { }
}
