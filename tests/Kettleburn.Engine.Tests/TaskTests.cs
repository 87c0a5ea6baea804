/*
 * Checks the scheduler that runs iterator tasks for components: when they resume, what ends them,
 * and how they fail. Setup gives a host and an empty Runner, a task is started on the Runner, and
 * the host is stepped by frames or seconds. StartTask runs the body at once up to its first yield,
 * and the rest runs inside later frames. The small iterators at the end of the class log the frame
 * count or call back when resumed, so the tests can compare exact frames.
 */
using System.Collections;
using Kettleburn.Engine;

namespace Kettleburn.Engine.Tests;

public class TaskTests
{
    private sealed class Runner : Component;

    /// <summary>
    /// No frame has run when this returns, so a task started straight away begins at frame 0.
    /// </summary>
    private static (HeadlessHost host, Runner runner) Setup()
    {
        var host = new HeadlessHost();
        return (host, host.World.CreateObject("runner").AddComponent<Runner>());
    }

    // Rule: a timed wait resumes on the first frame whose clock has reached the deadline.
    [Theory]
    [InlineData(0.3f, 18)]
    [InlineData(0.25f, 15)]
    [InlineData(0.1f, 6)]
    [InlineData(1.0f, 60)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 1)]
    public void A_timed_wait_resumes_on_the_first_frame_that_reaches_its_deadline(float seconds, int frame)
    {
        var (host, runner) = Setup();
        // Frame 0 is a real count, so -1 marks "not resumed yet".
        long resumedOn = -1;
        runner.StartTask(WaitThen(Wait.Seconds(seconds), () => resumedOn = host.World.Time.FrameCount));
        // Stopping one frame short shows that the task is not early, and the next step shows that
        // it is not late. At 60 frames a second, 0.3 s is 18 frames. Waits of 0.01 s and 0 s both
        // end on frame 1, as a yield never resumes in the same call.
        host.RunFrames(frame - 1);
        Assert.Equal(-1, resumedOn);
        host.Step();
        Assert.Equal(frame, resumedOn);
    }

    [Fact]
    public void A_wait_started_mid_game_counts_from_the_clock_at_the_yield()
    {
        var (host, runner) = Setup();
        host.RunFrames(10);
        long resumedOn = -1;
        runner.StartTask(WaitThen(Wait.Seconds(0.3f), () => resumedOn = host.World.Time.FrameCount));
        host.RunFrames(18);
        // Started at frame 10, the wait adds 18 frames and ends on 28. Counted from the start of
        // the game, it would have been over at once.
        Assert.Equal(28, resumedOn);
    }

    [Fact]
    public void A_task_runs_at_once_up_to_its_first_yield()
    {
        var (_, runner) = Setup();
        var log = new List<string>();
        runner.StartTask(Steps(log));
        // No frame was stepped, so "first" was logged inside StartTask itself, and "second" is
        // still waiting behind the yield.
        Assert.Equal(["first"], log);
    }

    [Fact]
    public void A_stopped_task_never_resumes()
    {
        var (host, runner) = Setup();
        var resumed = false;
        var handle = runner.StartTask(WaitThen(Wait.Seconds(0.1f), () => resumed = true));
        // The wait needs 6 frames, so after 3 it is still pending. The 30 frames that follow go
        // well past its deadline.
        host.RunFrames(3);
        handle.Stop();
        host.RunFrames(30);
        Assert.False(resumed);
        Assert.False(handle.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_task_ends_with_the_object_that_runs_it(bool destroy)
    {
        var (host, runner) = Setup();
        var resumed = false;
        var handle = runner.StartTask(WaitThen(Wait.Seconds(0.1f), () => resumed = true));
        // Deactivating must end the task for good, just as destroying does, not merely pause it.
        if (destroy) runner.GameObject.Destroy(); else runner.GameObject.SetActive(false);
        host.RunFrames(30);
        Assert.False(resumed);
        Assert.False(handle.IsRunning);
    }

    // The task itself takes its object out of play: it must not come back after its yield.
    public static TheoryData<string> WaysATaskEndsItsOwnObject => ["deactivate", "deactivate parent", "load another scene"];

    [Theory]
    [MemberData(nameof(WaysATaskEndsItsOwnObject))]
    public void A_task_that_takes_its_own_object_out_of_play_ends_at_its_yield(string how)
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("level", w => w.CreateObject("parent"));
        host.World.Scenes.Register("other", _ => { });
        host.World.Scenes.Load("level");
        var parent = host.World.Find("parent")!;
        var runner = host.World.CreateObject("runner", parent.Transform).AddComponent<Runner>();
        var resumed = false;
        // The body runs inside StartTask, so the owner is already out of play before the handle is
        // returned. The scheduler must notice this when the task yields, or it would queue a task
        // whose owner has gone.
        var handle = runner.StartTask(EndOwnerThen(how, runner.GameObject, host.World, () => resumed = true));
        host.RunFrames(5);
        Assert.False(resumed);
        Assert.False(handle.IsRunning);
        // The scheduler's own count shows that no entry is left behind, which the handle alone
        // would not prove.
        Assert.Equal(0, host.World.Scheduler.RunningCount);
    }

    [Fact]
    public void A_condition_that_throws_ends_only_its_task_and_is_logged()
    {
        var host = new HeadlessHost();
        // With rethrowing off, the exception goes to the log, and the frames run on so that the
        // other task can finish.
        host.World.RethrowExceptions = false;
        var runner = host.World.CreateObject("runner").AddComponent<Runner>();
        var exceptions = 0;
        host.World.Log.MessageLogged += m => { if (m.Level == LogLevel.Exception) exceptions++; };
        var other = false;
        var failing = runner.StartTask(WaitThen(Wait.Until(() => throw new InvalidOperationException("bad condition")), () => { }));
        runner.StartTask(WaitThen(Wait.Seconds(0.1f), () => other = true));
        host.RunSeconds(0.5);
        Assert.True(other);
        Assert.False(failing.IsRunning);
        // Exactly one: a failed condition must not be asked again in the later frames.
        Assert.Equal(1, exceptions);
    }

    [Fact]
    public void Next_frame_and_end_of_frame_waits_resume_in_their_places()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        var drawer = new OrderRecorder(log);
        host.World.CreateObject("updater").AddComponent(drawer);
        host.Step(); // let the recorder start
        // Drops the entry from the recorder's first update, so the log starts with the task.
        log.Clear();
        runner.StartTask(FrameSteps(log, host));
        host.RunFrames(2);
        // The task starts outside a frame, sees the end of frame 2 after its update, then frame 3's task step.
        Assert.Equal(["start@1", "update@2", "end@2", "update@3", "next@3"], log);
    }

    [Fact]
    public void Nested_iterators_run_inline_and_a_handle_can_be_awaited()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        // This task runs on its own for 0.5 s, while Outer first finishes Nested and then waits
        // for the handle. That makes "nested" first, and "after handle" can only follow "inner".
        var inner = runner.StartTask(WaitThen(Wait.Seconds(0.5f), () => log.Add("inner")));
        runner.StartTask(Outer(log, inner));
        host.RunSeconds(1);
        Assert.Equal(["nested", "inner", "after handle"], log);
    }

    [Fact]
    public void An_exception_in_a_task_is_logged_and_ends_only_that_task()
    {
        var host = new HeadlessHost();
        host.World.RethrowExceptions = false;
        var runner = host.World.CreateObject("runner").AddComponent<Runner>();
        var errors = new List<LogMessage>();
        host.World.Log.MessageLogged += m => errors.Add(m);
        var other = false;
        // Throwing yields once before it throws, so the exception arises inside a frame and not in
        // the call to StartTask.
        runner.StartTask(Throwing());
        runner.StartTask(WaitThen(Wait.Seconds(0.2f), () => other = true));
        host.RunSeconds(0.5);
        Assert.True(other);
        Assert.Single(errors, m => m.Level == LogLevel.Exception);
    }

    // The bookkeeping of an ended task is reused for the next one: the old handle must not reach it.
    [Theory]
    [InlineData("finished")]
    [InlineData("stopped")]
    public void A_handle_of_an_ended_task_stops_nothing_that_runs_after_it(string how)
    {
        var (host, runner) = Setup();
        // 0.05 s is 3 frames, so the task is over well within the 10 frames run below, whether it
        // finished or was stopped.
        var first = runner.StartTask(WaitThen(Wait.Seconds(0.05f), () => { }));
        if (how == "stopped") first.Stop();
        host.RunFrames(10);
        Assert.False(first.IsRunning);

        var resumed = new List<long>();
        var second = runner.StartTask(WaitThen(Wait.Seconds(0.1f), () => resumed.Add(host.World.Time.FrameCount)));
        // The old handle is stopped while the second task is waiting. If the handle could reach
        // reused bookkeeping, the second task would never resume.
        first.Stop();
        host.RunFrames(10);
        // The second task starts at frame 10 and waits 6 frames, so it resumes once, on 16.
        Assert.Equal([16L], resumed);
        Assert.False(second.IsRunning);
    }

    // A task the end-of-frame batch stops is ended there; one started in its place waits for the next frame's end.
    [Fact]
    public void A_task_started_while_the_frame_ends_joins_the_next_frames_end()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        // Stopper must start before the victim to come first in the batch, so the variable is
        // filled only afterwards. The iterator reads it when it resumes, and by then it is set.
        TaskHandle? victim = null;
        IEnumerator Stopper()
        {
            yield return Wait.EndOfFrame;
            victim!.Stop();
            runner.StartTask(Logged("new", log, host));
        }
        runner.StartTask(Stopper());
        victim = runner.StartTask(Logged("victim", log, host));
        host.RunFrames(3);
        // The new task runs at once, then once at each frame's end: not again in the batch that started it.
        Assert.Equal(["victim@0", "new@1", "new@2", "new@3"], log);
    }

    /// <summary>
    /// Logs once at the start and once after each of the first two waits, three entries in all,
    /// then ends after a last wait.
    /// </summary>
    private static IEnumerator Logged(string name, List<string> log, HeadlessHost host)
    {
        for (var i = 0; i < 3; i++)
        {
            log.Add($"{name}@{host.World.Time.FrameCount}");
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// Calls the action in the frame in which the wait ends. If the task is stopped first, the
    /// action is never called.
    /// </summary>
    private static IEnumerator WaitThen(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator EndOwnerThen(string how, GameObject owner, World world, Action then)
    {
        switch (how)
        {
            case "deactivate": owner.SetActive(false); break;
            case "deactivate parent": owner.Transform.Parent!.GameObject.SetActive(false); break;
            default: world.Scenes.Load("other"); break;
        }
        // The owner is already out of play here, so the action below runs only if the scheduler
        // wrongly resumes the task.
        yield return null;
        then();
    }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("first");
        yield return null;
        log.Add("second");
    }

    private static IEnumerator FrameSteps(List<string> log, HeadlessHost host)
    {
        log.Add($"start@{host.World.Time.FrameCount}");
        yield return Wait.EndOfFrame;
        log.Add($"end@{host.World.Time.FrameCount}");
        yield return Wait.NextFrame;
        log.Add($"next@{host.World.Time.FrameCount}");
    }

    private static IEnumerator Outer(List<string> log, TaskHandle inner)
    {
        // Yielding an iterator runs it to its end before this one goes on. Yielding a handle waits
        // for a task that is running separately.
        yield return Nested(log);
        yield return inner;
        log.Add("after handle");
    }

    private static IEnumerator Nested(List<string> log)
    {
        yield return null;
        log.Add("nested");
    }

    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Shares the task's list, so that updates and task steps appear in the order in which they
    /// really happen.
    /// </summary>
    private sealed class OrderRecorder(List<string> log) : Component
    {
        protected override void Update() => log.Add($"update@{World.Time.FrameCount}");
    }
}
