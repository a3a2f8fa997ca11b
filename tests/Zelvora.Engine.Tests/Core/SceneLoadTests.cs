using Zelvora.Engine.Core;
using Zelvora.Engine.Tests.Support;

namespace Zelvora.Engine.Tests.Core;

public sealed class SceneLoadTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly Journal _journal = new();
    private GameEngine Engine => _t.Engine;

    public SceneLoadTests()
    {
        Engine.Scenes.Register("A", scene =>
        {
            var a1 = scene.CreateRoot("A1");
            a1.AddComponent(new Probe { Journal = _journal });
            a1.AddChild("A1child").AddComponent(new Probe { Journal = _journal });
            scene.CreateRoot("A2").AddComponent(new Probe { Journal = _journal });
        });
        Engine.Scenes.Register("B", scene =>
        {
            scene.CreateRoot("B1").AddComponent(new Probe { Journal = _journal });
            scene.CreateRoot("B2").AddChild("B2child").AddComponent(new Probe { Journal = _journal });
        });
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Load_destroys_the_old_scene_then_wakes_enables_and_starts_the_new_one_in_tree_order()
    {
        Engine.LoadNow("A");
        Assert.Equal(
            ["A1.Awake", "A1child.Awake", "A2.Awake", "A1.OnEnable", "A1child.OnEnable", "A2.OnEnable", "A1.Start", "A1child.Start", "A2.Start"],
            _journal.Lines);
        var a1 = Engine.Scenes.Active.Find("A1")!;
        _journal.Clear();

        Engine.LoadNow("B");

        Assert.Equal("B", Engine.Scenes.ActiveSceneName);
        Assert.True(a1.IsDestroyed);
        var destroyPart = _journal.Lines.TakeWhile(l => !l.StartsWith("B", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, destroyPart.Count(l => l.EndsWith(".OnDisable", StringComparison.Ordinal)));
        Assert.Equal(3, destroyPart.Count(l => l.EndsWith(".OnDestroy", StringComparison.Ordinal)));
        Assert.Equal(
            ["B1.Awake", "B2child.Awake", "B1.OnEnable", "B2child.OnEnable", "B1.Start", "B2child.Start"],
            _journal.Lines.Skip(destroyPart.Length));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_waits_for_the_frame_to_finish()
    {
        Engine.LoadNow("A");
        var asker = Engine.Scenes.Active.CreateRoot("Asker").AddComponent(new LoadOnUpdate("B"));
        var later = Engine.Scenes.Active.CreateRoot("Later").AddComponent(new Probe { Journal = _journal });
        Engine.Advance(1.0 / 60);
        _journal.Clear();

        asker.Armed = true;
        Engine.Tick(1f / 60);

        // The object after the asker still got its update, in the old scene, before the old scene went away.
        var lines = _journal.Lines.ToList();
        Assert.True(lines.IndexOf("Later.Update") >= 0 && lines.IndexOf("Later.Update") < lines.IndexOf("Later.OnDestroy"));
        Assert.True(lines.IndexOf("A1.OnDestroy") < lines.IndexOf("B1.Awake"));
        Assert.Equal("B", Engine.Scenes.ActiveSceneName);
        Assert.True(asker.IsDestroyed && later.IsDestroyed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void A_kept_object_exists_exactly_once_and_is_never_woken_again(int loads)
    {
        Engine.LoadNow("A");
        var service = Engine.Scenes.Active.CreateRoot("Service");
        service.AddChild("ServiceChild");
        var probe = service.AddComponent(new KeepSelf { Journal = _journal });

        for (int i = 0; i < loads; i++)
        {
            Engine.LoadNow(i % 2 == 0 ? "B" : "A");
            Engine.Advance(0.1);
        }

        Assert.Single(Engine.Scenes.Active.Roots, r => r == service);
        Assert.Single(Engine.Scenes.Active.AllObjects(), o => o.Name == "Service");
        Assert.Single(Engine.Scenes.KeptObjects);
        Assert.False(service.IsDestroyed);
        Assert.Equal(Engine.Scenes.Active, service.GetChild(0).Scene);
        Assert.Equal(["Service.Awake", "Service.OnEnable", "Service.Start"],
            _journal.Lines.Where(l => l.StartsWith("Service.", StringComparison.Ordinal) && !l.EndsWith(".Update", StringComparison.Ordinal)));
        Assert.True(probe.Updates > 0);
    }

    [Fact]
    public void Delayed_calls_and_steps_of_the_old_scene_end_with_it_and_those_of_a_kept_object_go_on()
    {
        Engine.LoadNow("A");
        var ran = new List<string>();
        var local = Engine.Scenes.Active.Find("A1")!.GetComponent<Probe>()!;
        var kept = Engine.Scenes.Active.CreateRoot("Service").AddComponent(new Probe { Journal = _journal });
        Engine.Scenes.Keep(kept.Owner);
        foreach (var (who, name) in new[] { (local, "local"), (kept, "kept") })
        {
            who.Invoke(() => ran.Add(name + " call"), 0.5f);
            who.StartStep(WaitThen(0.5, () => ran.Add(name + " step")));
        }

        Engine.LoadNow("B");
        Engine.Advance(1);

        Assert.Equal(["kept step", "kept call"], ran);
    }

    private static System.Collections.IEnumerator WaitThen(double seconds, Action then)
    {
        yield return Zelvora.Engine.Steps.Wait.Seconds(seconds);
        then();
    }

    [Fact]
    public void Loading_the_active_scene_again_builds_it_afresh()
    {
        Engine.LoadNow("A");
        var first = Engine.Scenes.Active.Find("A1")!;

        Engine.LoadNow("A");

        var second = Engine.Scenes.Active.Find("A1")!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal("A", Engine.Scenes.ActiveSceneName);
        Assert.Equal(2, _journal.Of("Awake").Count(l => l == "A1.Awake"));
        Assert.Equal(2, Engine.Scenes.Active.Roots.Count);
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_and_the_current_scene_stays()
    {
        Engine.LoadNow("A");
        var a1 = Engine.Scenes.Active.Find("A1")!;

        Engine.Scenes.Load("NoSuchScene");
        Engine.Advance(0.1);

        Assert.Equal("A", Engine.Scenes.ActiveSceneName);
        Assert.False(a1.IsDestroyed);
        Assert.Contains(_t.Errors, e => e.Contains("\"NoSuchScene\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_that_loads_itself_while_starting_does_not_stall_the_frame_loop()
    {
        int builds = 0;
        Engine.Scenes.Register("Loop", scene =>
        {
            builds++;
            scene.CreateRoot("Looper").AddComponent(new LoadOnStart("Loop"));
        });

        Engine.LoadNow("Loop");
        Engine.Advance(5.0 / 60);

        // One build per frame boundary: the first plus one for each of the five frames.
        Assert.Equal(6, builds);
        Assert.Single(Engine.Scenes.Active.Roots);
    }

    [Fact]
    public void A_failing_template_is_logged_and_what_it_built_still_runs()
    {
        Engine.Scenes.Register("Broken", scene =>
        {
            scene.CreateRoot("Built").AddComponent(new Probe { Journal = _journal });
            throw new InvalidOperationException("template bug");
        });

        Engine.LoadNow("Broken");
        Engine.Advance(1.0 / 60);

        Assert.Equal("Broken", Engine.Scenes.ActiveSceneName);
        Assert.Contains("Built.Update", _journal.Lines);
        Assert.Contains(_t.Errors, e => e.Contains("template bug", StringComparison.Ordinal));
    }

    [Fact]
    public void An_immediate_load_asked_for_inside_a_frame_still_waits_for_the_frame_to_end()
    {
        Engine.LoadNow("A");
        var asker = Engine.Scenes.Active.CreateRoot("Asker").AddComponent(new LoadOnUpdate("B", immediate: true));
        var later = Engine.Scenes.Active.CreateRoot("Later").AddComponent(new Probe { Journal = _journal });
        Engine.Advance(1.0 / 60);

        asker.Armed = true;
        Engine.Tick(1f / 60);

        Assert.Equal(2, later.Updates);
        Assert.Equal("B", Engine.Scenes.ActiveSceneName);
    }

    private sealed class LoadOnUpdate(string scene, bool immediate = false) : Behaviour
    {
        public bool Armed { get; set; }

        protected internal override void Update()
        {
            if (!Armed) return;
            if (immediate) Engine.LoadNow(scene);
            else Engine.Scenes.Load(scene);
        }
    }

    private sealed class LoadOnStart(string scene) : Behaviour
    {
        protected override void Start() => Engine.Scenes.Load(scene);
    }

    private sealed class KeepSelf : Probe
    {
        protected override void Awake()
        {
            base.Awake();
            KeepAcrossScenes();
        }
    }
}
