using System.Collections;
using Zelvora.Engine.Core;
using Zelvora.Engine.Tests.Support;

namespace Zelvora.Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_frame_runs_input_updates_steps_due_calls_main_thread_work_then_layout()
    {
        var order = new List<string>();
        var worker = _t.Engine.Scenes.Active.CreateRoot("Worker").AddComponent(new Recorder(order));
        _t.Engine.Tick(1f / 60);
        _t.Engine.InputPhase += () => order.Add("input");
        _t.Engine.LatePhase += () => order.Add("layout");
        worker.StartStep(Step(order));
        worker.Invoke(() => order.Add("call"), 0f);
        _t.Engine.MainThread.Post(() => order.Add("posted"));
        order.Clear();

        _t.Engine.Tick(1f / 60);

        Assert.Equal(["input", "update", "step", "call", "posted", "layout"], order);
    }

    [Fact]
    public void Quitting_runs_each_handler_once_even_when_one_fails_and_flushes_the_preferences()
    {
        int calls = 0;
        _t.Engine.Quitting += () => throw new InvalidOperationException("handler broke");
        _t.Engine.Quitting += () => calls++;
        _t.Engine.Preferences.Set("INTRO_KEY", "1");

        _t.Engine.Quit();
        _t.Engine.Quit();

        Assert.True(_t.Engine.QuitRequested);
        Assert.Equal(1, calls);
        Assert.Contains(_t.Errors, e => e.Contains("handler broke", StringComparison.Ordinal));
        Assert.Equal("1", new Zelvora.Engine.Storage.PreferenceStore(_t.Engine.Preferences.FilePath, _t.Engine.Log).Get("INTRO_KEY"));
    }

    private static IEnumerator Step(List<string> order)
    {
        yield return null;
        order.Add("step");
    }

    private sealed class Recorder(List<string> order) : Behaviour
    {
        protected internal override void Update() => order.Add("update");
    }
}
