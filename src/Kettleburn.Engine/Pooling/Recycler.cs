namespace Kettleburn.Engine;

/// <summary>
/// Spare instances of one kind of engine object (running tasks, tweens) kept for reuse. The owner
/// decides when an instance is free: nothing may refer to it once given back.
/// </summary>
internal sealed class Recycler<T>(Func<T> make) where T : class
{
    private readonly Stack<T> spares = new();

    public T Take() => spares.Count > 0 ? spares.Pop() : make();

    public void Give(T item) => spares.Push(item);

    public int SpareCount => spares.Count;

    /// <summary>Makes spares until <paramref name="count"/> wait, so a busy moment later makes none.</summary>
    public void Reserve(int count)
    {
        while (spares.Count < count) spares.Push(make());
    }
}
