namespace Kettleburn.Engine;

/// <summary>
/// Spare lists for work done many times a frame (explosions, match searches), so a busy frame
/// makes no garbage. Each thread keeps its own spares: worlds of parallel tests never share one.
/// </summary>
public static class ListPool<T>
{
    // Enough for the deepest chain of explosions; lists beyond it are left to the collector.
    private const int MaxSpares = 64;

    // Spares come back in another order than they went out, so each starts large enough for a
    // whole chain of a board: a list that must grow mid-combo would be garbage made after all.
    private const int StartCapacity = 128;

    [ThreadStatic] private static Stack<List<T>>? spares;

    /// <summary>An empty list; give it back with <see cref="Return"/> once nothing refers to it.</summary>
    public static List<T> Rent()
    {
        var stack = spares ??= new Stack<List<T>>();
        return stack.Count > 0 ? stack.Pop() : new List<T>(StartCapacity);
    }

    /// <summary>A list for the scope of a <c>using</c>: <c>using var lease = ListPool&lt;T&gt;.Lease(out var list);</c></summary>
    public static Leased Lease(out List<T> list)
    {
        list = Rent();
        return new Leased(list);
    }

    /// <summary>Makes spares until <paramref name="count"/> wait on this thread, so a first busy moment makes none.</summary>
    public static void Reserve(int count)
    {
        var stack = spares ??= new Stack<List<T>>();
        while (stack.Count < Math.Min(count, MaxSpares)) stack.Push(new List<T>(StartCapacity));
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        var stack = spares ??= new Stack<List<T>>();
        if (stack.Count < MaxSpares) stack.Push(list);
    }

    public readonly struct Leased(List<T> list) : IDisposable
    {
        public void Dispose() => Return(list);
    }
}
