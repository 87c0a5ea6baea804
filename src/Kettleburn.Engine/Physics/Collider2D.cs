using System.Numerics;

namespace Kettleburn.Engine;

/// <summary>A 2D shape for picking; the object's tag says what was hit.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    public abstract bool OverlapPoint(Vector2 world);

    protected Vector2 ToLocal(Vector2 world)
    {
        Matrix3x2.Invert(Transform.LocalToWorld, out var inverse);
        return Vector2.Transform(world, inverse) - Offset;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Size in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 world)
    {
        var p = ToLocal(world);
        return MathF.Abs(p.X) <= Size.X / 2 && MathF.Abs(p.Y) <= Size.Y / 2;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override bool OverlapPoint(Vector2 world) => ToLocal(world).LengthSquared() <= Radius * Radius;
}

/// <summary>Picking: the first active collider at a world point, in the order the colliders were made.</summary>
public sealed class Physics2D
{
    private readonly List<Collider2D> colliders = new();

    internal Physics2D() { }

    internal void Register(Collider2D collider) => colliders.Add(collider);
    internal void Unregister(Collider2D collider) => colliders.Remove(collider);

    public Collider2D? OverlapPoint(Vector2 world)
    {
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && c.OverlapPoint(world)) return c;
        return null;
    }

    /// <summary>The object under a screen point, seen through the main camera.</summary>
    public GameObject? PickAtScreen(Camera camera, Vector2 screen) => OverlapPoint(camera.ScreenToWorld(screen))?.GameObject;
}
