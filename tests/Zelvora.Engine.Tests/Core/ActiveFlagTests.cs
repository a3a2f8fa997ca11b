/*
 * Checks when a behaviour's hooks run as objects are switched on and off, moved between parents or
 * throw. The constructor builds a chain of three objects, Parent, Child and Grandchild, with a
 * Probe on each that writes lines such as "Child.OnDisable" to one shared journal. The tests
 * change the tree, advance the engine and compare the journal, whose order matters as much as its
 * content. They clear it between steps so that a comparison covers just the step before it.
 */
using Zelvora.Engine.Core;
using Zelvora.Engine.Tests.Support;

namespace Zelvora.Engine.Tests.Core;

public sealed class ActiveFlagTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly Journal _journal = new();
    private readonly SceneObject _parent;
    private readonly SceneObject _child;
    private readonly SceneObject _grandchild;

    /// <summary>
    /// xUnit makes a new instance for each test, so no state leaks between them. One frame is run
    /// so that the first hooks are over, and the journal is then cleared of them.
    /// </summary>
    public ActiveFlagTests()
    {
        _parent = _t.Engine.Scenes.Active.CreateRoot("Parent");
        _child = _parent.AddChild("Child");
        _grandchild = _child.AddChild("Grandchild");
        foreach (var o in new[] { _parent, _child, _grandchild }) o.AddComponent(new Probe { Journal = _journal });
        _t.Engine.Advance(1.0 / 60);
        _journal.Clear();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Deactivating_an_object_disables_its_subtree_and_reactivating_enables_it_without_waking_again()
    {
        _parent.SetActive(false);

        Assert.Equal(["Parent.OnDisable", "Child.OnDisable", "Grandchild.OnDisable"], _journal.Lines);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also depends on
        // the parents, so it turns off with them.
        Assert.True(_child.ActiveSelf);
        Assert.False(_child.ActiveInHierarchy);
        _journal.Clear();
        // Updates are written to the journal as well, so an empty one after this time shows that
        // the inactive subtree was not updated.
        _t.Engine.Advance(0.1);
        Assert.Empty(_journal.Lines);

        _parent.SetActive(true);

        // The exact list also rules out a second Awake or Start, which belong to the first
        // activation.
        Assert.Equal(["Parent.OnEnable", "Child.OnEnable", "Grandchild.OnEnable"], _journal.Lines);
    }

    [Fact]
    public void A_child_switched_off_itself_stays_off_and_gets_no_hooks_while_its_parent_toggles()
    {
        _child.SetActive(false);
        _journal.Clear();

        // The child's own switch is off, so nothing changes for it or the grandchild when the
        // parent toggles, and only the parent's hooks appear.
        _parent.SetActive(false);
        _parent.SetActive(true);

        Assert.Equal(["Parent.OnDisable", "Parent.OnEnable"], _journal.Lines);
        Assert.False(_grandchild.ActiveInHierarchy);
        Assert.True(_grandchild.ActiveSelf);
    }

    [Fact]
    public void An_object_added_inactive_wakes_only_when_first_shown_then_starts_before_its_first_update()
    {
        var hidden = _parent.AddChild("Hidden");
        hidden.SetActive(false);
        var probe = hidden.AddComponent(new Probe { Journal = _journal });
        // The prefix "Hidden" used in the filters below matches this child too, while the updates
        // of the other objects are left out.
        hidden.AddChild("HiddenChild").AddComponent(new Probe { Journal = _journal });
        _t.Engine.Advance(0.1);
        Assert.DoesNotContain(_journal.Lines, l => l.StartsWith("Hidden", StringComparison.Ordinal));

        hidden.SetActive(true);
        // The whole subtree wakes before any of it is enabled, so an OnEnable may rely on the
        // objects below it being awake.
        Assert.Equal(["Hidden.Awake", "HiddenChild.Awake", "Hidden.OnEnable", "HiddenChild.OnEnable"],
            _journal.Lines.Where(l => l.StartsWith("Hidden", StringComparison.Ordinal)));

        // A single tick, so that the probe's count can be checked as exactly one update.
        _t.Engine.Tick(1f / 60);
        var lines = _journal.Lines.ToList();
        Assert.True(lines.IndexOf("Hidden.Start") < lines.IndexOf("Hidden.Update"));
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void Disabling_a_behaviour_runs_its_disable_hook_and_stops_its_updates()
    {
        var probe = _child.GetComponent<Probe>()!;
        int before = probe.Updates;

        probe.Enabled = false;
        _t.Engine.Advance(0.1);
        Assert.Equal(before, probe.Updates);
        // Enabled belongs to the one behaviour and not to the object, so the grandchild gets no
        // hook.
        Assert.Equal(["Child.OnDisable"], _journal.Of("OnDisable"));

        probe.Enabled = true;
        _t.Engine.Advance(0.1);
        Assert.Equal(["Child.OnEnable"], _journal.Of("OnEnable"));
        Assert.True(probe.Updates > before);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_disables_it_and_back_to_the_root_enables_it()
    {
        var shelf = _t.Engine.Scenes.Active.CreateRoot("Shelf");
        shelf.SetActive(false);

        // The child's own switch is untouched by the move; it is the inactive new parent that
        // disables it and what lies below it.
        _child.SetParent(shelf);
        Assert.Equal(["Child.OnDisable", "Grandchild.OnDisable"], _journal.Lines);

        _journal.Clear();
        // A null parent makes the child a root of the active scene, where nothing above it is
        // switched off any more.
        _child.SetParent(null);
        Assert.Equal(["Child.OnEnable", "Grandchild.OnEnable"], _journal.Lines);
        Assert.Contains(_child, _t.Engine.Scenes.Active.Roots);
        Assert.Equal(_t.Engine.Scenes.Active, _child.Scene);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_with_its_behaviour_and_neither_the_other_hooks_nor_the_loop_stop()
    {
        var broken = _t.Engine.Scenes.Active.CreateRoot("Broken").AddComponent<ThrowsEverywhere>();
        _t.Engine.Advance(0.1);

        // At sixty frames a second, 0.1 s is six updates on top of the constructor's one, so more
        // than six means that the throwing neighbour cost this probe none.
        Assert.True(_parent.GetComponent<Probe>()!.Updates > 6);
        // OnEnable is the one hook here that does not throw, and it must run even though Awake
        // failed just before it.
        Assert.True(broken.EnableRan);
        foreach (var hook in new[] { "Awake", "Start", "Update" })
            Assert.Contains(_t.Errors, e => e.StartsWith($"ThrowsEverywhere (Broken) {hook} failed", StringComparison.Ordinal));
    }

    private sealed class ThrowsEverywhere : Behaviour
    {
        public bool EnableRan { get; private set; }
        protected override void Awake() => throw new InvalidOperationException("awake");
        protected override void OnEnable() => EnableRan = true;
        protected override void Start() => throw new InvalidOperationException("start");
        protected internal override void Update() => throw new InvalidOperationException("update");
    }
}
