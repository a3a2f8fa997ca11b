/*
 * Runs the start of the app in a headless host whose game time the tests move by hand. The
 * constructor marks the user as returning before a scene is loaded; the tests then load scenes
 * through the shared _host and read the active scene, the kept objects or the log. They cover the
 * detour from the main menu through the splash, the services that outlive scene changes, and the
 * repeating canvas report.
 */
using Zelvora.App.Accounts;
using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.App.Services;
using Zelvora.App.Tests.Fixtures;
using Zelvora.App.VideoCV.Speech;

namespace Zelvora.App.Tests.Splash;

public sealed class StartUpTests : IDisposable
{
    private readonly AppHost _host = new();

    public StartUpTests() => _host.Engine.Preferences.Set(ZLV_Backend.INTRO_KEY, ZLV_Backend.INTRO_KEY);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Main_menu_started_directly_goes_back_to_the_splash_and_then_on()
    {
        _host.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);
        Assert.Equal(ZLV_Backend.SPLASH_SCENE, _host.Engine.Scenes.ActiveSceneName);

        _host.AdvanceUntil(() => _host.Engine.Scenes.ActiveSceneName == ZLV_Backend.MAIN_MENU_SCENE_NEW, 10, "the main menu");
        // One more second shows that the menu stays open, where a redirect on every load would
        // send the user back to the splash.
        _host.Advance(1);
        Assert.Equal(ZLV_Backend.MAIN_MENU_SCENE_NEW, _host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Long_lived_services_exist_once_across_scene_loads()
    {
        SplashFixture.StartInMainMenuAfterVersionCheck(_host);
        _host.Engine.LoadNow(ZLV_Backend.SPLASH_SCENE);
        SplashFixture.StartInMainMenuAfterVersionCheck(_host);

        var kept = _host.Engine.Scenes.KeptObjects.Where(o => !o.IsDestroyed).Select(o => o.Name).ToList();
        // Distinct keeps the order, so the two lists match only if no name occurs twice.
        // DynamicLinksManager is missing from the names below because it shares
        // SocialLoginManager's object.
        Assert.Equal(kept.Distinct(), kept);
        Assert.Equal(["SocialLoginManager", "FB_NotificationManager", "ZLV_Crashlytics", "ZLV_TextToSpeechManager", "ZLV_ReplayKit", "VimeoDemo", "UploadQueue"], kept);
        foreach (var instance in new Zelvora.Engine.Core.Behaviour?[] { SocialLoginManager.Instance, DynamicLinksManager.Instance, FB_NotificationManager.Instance, ZLV_Crashlytics.Instance, ZLV_TextToSpeechManager.Instance, ZLV_ReplayKit.Instance, Zelvora.App.Interview.Upload.Queue.UploadQueueRunner.Instance })
            Assert.True(LongLivedService.IsPresent(instance, _host.Engine));
        Assert.Same(SocialLoginManager.Instance!.Owner, DynamicLinksManager.Instance!.Owner);
    }

    [Fact]
    public void CheckCanvas_reports_the_canvas_and_shows_it_again_every_two_seconds()
    {
        // Kept on the splash: with no server the version check only repeats.
        using var _ = VersionCheckAddress.At(ClosedPort.Address);
        _host.Load(ZLV_Backend.SPLASH_SCENE);
        var manager = SplashFixture.Manager(_host);
        manager.CheckCanvas();
        Assert.Contains("Canvas : True", _host.LogLines);

        manager.Canvas_.SetActive(false);
        _host.AdvanceWithoutWaiting(2.05);
        Assert.Contains("Canvas : False", _host.LogLines);
        Assert.True(manager.Canvas_.ActiveSelf);
        _host.AdvanceWithoutWaiting(2);
        // One line comes from the direct call, one after about 2 seconds and one after about 4 of
        // the 4.05 seconds run here.
        Assert.Equal(3, _host.LogLines.Count(l => l.StartsWith("Canvas : ", StringComparison.Ordinal)));
    }
}
