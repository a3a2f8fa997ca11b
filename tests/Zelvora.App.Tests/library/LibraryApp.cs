using Zelvora.App.Core;
using Zelvora.App.Library;
using Zelvora.App.Tests.Dashboard;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Library;

/// <summary>
/// A signed-in user on the dashboard whose data folder holds the given files; the main menu is loaded again after
/// they are written, as returning from an interview scene does, so the library reads them.
/// </summary>
internal sealed class LibraryApp : IDisposable
{
    public LibraryApp(params string[] files)
    {
        App = DashboardApp.SignedIn(width: 1080, height: 1920);
        foreach (var file in files) Write(file);
        Reload();
    }

    public DashboardApp App { get; }
    public SceneHarness H => App.H;
    public VideoPlayerManager Library => VideoPlayerManager.Instance ?? throw new HarnessFailure("No video library.");
    public string Data => App.Host.Engine.Folders.Data;

    /// <summary>A file under the data folder ("Practice_Interview/General/Lead/a.mp4"); a name ending in "/" is a folder.</summary>
    public string Write(string relative, byte[]? content = null)
    {
        var path = Path.Combine(Data, relative);
        if (relative.EndsWith('/'))
        {
            Directory.CreateDirectory(path);
            return path;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content ?? [1, 2, 3]);
        return path;
    }

    public void Reload()
    {
        App.Host.Engine.Scenes.Load(ZLV_Backend.MAIN_MENU_SCENE_NEW);
        App.Host.AdvanceUntil(() => VideoPlayerManager.Instance is { IsDestroyed: false } && App.Menu.HoldsUserDetails, 10, "the main menu again");
        // The welcome banner lies over the headers until it has slid out.
        App.Host.Advance(3.5);
    }

    /// <summary>The shown rows of a list, by what they show.</summary>
    public List<string> Rows(Engine.Core.SceneObject list) => list.Children
        .Where(r => r.ActiveSelf)
        .Select(r => (r.ChildCount > 1 ? r.GetChild(0) : r).GetComponent<Engine.UI.Button>()!.CaptionText!.Value)
        .ToList();

    public void Dispose() => App.Dispose();
}
