using Zelvora.Engine.Core;
using Zelvora.Engine.Tests.Support;

namespace Zelvora.Engine.Tests.Core;

public sealed class MainThreadQueueTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public async Task Work_posted_from_other_threads_runs_on_the_main_thread_at_the_next_frame_in_order()
    {
        var ran = new List<(int Value, int Thread)>();
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 100; i++) _t.Engine.MainThread.Post(() => ran.Add((1, Environment.CurrentManagedThreadId)));
        })));
        _t.Engine.MainThread.Post(() => ran.Add((-1, Environment.CurrentManagedThreadId)));
        Assert.Empty(ran);

        _t.Engine.Tick(1f / 60);

        Assert.Equal(401, ran.Count);
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        Assert.Equal(-1, ran[^1].Value);
    }

    [Fact]
    public void Work_posted_for_a_destroyed_behaviour_is_dropped_and_a_failing_item_does_not_stop_the_rest()
    {
        var owner = _t.Engine.Scenes.Active.CreateRoot("Uploader").AddComponent<Quiet>();
        var ran = new List<string>();
        owner.PostToMainThread(() => ran.Add("owned"));
        _t.Engine.MainThread.Post(() => throw new InvalidOperationException("callback broke"), "OnTokenReceived");
        _t.Engine.MainThread.Post(() => ran.Add("after"));

        owner.Owner.Destroy();
        _t.Engine.Tick(1f / 60);

        Assert.Equal(["after"], ran);
        Assert.Contains(_t.Errors, e => e.Contains("OnTokenReceived failed", StringComparison.Ordinal) && e.Contains("callback broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        int runs = 0;
        void Again()
        {
            runs++;
            _t.Engine.MainThread.Post(Again);
        }
        _t.Engine.MainThread.Post(Again);

        _t.Engine.Tick(1f / 60);
        _t.Engine.Tick(1f / 60);

        Assert.Equal(2, runs);
    }

    private sealed class Quiet : Behaviour
    {
    }
}
