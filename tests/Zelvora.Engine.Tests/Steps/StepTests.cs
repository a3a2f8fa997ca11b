/*
 * Checks how the engine runs coroutine steps: when each stretch runs, what a yielded value waits
 * for, and how a step ends by finishing, stopping, failing or losing its owner. The constructor
 * puts an Owner behaviour in the active scene, each test starts steps on it, and frames pass just
 * when the test calls Advance or Tick. xUnit builds a new instance per test, so frame count and
 * clock start from zero, which the exact numbers in the assertions depend on.
 */
using System.Collections;
using Zelvora.Engine.Core;
using Zelvora.Engine.Steps;
using Zelvora.Engine.Tests.Support;

namespace Zelvora.Engine.Tests.Steps;

public sealed class StepTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly Owner _owner;

    public StepTests() => _owner = _t.Engine.Scenes.Active.CreateRoot("Controller").AddComponent<Owner>();

    private GameEngine Engine => _t.Engine;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_step_runs_its_first_stretch_at_once_then_one_stretch_per_frame_through_nested_steps_and_waits()
    {
        var trace = new List<string>();
        IEnumerator Inner()
        {
            trace.Add("inner " + Engine.Clock.FrameCount);
            yield return null;
            trace.Add("inner done " + Engine.Clock.FrameCount);
        }
        IEnumerator Outer()
        {
            trace.Add("start " + Engine.Clock.FrameCount);
            yield return null;
            yield return Inner();
            yield return Wait.Seconds(0.5);
            trace.Add("waited " + Math.Round(Engine.Clock.Time, 3));
        }

        var handle = _owner.StartStep(Outer(), "OuterCo");
        Assert.Equal(["start 0"], trace);

        // Nested work costs no extra frame: frame 1 enters Inner straight from Outer's resume, and
        // frame 2 ends Inner and starts the half-second wait at 2/60 = 0.033 s. That wait ends at
        // 32/60 = 0.533 s, well inside the second advanced here.
        Engine.Advance(1);

        Assert.Equal(["start 0", "inner 1", "inner done 2", "waited 0.533"], trace);
        Assert.True(handle.IsDone);
        Assert.False(handle.WasStopped);
    }

    [Fact]
    public async Task A_step_stops_with_its_owner_and_a_late_task_result_is_dropped()
    {
        var reply = new TaskCompletionSource<string>();
        var seen = new List<string>();
        IEnumerator ExchangeCo()
        {
            var task = reply.Task;
            yield return Wait.For(task);
            seen.Add(task.Result);
        }
        var handle = _owner.StartStep(ExchangeCo());
        Engine.Advance(0.2);

        // Destroying the object ends the step while its task is still open. The result then
        // arrives from a pool thread, and the frames after it must not resume the step, or seen
        // would hold the late reply.
        _owner.Owner.Destroy();
        await Task.Run(() => reply.SetResult("late reply"));
        Engine.Advance(0.2);

        Assert.Empty(seen);
        // IsDone is also true after a normal end, so WasStopped is needed to tell the two apart.
        Assert.True(handle.IsDone && handle.WasStopped);
        Assert.Equal(0, Engine.Steps.Count);
    }

    [Fact]
    public void A_task_finished_on_another_thread_resumes_the_step_on_the_main_thread()
    {
        // The test method is not async, so this same thread calls Tick throughout and is the one
        // the step has to resume on.
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        IEnumerator Co()
        {
            var work = Task.Run(() => 42);
            yield return work;
            resumedOn = Environment.CurrentManagedThreadId;
            Assert.Equal(42, work.Result);
        }
        var handle = _owner.StartStep(Co());

        // Real time must pass for the pool thread to finish, hence the 1 ms sleeps. The cap of 500
        // frames makes a step that never resumes fail the assertion instead of hanging the run.
        for (int i = 0; i < 500 && !handle.IsDone; i++)
        {
            Engine.Tick(1f / 60);
            Thread.Sleep(1);
        }

        Assert.True(handle.IsDone);
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void A_failing_step_is_logged_with_its_owner_and_other_steps_keep_running()
    {
        int ticks = 0;
        IEnumerator Healthy()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("reply unreadable");
        }
        // Here the exception comes from a condition the engine evaluates, not from the step's own
        // body, and it must still be logged under the step's name.
        IEnumerator BadCondition()
        {
            yield return Wait.Until(() => throw new InvalidOperationException("condition broke"));
        }
        _owner.StartStep(Healthy());
        var failing = _owner.StartStep(Throws(), "LoginRequestCo");
        _owner.StartStep(BadCondition(), "WaitCo");

        // Ten frames: Healthy counts 1 when started and 1 per frame, giving 11, so neither
        // exception cost it a frame.
        Engine.Advance(10.0 / 60);

        Assert.True(failing.IsDone);
        Assert.Equal(11, ticks);
        Assert.Contains(_t.Errors, e => e.Contains("Owner (Controller) step LoginRequestCo failed", StringComparison.Ordinal) && e.Contains("reply unreadable", StringComparison.Ordinal));
        Assert.Contains(_t.Errors, e => e.Contains("step WaitCo failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wait_yielded_again_waits_afresh()
    {
        // One wait object serves all three rounds. If it kept its first deadline of 1 s, the later
        // rounds would end early instead of at 2 and 3 s.
        var wait = Wait.Seconds(1);
        var times = new List<double>();
        IEnumerator Co()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return wait;
                times.Add(Math.Round(Engine.Clock.Time, 2));
            }
        }
        _owner.StartStep(Co());

        Engine.Advance(3.5);

        Assert.Equal([1.0, 2.0, 3.0], times);
    }

    [Fact]
    public void Game_time_waits_pause_at_time_scale_zero_and_realtime_waits_do_not()
    {
        bool gameDone = false, realDone = false;
        IEnumerator Game()
        {
            yield return Wait.Seconds(1);
            gameDone = true;
        }
        IEnumerator Real()
        {
            yield return Wait.Realtime(1);
            realDone = true;
        }
        _owner.StartStep(Game());
        _owner.StartStep(Real());
        // Set after both waits have begun, so the freeze has to reach a wait already running.
        Engine.Clock.TimeScale = 0;

        Engine.Advance(2);

        Assert.True(realDone);
        Assert.False(gameDone);
    }

    [Fact]
    public void A_step_can_wait_for_another_step_and_stopping_one_leaves_the_other()
    {
        var order = new List<string>();
        IEnumerator Child()
        {
            yield return Wait.Seconds(0.5);
            order.Add("child");
        }
        IEnumerator Forever()
        {
            while (true) yield return null;
        }
        IEnumerator Parent(StepHandle child)
        {
            yield return child;
            order.Add("parent");
        }
        var child = _owner.StartStep(Child());
        _owner.StartStep(Parent(child));
        var forever = _owner.StartStep(Forever());

        _owner.StopStep(forever);
        Engine.Advance(1);

        Assert.Equal(["child", "parent"], order);
        Assert.True(forever.WasStopped);
        // Child and parent have ended by now and forever was stopped; a stopped step that stayed
        // listed would make this 1.
        Assert.Equal(0, Engine.Steps.Count);
    }

    [Fact]
    public void A_custom_wait_is_asked_once_a_frame_until_it_lets_the_step_go_on()
    {
        var work = new TaskCompletionSource();
        var wait = new TaskCompletion(work.Task);
        bool after = false;
        IEnumerator UploadCo()
        {
            yield return wait;
            after = true;
        }
        _owner.StartStep(UploadCo());
        // The wait is asked once at the yield inside StartStep and once in each of five frames: 1
        // + 5 = 6. The tick after the task completes adds the seventh.
        Engine.Advance(5.0 / 60);
        Assert.Equal(6, wait.Asked);
        Assert.False(after);

        work.SetResult();
        Engine.Tick(1f / 60);

        Assert.True(after);
        Assert.Equal(7, wait.Asked);
        Assert.True(wait.Finished);
    }

    /// <summary>
    /// The getter counts its own reads, so a test must look at Asked and Finished and leave
    /// KeepWaiting to the engine.
    /// </summary>
    private sealed class TaskCompletion(Task task) : CustomWait
    {
        public int Asked { get; private set; }
        public bool Finished { get; private set; }

        public override bool KeepWaiting
        {
            get
            {
                Asked++;
                if (!task.IsCompleted) return true;
                Finished = true;
                return false;
            }
        }
    }

    private sealed class Owner : Behaviour
    {
    }
}
