using Zelvora.App.Core;
using Zelvora.App.Scenes.Splash;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine.Storage;

namespace Zelvora.App.Tests.Splash;

/// <summary>Reads of the splash scene's state shared by its tests.</summary>
internal static class SplashFixture
{
    public static SplashScreenManager Manager(AppHost host) => host.Harness.Find("Canvas").GetComponent<SplashScreenManager>()!;

    public static bool IntroShown(AppHost host) => host.Harness.IsShown(SplashScene.IntroScreenName);

    public static bool PromptOpen(AppHost host) => host.Harness.IsShown(SplashScene.UpdatePromptName);

    public static bool Busy(AppHost host) => host.Harness.IsShown(StatusOverlayTemplate.LoadingScreenName);

    public static int VersionRequests(AppHost host) => host.LogLines.Count(l => l.StartsWith(SplashScreenManager.VersionRequestLabel, StringComparison.Ordinal));

    /// <summary>The store as a later run would open it from disk: proves the write was flushed.</summary>
    public static PreferenceStore OnDisk(AppHost host) => new(host.Engine.Preferences.FilePath, new Zelvora.Engine.Diagnostics.Log());

    public static void StartInMainMenuAfterVersionCheck(AppHost host)
    {
        host.Load(ZLV_Backend.SPLASH_SCENE);
        host.AdvanceUntil(() => host.Engine.Scenes.ActiveSceneName == ZLV_Backend.MAIN_MENU_SCENE_NEW, 10, "the main menu");
    }
}
