/*
 * Walks through the splash scene as a first run and as a later run, told apart by the intro key in
 * the preference store. The test class is created anew for each test, so each gets its own
 * AppHost, and Dispose closes it.
 */
using System.Numerics;
using Zelvora.App.Core;
using Zelvora.App.Scenes.Splash;
using Zelvora.App.Tests.Fixtures;

namespace Zelvora.App.Tests.Splash;

public sealed class IntroTests : IDisposable
{
    private readonly AppHost _host = new();

    public void Dispose() => _host.Dispose();

    private bool IsCurrentDot(int i) => _host.Harness.IsShown($"Dot_{i}/Current");

    [Fact]
    public void First_run_shows_the_intro_and_get_started_leads_through_the_version_check_to_the_main_menu()
    {
        _host.Load(ZLV_Backend.SPLASH_SCENE);
        _host.Advance(0.5);

        Assert.True(SplashFixture.IntroShown(_host));
        // The version request must wait for the get-started click; the request line is looked for
        // only after it.
        Assert.Equal(0, SplashFixture.VersionRequests(_host));
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(IsCurrentDot));

        // Dragging left by 500 moves on one page and dragging right by 500 returns, with exactly
        // one dot current each time.
        _host.Harness.Drag("IntroScrollSnap", new Vector2(-500, 0));
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(IsCurrentDot));
        Assert.Equal("Create your video CV", _host.Harness.TextOf("Page_1/Title"));
        _host.Harness.Drag("IntroScrollSnap", new Vector2(500, 0));
        Assert.True(IsCurrentDot(0));

        _host.Harness.Click(SplashScene.GetStartedName);
        Assert.False(SplashFixture.IntroShown(_host));
        // The key's own name is stored as its value, and it is read back from disk rather than
        // from memory.
        Assert.Equal(ZLV_Backend.INTRO_KEY, SplashFixture.OnDisk(_host).Get(ZLV_Backend.INTRO_KEY));
        Assert.Contains(SplashScreenManager.VersionRequestLabel + "{\"device_type\":\"4\"}", _host.LogLines);

        _host.AdvanceUntil(() => _host.Engine.Scenes.ActiveSceneName == ZLV_Backend.MAIN_MENU_SCENE_NEW, 10, "the main menu");
        Assert.Contains(_host.LogLines, l => l.StartsWith(SplashScreenManager.VersionResponseLabel + "{\"result\":\"true\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Later_runs_never_show_the_intro_and_write_the_key_again()
    {
        // Any stored value should keep the intro away. This one differs from what the splash scene
        // writes, so the later check can tell that the key was written again.
        _host.Engine.Preferences.Set(ZLV_Backend.INTRO_KEY, "from an older build");
        _host.Engine.Preferences.Flush();
        bool introEverShown = false;
        // Looks in each late phase, so an intro visible for a single frame is caught; a look at
        // the end would already find the main menu. It must be attached before the scene loads.
        _host.Engine.LatePhase += () => introEverShown |= _host.Harness.IsShown(SplashScene.IntroScreenName);

        SplashFixture.StartInMainMenuAfterVersionCheck(_host);

        Assert.False(introEverShown);
        Assert.Equal(ZLV_Backend.INTRO_KEY, SplashFixture.OnDisk(_host).Get(ZLV_Backend.INTRO_KEY));
        Assert.Equal(1, SplashFixture.VersionRequests(_host));
    }
}
