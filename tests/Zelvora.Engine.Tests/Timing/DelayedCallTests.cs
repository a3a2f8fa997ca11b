/*
 * Checks calls that a behaviour schedules by operation name or delegate: when they run on the game
 * clock, and what happens to them when the clock stops, the object is destroyed, the call throws
 * or the name is unknown. Tests schedule through the Timer behaviour, move time with Advance or
 * Tick, then read the times Timer recorded or the captured error log. ScheduleFromUpdate covers
 * scheduling from inside a frame.
 */
using Zelvora.Engine.Core;
using Zelvora.Engine.Tests.Support;

namespace Zelvora.Engine.Tests.Timing;

public sealed class DelayedCallTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly Timer _timer;

    public DelayedCallTests()
    {
        _timer = _t.Engine.Scenes.Active.CreateRoot("Timer").AddComponent<Timer>();
    }

    private GameEngine Engine => _t.Engine;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Later_calls_of_the_same_operation_never_cancel_earlier_ones()
    {
        // The due times are 1.0, then 0.5 + 1 = 1.5 and 0.5 + 0.25 = 0.75, so the last call
        // scheduled rings first and all three are kept.
        _timer.Invoke(nameof(Timer.Ring), 1f);
        Engine.Advance(0.5);
        _timer.Invoke(nameof(Timer.Ring), 1f);
        _timer.Invoke(nameof(Timer.Ring), 0.25f);

        Engine.Advance(0.25);
        Assert.Equal([0.75], _timer.RangAt.Select(Round));
        Engine.Advance(0.25);
        Assert.Equal([0.75, 1.0], _timer.RangAt.Select(Round));
        Engine.Advance(0.5);
        Assert.Equal([0.75, 1.0, 1.5], _timer.RangAt.Select(Round));
        Assert.False(_timer.IsInvoking(nameof(Timer.Ring)));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_call_runs_in_the_frame_its_time_is_reached(int fps)
    {
        _timer.Invoke(nameof(Timer.Ring), 1f);
        // Stops one frame short of the due time: at 30 fps that is 29 frames, and the next one
        // must ring. The summed frame lengths can land slightly off 1.0, and that must not delay
        // the call by a frame.
        Engine.Advance(1.0 - 1.0 / fps, fps);
        Assert.Empty(_timer.RangAt);
        Engine.Advance(1.0 / fps, fps);
        Assert.Single(_timer.RangAt);
    }

    [Fact]
    public void Calls_pause_while_time_scale_is_zero_and_go_on_afterwards()
    {
        _timer.Invoke(nameof(Timer.Ring), 1f);
        Engine.Advance(0.5);
        Engine.Clock.TimeScale = 0;
        Engine.Advance(10);
        Assert.Empty(_timer.RangAt);

        Engine.Clock.TimeScale = 1;
        Engine.Advance(0.5);
        Assert.Equal(1.0, Assert.Single(_timer.RangAt), 3);
        // Real time since scheduling is 0.5 + 10 + 0.5 = 11 s, while the game clock counted 1 s.
        Assert.Equal(11.0, Engine.Clock.UnscaledTime - _timer.ScheduledAtUnscaled[0], 3);
    }

    /// <summary>
    /// Scale 0 is included because the game clock then stands still, yet a call with no delay must
    /// still run. NaN is treated like a delay of zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(-0.001f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(float.NaN, 1f)]
    public void A_delay_of_zero_or_less_runs_on_the_next_frame_not_the_current_one(float delay, float timeScale)
    {
        Engine.Clock.TimeScale = timeScale;
        var self = Engine.Scenes.Active.CreateRoot("Self").AddComponent(new ScheduleFromUpdate(delay));
        Engine.Tick(1f / 60);
        Assert.Equal(1, self.ScheduledInFrame);
        Assert.Equal(0, self.RanInFrame);

        Engine.Tick(1f / 60);
        Assert.Equal(2, self.RanInFrame);
    }

    [Fact]
    public void Calls_die_with_their_behaviour()
    {
        var other = Engine.Scenes.Active.CreateRoot("Other").AddComponent<Timer>();
        _timer.Invoke(nameof(Timer.Ring), 0.5f);
        other.Invoke(nameof(Timer.Ring), 0.5f);

        // The second timer has the same due time on another object, so its ring shows that just
        // the destroyed object's call was dropped.
        _timer.Owner.Destroy();
        Engine.Advance(1);

        Assert.Empty(_timer.RangAt);
        Assert.Single(other.RangAt);
        Assert.Equal(0, Engine.Scheduler.Count);
    }

    [Fact]
    public void A_call_that_destroys_its_object_drops_the_calls_due_in_the_same_frame()
    {
        // The order matters: both calls fall due together and DestroyMe has to run first. Ring is
        // then already due in this frame, so its owner must be checked again just before it runs.
        _timer.Invoke(nameof(Timer.DestroyMe), 0.5f);
        _timer.Invoke(nameof(Timer.Ring), 0.5f);

        Engine.Advance(1);

        Assert.Empty(_timer.RangAt);
    }

    [Fact]
    public void A_failing_call_is_logged_with_the_behaviour_and_the_frame_loop_goes_on()
    {
        var reported = new List<Exception>();
        Engine.ReportException = reported.Add;
        // Fail is private to Timer, so nameof cannot reach it from here; the engine still finds it
        // by name. Ring is due in the same frame and must run despite the exception before it.
        _timer.Invoke("Fail", 0.1f);
        _timer.Invoke(nameof(Timer.Ring), 0.1f);

        Engine.Advance(0.5);

        Assert.Single(_timer.RangAt);
        var error = Assert.Single(_t.Errors);
        Assert.Contains("Timer (Timer) Fail failed", error);
        Assert.Contains("clock broke", error);
        Assert.IsType<InvalidOperationException>(Assert.Single(reported));
    }

    [Fact]
    public void An_unknown_operation_name_is_logged_and_nothing_is_scheduled()
    {
        _timer.Invoke("NoSuchOperation", 0.1f);

        // No frame has passed, so the name is checked when Invoke is called, and a bad one is
        // logged instead of thrown.
        Assert.Equal(0, Engine.Scheduler.Count);
        Assert.Contains(_t.Errors, e => e.Contains("\"NoSuchOperation\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_delegate_call_keeps_the_name_it_was_given_for_the_log()
    {
        _timer.Invoke(() => throw new InvalidOperationException("boom"), 0.1f, "CloseBanner");

        Engine.Advance(0.5);

        Assert.Contains(_t.Errors, e => e.Contains("CloseBanner failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three decimals hide the rounding error that builds up when frame lengths are summed.
    /// </summary>
    private static double Round(double t) => Math.Round(t, 3);

    private sealed class Timer : Behaviour
    {
        public List<double> RangAt { get; } = new();
        public List<double> ScheduledAtUnscaled { get; } = new();

        /// <summary>
        /// Hides the base method to note the real time of scheduling first. Calls that pass a
        /// delegate do not match this signature and go straight to the base class.
        /// </summary>
        public new void Invoke(string operation, float seconds)
        {
            ScheduledAtUnscaled.Add(Engine.Clock.UnscaledTime);
            base.Invoke(operation, seconds);
        }

        public void Ring() => RangAt.Add(Engine.Clock.Time);

        public void DestroyMe() => Owner.Destroy();

        private void Fail() => throw new InvalidOperationException("clock broke");
    }

    private sealed class ScheduleFromUpdate(float delay) : Behaviour
    {
        public long ScheduledInFrame { get; private set; }
        public long RanInFrame { get; private set; }

        protected internal override void Update()
        {
            // Schedules once; zero can mean "not yet" because the first tick is frame 1.
            if (ScheduledInFrame != 0) return;
            ScheduledInFrame = Engine.Clock.FrameCount;
            Invoke(nameof(Run), delay);
        }

        private void Run() => RanInFrame = Engine.Clock.FrameCount;
    }
}
