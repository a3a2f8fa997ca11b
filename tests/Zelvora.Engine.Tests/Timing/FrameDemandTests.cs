/*
 * Checks SecondsUntilNeeded, which turns pending work into the real time a host may sleep. Tests
 * queue calls, steps, frame requests or posted work, then compare the answer: zero when work needs
 * a frame at once, infinity when nothing is timed. Work that ends outside the frame loop cannot be
 * timed ahead, so the Woken event has to end the sleep instead.
 */
using System.Collections;
using Zelvora.Engine.Core;
using Zelvora.Engine.Steps;
using Zelvora.Engine.Tests.Support;

namespace Zelvora.Engine.Tests.Timing;

/// <summary>How long a host may sleep after a frame: until the earliest delayed call, timed wait or request, never past one.</summary>
public sealed class FrameDemandTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly Owner _owner;

    public FrameDemandTests()
    {
        _owner = _t.Engine.Scenes.Active.CreateRoot("Owner").AddComponent<Owner>();
        // Moves the clock off zero, so an answer that gave the due time instead of the time left
        // would be wrong: a call due at 2.1 s must give 2.
        Engine.Advance(0.1);
    }

    private GameEngine Engine => _t.Engine;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Game time is divided by the scale: 2 s at 0.5 gives 4, 3 s at 2 gives 1.5, and at 0 it never
    /// comes. Realtime waits and requests ignore the scale. A condition gives 0 because it has to
    /// be asked each frame.
    /// </summary>
    public static TheoryData<string, float, double> Cases => new()
    {
        // what is pending, time scale, real seconds until the next frame is needed
        { "nothing", 1, double.PositiveInfinity },
        { "call in 2 s", 1, 2 },
        { "call in 2 s", 0.5f, 4 },
        { "call in 2 s", 0, double.PositiveInfinity },
        { "call in 2 s and 0.5 s", 1, 0.5 },
        { "game wait 3 s", 2, 1.5 },
        { "real wait 3 s", 0, 3 },
        { "condition", 1, 0 },
        { "next frame", 1, 0 },
        { "unfinished task", 1, double.PositiveInfinity },
        { "request at +0.25 s", 1, 0.25 },
        { "request at +0.25 s and call in 0.1 s", 1, 0.1 },
        { "posted work", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_wait_ends_at_the_earliest_thing_due(string pending, float timeScale, double expected)
    {
        Engine.Clock.TimeScale = timeScale;
        var never = new TaskCompletionSource();
        // "call in 2 s and 0.5 s" splits into "call in 2 s" and "0.5 s", which is why the bare
        // "0.5 s" has a case of its own.
        foreach (var part in pending.Split(" and "))
        {
            switch (part)
            {
                case "call in 2 s": _owner.Invoke(() => { }, 2); break;
                case "0.5 s": _owner.Invoke(() => { }, 0.5f); break;
                case "call in 0.1 s": _owner.Invoke(() => { }, 0.1f); break;
                case "game wait 3 s": _owner.StartStep(Yield(Wait.Seconds(3))); break;
                case "real wait 3 s": _owner.StartStep(Yield(Wait.Realtime(3))); break;
                case "condition": _owner.StartStep(Yield(Wait.Until(() => false))); break;
                case "next frame": _owner.StartStep(Yield(null)); break;
                case "unfinished task": _owner.StartStep(Yield(never.Task)); break;
                case "request at +0.25 s": Engine.Frames.RequestAt(Engine.Clock.UnscaledTime + 0.25); break;
                case "posted work": Engine.MainThread.Post(() => { }); break;
                case "nothing": break;
                default: throw new ArgumentException(part);
            }
        }
        Assert.Equal(expected, Engine.Frames.SecondsUntilNeeded(), 4);
    }

    [Fact]
    public void A_request_is_answered_once_and_an_unfinished_task_wakes_the_host_when_it_ends()
    {
        Engine.Frames.RequestAt(Engine.Clock.UnscaledTime + 1);
        Assert.Equal(1, Engine.Frames.SecondsUntilNeeded(), 4);
        // Asking uses the request up, so a host must act on the first answer; a second question
        // finds nothing pending.
        Assert.Equal(double.PositiveInfinity, Engine.Frames.SecondsUntilNeeded());

        int wakes = 0;
        Engine.Frames.Woken += () => Interlocked.Increment(ref wakes);
        var reply = new TaskCompletionSource();
        _owner.StartStep(Yield(reply.Task));
        // Both ways of waiting for a task are used on the same one, and each step raises its own
        // wake, hence the two expected.
        _owner.StartStep(Yield(Wait.For(reply.Task)));
        Assert.Equal(0, Volatile.Read(ref wakes));
        reply.SetResult();
        // Woken may be raised on another thread and after SetResult returns, so the count is read
        // with Volatile and given up to 5 s.
        SpinWait.SpinUntil(() => Volatile.Read(ref wakes) == 2, TimeSpan.FromSeconds(5));
        Assert.Equal(2, Volatile.Read(ref wakes));
        Assert.Equal(0, Engine.Frames.SecondsUntilNeeded());
    }

    [Fact]
    public void A_delayed_call_runs_on_time_after_one_long_frame_of_sleep()
    {
        double ranAt = -1;
        _owner.Invoke(() => ranAt = Engine.Clock.Time, 1.5f);
        double start = Engine.Clock.Time;
        double sleep = Engine.Frames.SecondsUntilNeeded();
        // One single frame as long as the whole sleep: too short an answer, or a frame length cut
        // down by the clock, would leave ranAt at -1.
        Engine.Tick((float)sleep);
        Assert.Equal(start + 1.5, ranAt, 3);
    }

    /// <summary>
    /// Makes a step that waits for one thing and then ends; null waits for the next frame.
    /// </summary>
    private static IEnumerator Yield(object? what)
    {
        yield return what;
    }

    private sealed class Owner : Behaviour
    {
    }
}
