namespace Kettleburn.Desktop;

/// <summary>
/// When each sheet page on the GPU was last drawn from, in frames, to let go of a screen's own page once the
/// game has been elsewhere for a while: its pixels wait in the cache file and go up again if it comes back.
/// </summary>
internal sealed class PageUse(int pages, int idleFrames)
{
    /// <summary>Frames between looks for idle pages: the look walks every page.</summary>
    public const int SweepEvery = 60;

    private readonly int[] lastUsed = new int[pages];
    private readonly bool[] onGpu = new bool[pages];
    private readonly List<int> idle = new();
    private int frame;

    public void Uploaded(int page) => (onGpu[page], lastUsed[page]) = (true, frame);

    public void Released(int page) => onGpu[page] = false;

    public void Used(int page) => lastUsed[page] = frame;

    /// <summary>Ends a frame; now and then, the releasable pages on the GPU not drawn from for the idle frames.</summary>
    public IReadOnlyList<int> EndFrame(Func<int, bool> releasable)
    {
        frame++;
        idle.Clear();
        if (frame % SweepEvery != 0) return idle;
        for (var page = 0; page < onGpu.Length; page++)
            if (onGpu[page] && frame - lastUsed[page] >= idleFrames && releasable(page)) idle.Add(page);
        return idle;
    }
}
