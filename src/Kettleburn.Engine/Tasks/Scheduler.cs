using System.Collections;

namespace Kettleburn.Engine;

/// <summary>
/// Runs iterator tasks across frames. A new task runs at once up to its first yield.
/// A task belongs to the object it was started on and ends when that object is disabled or destroyed.
/// Timed waits resume on the first frame whose clock has reached the deadline (within
/// <see cref="EngineClock.Epsilon"/>): a 0.3 s wait started at clock t resumes on the frame at t + 0.3.
/// </summary>
public sealed class Scheduler
{
    private readonly World world;
    private readonly List<RunningTask> waiting = new();
    private List<RunningTask> endOfFrame = new();
    private List<RunningTask> endOfFrameBatch = new();
    private RunningTask[] resumeBuffer = [];
    private readonly Recycler<RunningTask> spareTasks = new(static () => new RunningTask());
    // Ended tasks wait here until no resume loop can still hold them, then become spares.
    private readonly List<RunningTask> ended = new();

    internal Scheduler(World world) => this.world = world;

    public int RunningCount => waiting.Count + endOfFrame.Count;

    /// <summary>Makes room for <paramref name="count"/> tasks at once, so starting that many builds no bookkeeping.</summary>
    public void Reserve(int count)
    {
        spareTasks.Reserve(count - RunningCount);
        waiting.EnsureCapacity(count);
        endOfFrame.EnsureCapacity(count);
        endOfFrameBatch.EnsureCapacity(count);
        ended.EnsureCapacity(count);
        if (resumeBuffer.Length < count) resumeBuffer = new RunningTask[count];
    }

    public TaskHandle Start(GameObject owner, IEnumerator routine)
    {
        var handle = new TaskHandle(this);
        if (!owner.ActiveInHierarchy)
        {
            world.Log.Warning($"Task not started: {owner.Name} is inactive.");
            handle.IsRunning = false;
            return handle;
        }
        var task = spareTasks.Take();
        task.Begin(owner, routine, handle);
        Run(task);
        return handle;
    }

    public void StopAll(GameObject owner)
    {
        StopOwnedBy(waiting, owner);
        StopOwnedBy(endOfFrame, owner);
    }

    // Called for every object switched off or destroyed, most of which run no task: no copies.
    private static void StopOwnedBy(List<RunningTask> tasks, GameObject owner)
    {
        for (var i = tasks.Count - 1; i >= 0; i--)
            if (i < tasks.Count && tasks[i].Owner == owner) tasks[i].Handle.Stop();
    }

    internal void Forget(TaskHandle handle)
    {
        // A parked task is in one list once; a task stopped while it runs is in none and ends in Run.
        if ((Remove(waiting, handle) ?? Remove(endOfFrame, handle)) is { } task) End(task);
    }

    private static RunningTask? Remove(List<RunningTask> tasks, TaskHandle handle)
    {
        for (var i = 0; i < tasks.Count; i++)
            if (tasks[i].Handle == handle)
            {
                var task = tasks[i];
                tasks.RemoveAt(i);
                return task;
            }
        return null;
    }

    private void End(RunningTask task)
    {
        task.Handle.IsRunning = false;
        ended.Add(task);
    }

    // Called where no loop holds a task any more.
    private void RecycleEnded()
    {
        foreach (var task in ended)
        {
            task.Clear();
            spareTasks.Give(task);
        }
        ended.Clear();
    }

    internal void ResumeDue()
    {
        var now = world.Time.Time;
        var frame = world.Time.FrameCount;
        // A copy, since resumed tasks park again and stop others; kept between frames so a frame makes no garbage.
        var count = waiting.Count;
        if (resumeBuffer.Length < count) resumeBuffer = new RunningTask[Math.Max(count, resumeBuffer.Length * 2)];
        waiting.CopyTo(resumeBuffer);
        for (var i = 0; i < count; i++)
        {
            var task = resumeBuffer[i];
            if (!task.Handle.IsRunning || task.YieldFrame >= frame || !IsDue(task, now)) continue;
            waiting.Remove(task);
            Run(task);
        }
        Array.Clear(resumeBuffer, 0, count);
        RecycleEnded();
    }

    private bool IsDue(RunningTask task, double now)
    {
        try { return IsDue(task.Current, task.Deadline, now); }
        catch (Exception e)
        {
            // A condition is the task's own code: its failure ends that task like a throw inside it.
            task.Handle.Stop();
            world.ReportException(e, $"task on {task.Owner.Name}");
            return false;
        }
    }

    internal void ResumeEndOfFrame()
    {
        // Tasks that yield the end of frame again from here join the next frame's batch.
        (endOfFrame, endOfFrameBatch) = (endOfFrameBatch, endOfFrame);
        foreach (var task in endOfFrameBatch)
            if (task.Handle.IsRunning) Run(task);
            else End(task);
        endOfFrameBatch.Clear();
        RecycleEnded();
    }

    private static bool IsDue(object? waitingFor, double deadline, double now) => waitingFor switch
    {
        Wait.SecondsWait => EngineClock.Reached(now, deadline),
        Wait.UntilWait until => until.Condition(),
        TaskHandle other => !other.IsRunning,
        _ => true,
    };

    private void Run(RunningTask task)
    {
        while (true)
        {
            object? yielded;
            try
            {
                if (!task.Handle.IsRunning) { End(task); return; }
                if (!task.Stack.Peek().MoveNext())
                {
                    task.Stack.Pop();
                    if (task.Stack.Count == 0) { End(task); return; }
                    continue;
                }
                yielded = task.Stack.Peek().Current;
            }
            catch (Exception e)
            {
                End(task);
                world.ReportException(e, $"task on {task.Owner.Name}");
                return;
            }

            if (!task.Handle.IsRunning) { End(task); return; } // stopped itself
            // It may have switched off or destroyed its own object, which stopped nothing while it ran.
            if (!task.Owner.ActiveInHierarchy) { End(task); return; }
            if (yielded is IEnumerator nested) { task.Stack.Push(nested); continue; }
            Park(task, yielded);
            return;
        }
    }

    private void Park(RunningTask task, object? yielded)
    {
        task.Current = yielded;
        task.YieldFrame = world.Time.FrameCount;
        if (yielded is Wait.EndOfFrameWait)
        {
            endOfFrame.Add(task);
            return;
        }
        if (yielded is Wait.SecondsWait s) task.Deadline = world.Time.Time + Math.Max(0f, s.SecondsToWait);
        waiting.Add(task);
    }

    private sealed class RunningTask
    {
        public GameObject Owner { get; private set; } = null!;
        public Stack<IEnumerator> Stack { get; } = new();
        public TaskHandle Handle { get; private set; } = null!;
        public object? Current { get; set; }
        public double Deadline { get; set; }
        public long YieldFrame { get; set; }

        public void Begin(GameObject owner, IEnumerator routine, TaskHandle handle)
        {
            Owner = owner;
            Handle = handle;
            Stack.Push(routine);
        }

        public void Clear()
        {
            Owner = null!;
            Handle = null!;
            Stack.Clear();
            Current = null;
        }
    }
}
