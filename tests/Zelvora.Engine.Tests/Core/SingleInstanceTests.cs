using Zelvora.Engine.Core;
using Zelvora.Engine.Tests.Support;

namespace Zelvora.Engine.Tests.Core;

public sealed class SingleInstanceTests : IDisposable
{
    private readonly TestEngine _t = new();

    public SingleInstanceTests()
    {
        // The start-up scene creates the service each time it is built, as a scene template does.
        _t.Engine.Scenes.Register("Splash", scene => scene.CreateRoot("Speech").AddComponent<SpeechService>());
        _t.Engine.Scenes.Register("Menu", scene => scene.CreateRoot("Menu").AddComponent<MenuController>());
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_kept_service_exists_once_however_often_its_scene_is_built_again()
    {
        _t.Engine.LoadNow("Splash");
        var first = SpeechService.Instance;

        foreach (var name in new[] { "Menu", "Splash", "Splash", "Menu", "Splash" }) _t.Engine.LoadNow(name);
        _t.Engine.Advance(0.1);

        Assert.NotNull(first);
        Assert.Same(first, SpeechService.Instance);
        Assert.Single(_t.Engine.Scenes.Active.AllObjects(), o => o.Name == "Speech");
        Assert.Equal(1, first!.Wakes);
    }

    [Fact]
    public void A_scene_controller_is_replaced_on_each_load_and_gone_when_another_scene_loads()
    {
        _t.Engine.LoadNow("Menu");
        var first = MenuController.Instance;
        _t.Engine.LoadNow("Menu");
        var second = MenuController.Instance;

        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);

        _t.Engine.LoadNow("Splash");
        Assert.Null(MenuController.Instance);
    }

    [Fact]
    public void An_instance_left_by_an_earlier_engine_does_not_count()
    {
        _t.Engine.LoadNow("Splash");
        using var next = new TestEngine();
        Assert.Null(SpeechService.Instance);

        next.Engine.Scenes.Register("Splash", scene => scene.CreateRoot("Speech").AddComponent<SpeechService>());
        next.Engine.LoadNow("Splash");

        Assert.NotNull(SpeechService.Instance);
        Assert.Same(next.Engine.Scenes.Active.Find("Speech"), SpeechService.Instance!.Owner);
    }

    private sealed class SpeechService : SingleInstance<SpeechService>
    {
        public int Wakes { get; private set; }

        protected override void Awake()
        {
            if (!ClaimInstance(keepAcrossScenes: true)) return;
            Wakes++;
        }
    }

    private sealed class MenuController : SingleInstance<MenuController>
    {
        protected override void Awake() => ClaimInstance(keepAcrossScenes: false);
    }
}
