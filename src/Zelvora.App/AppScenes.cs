using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.App.Scenes.MainMenu;
using Zelvora.App.Scenes.Splash;
using Zelvora.Engine;
using Zelvora.Platform.Files;
using Zelvora.Platform.Net;
using Zelvora.Platform.SignIn;

namespace Zelvora.App;

/// <summary>
/// The one entry point through which a host (the desktop app, a test) makes the engine into the app: every scene
/// registered, and the facilities the app needs that the host did not supply.
/// </summary>
public static class AppScenes
{
    /// <summary>The scene the app starts in.</summary>
    public const string FirstScene = ZLV_Backend.SPLASH_SCENE;

    /// <summary>
    /// Registers every app scene in <paramref name="engine"/> and fills in the HTTP service and browser opener when the
    /// host registered none. Call <see cref="BuildSettings.Use"/> first: this reads the static configuration.
    /// </summary>
    public static void Install(GameEngine engine)
    {
        if (engine.Services.TryGet<IHttpService>() == null) engine.Services.Set<IHttpService>(new HttpService(engine.MainThread));
        if (engine.Services.TryGet<IBrowserOpener>() == null) engine.Services.Set<IBrowserOpener>(CommandBrowserOpener.FromEnvironment(Environment.GetEnvironmentVariable, engine.Log));
        if (engine.Services.TryGet<IProviderSignIn>() == null) engine.Services.Set<IProviderSignIn>(new BrowserProviderSignIn(engine.Services.Get<IBrowserOpener>()));
        if (engine.Services.TryGet<IFilePicker>() == null) engine.Services.Set<IFilePicker>(new DesktopFilePicker(engine));
        DashboardFacilities.Install(engine);

        engine.Scenes.Register(ZLV_Backend.SPLASH_SCENE, SplashScene.Build);
        engine.Scenes.Register(ZLV_Backend.MAIN_MENU_SCENE_NEW, MainMenuScene.Build);
        engine.Scenes.Register(ZLV_Backend.CREATE_VIDEO_CV_SCENE, Scenes.VideoCv.VideoCvScene.Build);
        engine.Scenes.Register(ZLV_Backend.PRACTICE_INTERVIEW_SCENE, Scenes.Practice.PracticeInterviewScene.Build);
        engine.Scenes.Register(ZLV_Backend.QTV_HOME, Scenes.Partner.PartnerStartScene.Build);
        engine.Scenes.Register(ZLV_Backend.QTV_INTERVIEW, Scenes.Partner.PartnerInterviewScene.Build);
        engine.Scenes.Register(Scenes.SyncTest.SyncTest.SceneName, Scenes.SyncTest.SyncTestScene.Build);
        engine.Scenes.Register(Scenes.AudioTest.AudioTestScene.SceneName, Scenes.AudioTest.AudioTestScene.Build);
        engine.Scenes.Register(Scenes.TTSTest.TTSTestScene.SceneName, Scenes.TTSTest.TTSTestScene.Build);
    }
}
