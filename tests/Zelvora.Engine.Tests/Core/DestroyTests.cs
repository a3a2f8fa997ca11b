using Zelvora.Engine.Core;
using Zelvora.Engine.Tests.Support;

namespace Zelvora.Engine.Tests.Core;

public sealed class DestroyTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly Journal _journal = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Destroying_a_subtree_runs_disable_and_destroy_once_for_each_woken_behaviour_and_detaches_it()
    {
        var root = _t.Engine.Scenes.Active.CreateRoot("Panel");
        root.AddComponent(new Probe { Journal = _journal });
        var shown = root.AddChild("Shown");
        shown.AddComponent(new Probe { Journal = _journal });
        var hidden = root.AddChild("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent(new Probe { Journal = _journal });
        _t.Engine.Advance(1.0 / 60);
        _journal.Clear();

        root.Destroy();
        root.Destroy();

        Assert.Equal(["Shown.OnDisable", "Shown.OnDestroy", "Panel.OnDisable", "Panel.OnDestroy"], _journal.Lines);
        Assert.True(hidden.IsDestroyed && shown.IsDestroyed);
        Assert.Empty(_t.Engine.Scenes.Active.Roots);
        Assert.Null(_t.Engine.Scenes.Active.Find("Shown"));
    }

    [Fact]
    public void An_object_destroyed_by_an_earlier_update_gets_no_update_in_the_same_frame()
    {
        var victim = _t.Engine.Scenes.Active.CreateRoot("Victim");
        var killer = _t.Engine.Scenes.Active.CreateRoot("Killer").AddComponent(new DestroyOnUpdate(victim));
        _t.Engine.Scenes.Active.AddRoot(victim);
        var probe = victim.AddComponent(new Probe { Journal = _journal });
        _t.Engine.Advance(1.0 / 60);

        killer.Armed = true;
        int before = probe.Updates;
        _t.Engine.Tick(1f / 60);

        Assert.Equal(before, probe.Updates);
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_drops_its_calls_and_leaves_the_object()
    {
        var o = _t.Engine.Scenes.Active.CreateRoot("Host");
        var probe = o.AddComponent(new Probe { Journal = _journal });
        var other = o.AddComponent(new Probe { Journal = _journal });
        _t.Engine.Advance(1.0 / 60);
        probe.Invoke(() => _journal.Add("late call"), 0.5f);

        o.DestroyComponent(probe);
        _t.Engine.Advance(1);

        Assert.DoesNotContain("late call", _journal.Lines);
        Assert.True(probe.IsDestroyed);
        Assert.Same(other, Assert.Single(o.Components));
        Assert.False(o.IsDestroyed);
    }

    private sealed class DestroyOnUpdate(SceneObject victim) : Behaviour
    {
        public bool Armed { get; set; }

        protected internal override void Update()
        {
            if (Armed) victim.Destroy();
        }
    }
}
