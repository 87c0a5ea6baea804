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

    public Animator? Animator => animator ??= GetComponent<Animator>();
    public SpriteRenderer? Renderer => sprite ??= GetComponent<SpriteRenderer>();

    /// <summary>The further tiles this tile's explosion takes with it (entries may be empty).</summary>
    public abstract List<Tile?> Explode();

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

    public override List<Tile?> Explode()
    {
        Trigger("Kill");
        return [this];
    }

    public override void ShowExplosionFx(FxPool pool) => pool.Show(pool.GetCandyExplosionPool(color), Position);

    public override void UpdateGameState(GameState state) => state.AddCandy(color);
}

public class StripedCandy : Candy
{
    public StripeDirection direction;
    public List<Tile> cachedTiles = new();

    // A candy taken from its pool again must not show line effects over the tiles of its earlier life.
    protected override void OnEnable()
    {
        base.OnEnable();
        cachedTiles.Clear();
    }

    public override List<Tile?> Explode()
    {
        var line = new List<Tile?>();
        if (board is { } b)
        {
            if (direction == StripeDirection.Horizontal)
                for (var cx = 0; cx < b.level.width; cx++) line.Add(b.GetTile(cx, y));
            else
                for (var cy = 0; cy < b.level.height; cy++) line.Add(b.GetTile(x, cy));
        }
        cachedTiles.Clear();
        foreach (var t in line)
            if (t is not null) cachedTiles.Add(t);
        return line;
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
    public override List<Tile?> Explode()
    {
        var square = new List<Tile?>(9);
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                square.Add(board?.GetTile(x + dx, y + dy));
        return square;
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
    public override List<Tile?> Explode() => [this];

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

    public override List<Tile?> Explode() => [];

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

    public override List<Tile?> Explode() => [];

    public override void ShowExplosionFx(FxPool pool) { }

    public override void UpdateGameState(GameState state) { }
}
