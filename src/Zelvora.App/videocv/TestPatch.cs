using Zelvora.Engine.Core;

namespace Zelvora.App.VideoCV;

/// <summary>The scene's watchdog: it keeps its own link to the review screen and gives it back to a controller that lost it.</summary>
public sealed class TestPatch : Behaviour
{
    public SceneObject? VideoPlayerScreen;

    protected override void Update()
    {
        var manager = InterviewManagerNew.Instance;
        if (manager == null || VideoPlayerScreen == null) return;
        if (manager.VideoPlayerScreen is { IsDestroyed: false }) return;
        Engine.Log.Info("## ShowVideoScreen not found test");
        manager.VideoPlayerScreen = VideoPlayerScreen;
    }
}
