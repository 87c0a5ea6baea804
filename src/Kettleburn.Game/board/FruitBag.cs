using System.Collections;

namespace Kettleburn.Game.Common;

/// <summary>
/// The fruit still owed to the refills, in order, kept as runs of one kind: a goal asking for a million
/// cherries is one entry, not a million. Picks and removals see the same order a flat list would.
/// </summary>
public sealed class FruitBag : IEnumerable<CollectableType>
{
    private readonly List<(CollectableType Type, int Count)> runs = new();

    public int Count { get; private set; }

    public CollectableType this[int index] => runs[RunAt(index)].Type;

    public void Clear()
    {
        runs.Clear();
        Count = 0;
    }

    /// <summary>Owes <paramref name="count"/> more; the bag stops at int.MaxValue, far beyond any level's refills.</summary>
    public void Add(CollectableType type, int count = 1)
    {
        count = Math.Min(count, int.MaxValue - Count);
        if (count <= 0) return;
        if (runs.Count > 0 && runs[^1].Type == type) runs[^1] = (type, runs[^1].Count + count);
        else runs.Add((type, count));
        Count += count;
    }

    /// <summary>Takes out the first of that kind; false when there is none.</summary>
    public bool Remove(CollectableType type)
    {
        var run = runs.FindIndex(r => r.Type == type);
        if (run < 0) return false;
        TakeOne(run);
        return true;
    }

    public void RemoveAt(int index) => TakeOne(RunAt(index));

    public int CountOf(CollectableType type)
    {
        var n = 0;
        foreach (var (t, count) in runs)
            if (t == type) n += count;
        return n;
    }

    public IEnumerator<CollectableType> GetEnumerator()
    {
        foreach (var (type, count) in runs)
            for (var i = 0; i < count; i++) yield return type;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int RunAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        var offset = index;
        for (var run = 0; run < runs.Count; run++)
        {
            if (offset < runs[run].Count) return run;
            offset -= runs[run].Count;
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    private void TakeOne(int run)
    {
        var (type, count) = runs[run];
        if (count == 1)
        {
            runs.RemoveAt(run);
            // Two runs of one kind that now touch are one run, as in a flat list.
            if (run > 0 && run < runs.Count && runs[run - 1].Type == runs[run].Type)
            {
                runs[run - 1] = (runs[run - 1].Type, runs[run - 1].Count + runs[run].Count);
                runs.RemoveAt(run);
            }
        }
        else runs[run] = (type, count - 1);
        Count--;
    }
}
