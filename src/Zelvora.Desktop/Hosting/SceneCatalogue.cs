using Zelvora.App;
using Zelvora.App.Scenes.Gallery;
using Zelvora.Engine;
using Zelvora.Platform.Desktop;

namespace Zelvora.Desktop.Hosting;

/// <summary>Which scenes the executable carries and which one a run starts with.</summary>
public static class SceneCatalogue
{
    public const string Splash = AppScenes.FirstScene;
    public const string PartnerHome = "QTV_MainMenu";
    public const string Gallery = GalleryScene.Name;

    /// <summary>Registers the app's scenes; the app's settings must be fixed first, since the app reads them here.</summary>
    public static void Register(GameEngine engine)
    {
        AppScenes.Install(engine);
        if (!engine.Scenes.Has(Gallery)) GalleryScene.Register(engine);
    }

    /// <summary>The scene named on the command line, else the edition's first scene, else the splash scene.</summary>
    public static string StartScene(GameEngine engine, LaunchOptions options)
    {
        if (options.Scene != null) return options.Scene;
        if (options.PartnerEdition && engine.Scenes.Has(PartnerHome)) return PartnerHome;
        return engine.Scenes.Has(Splash) ? Splash : Gallery;
    }
}
