/*
 * Holds an object's place in the scene tree and its pose relative to its parent. Only local values
 * are stored; world position, rotation and scale are worked out by walking up the parents on each
 * read, so moving a parent moves its descendants with no update pass. X and Y go through 2D
 * matrices, while Z is a plain depth that adds up. Changes of parent keep three things in step:
 * the child lists, the world's root list and the lifecycle's view of which objects are active.
 */
using System.Numerics;

namespace Kettleburn.Engine;

/// <summary>Position, scale and rotation of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotation;

    internal Transform(GameObject obj) => GameObject = obj;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>Rotation around the view axis, in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => localRotation; set => localRotation = value; }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            // A root has no parent space, so its local and world positions are the same.
            if (Parent is null) return localPosition;
            var p = Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), Parent.LocalToWorld);
            return new Vector3(p, Parent.WorldZ + localPosition.Z);
        }
        set
        {
            if (Parent is null) { localPosition = value; return; }
            // The way back from the getter: the inverse takes the world point into the parent's
            // space, and the parent's summed depth is subtracted.
            Matrix3x2.Invert(Parent.LocalToWorld, out var inverse);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            localPosition = new Vector3(p, value.Z - Parent.WorldZ);
        }
    }

    // Depth adds up along the parents; asking for the parent's whole position would rebuild its matrices too.
    private float WorldZ
    {
        get
        {
            var z = 0f;
            for (var t = this; t is not null; t = t.Parent) z += t.localPosition.Z;
            return z;
        }
    }

    public float Rotation => (Parent?.Rotation ?? 0f) + localRotation;

    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            // Scales multiply axis by axis and ignore rotation between the levels, so this is not
            // exact under a rotated parent with uneven scale.
            for (var p = Parent; p is not null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>Maps local 2D points to world points.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            // Vectors multiply from the left, so scale applies first, then rotation, then
            // translation. With scale 2, rotation 90 and position (5, 0), the point (1, 0) becomes
            // (2, 0), then (0, 2), then (5, 2).
            var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                        * Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f)
                        * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent before anything changes, so a refused move leaves the tree
        // as it was.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");

        // Read while the old parent is still linked, since these values depend on the chain above.
        var wasActive = GameObject.ActiveInHierarchy;
        var worldPos = Position;
        var worldScale = LossyScale;
        var worldRot = Rotation;

        if (Parent is not null) Parent.children.Remove(this);
        else GameObject.World.RemoveRoot(GameObject);
        Parent = parent;
        if (parent is not null) parent.children.Add(this);
        else GameObject.World.AddRoot(GameObject);

        if (worldPositionStays)
        {
            // The setter converts through the new Parent, so this has to follow the relinking.
            Position = worldPos;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 gives a local scale of 0.5.
            localScale = new Vector3(Safe(worldScale.X, ps.X), Safe(worldScale.Y, ps.Y), Safe(worldScale.Z, ps.Z));
            localRotation = worldRot - (parent?.Rotation ?? 0f);
        }

        // The new ancestors may be inactive where the old ones were not, or the reverse;
        // components are notified only when the result differs.
        var isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive && !GameObject.IsDestroyed)
            GameObject.World.Lifecycle.HierarchyActivationChanged(GameObject, isActive);
    }

    /// <summary>True for this transform and every one below <paramref name="ancestor"/>.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.World.RootIndexOf(GameObject);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { GameObject.World.MoveRoot(GameObject, index); return; }
        // Removal comes first, so the index counts the remaining siblings: with three children,
        // int.MaxValue clamps to 2, which appends.
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.children.FirstOrDefault(c => c.GameObject.Name == part && !c.GameObject.IsDestroyed);
            if (current is null) return null;
        }
        return current;
    }

    /// <summary>This object and all below it, depth first, parents before children.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            // Pushed in reverse so the first child is popped first. Children are read only when
            // the caller asks for the next object, so changes made under the one just returned are
            // seen.
            for (var i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    internal void DetachForDestroy()
    {
        // Unlinks without touching the pose or notifying components; Lifecycle.DestroyNow calls it
        // last, once the object is marked destroyed.
        if (Parent is not null) Parent.children.Remove(this);
        else GameObject.World.RemoveRoot(GameObject);
        Parent = null;
    }

    /// <summary>
    /// A parent scale of zero on an axis cannot be divided out, so the world value is kept as it
    /// is.
    /// </summary>
    private static float Safe(float value, float divisor) => divisor == 0 ? value : value / divisor;
}
