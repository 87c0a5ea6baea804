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
    private readonly List<RunningTask> endOfFrame = new();
    private RunningTask[] resumeBuffer = [];

    internal Scheduler(World world) => this.world = world;

    public int RunningCount => waiting.Count + endOfFrame.Count;

    public TaskHandle Start(GameObject owner, IEnumerator routine)
    {
        var task = new RunningTask(owner, routine, new TaskHandle(this));
        if (!owner.ActiveInHierarchy)
        {
            world.Log.Warning($"Task not started: {owner.Name} is inactive.");
            task.Handle.IsRunning = false;
            return task.Handle;
        }
        Run(task);
        return task.Handle;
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
        waiting.RemoveAll(t => t.Handle == handle);
        endOfFrame.RemoveAll(t => t.Handle == handle);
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
        var batch = endOfFrame.ToArray();
        endOfFrame.Clear();
        foreach (var task in batch)
            if (task.Handle.IsRunning) Run(task);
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
                if (!task.Handle.IsRunning) return;
                if (!task.Stack.Peek().MoveNext())
                {
                    task.Stack.Pop();
                    if (task.Stack.Count == 0) { task.Handle.IsRunning = false; return; }
                    continue;
                }
                yielded = task.Stack.Peek().Current;
            }
            catch (Exception e)
            {
                task.Handle.IsRunning = false;
                world.ReportException(e, $"task on {task.Owner.Name}");
                return;
            }

            if (!task.Handle.IsRunning) return; // stopped itself
            // It may have switched off or destroyed its own object, which stopped nothing while it ran.
            if (!task.Owner.ActiveInHierarchy) { task.Handle.IsRunning = false; return; }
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

    private sealed class RunningTask(GameObject owner, IEnumerator routine, TaskHandle handle)
    {
        public GameObject Owner { get; } = owner;
        public Stack<IEnumerator> Stack { get; } = new([routine]);
        public TaskHandle Handle { get; } = handle;
        public object? Current { get; set; }
        public double Deadline { get; set; }
        public long YieldFrame { get; set; }
    }
}
