using Zelvora.App.Accounts;
using Zelvora.App.Dashboard;
using Zelvora.App.Services;
using Zelvora.App.VideoCV.Speech;
using Zelvora.Engine.Core;

namespace Zelvora.App.Core;

/// <summary>Creates the long-lived service objects in the scene being built, unless an earlier load already made them.</summary>
public static class LongLivedServices
{
    public const string SocialLoginObject = "SocialLoginManager";
    public const string NotificationObject = "FB_NotificationManager";
    public const string CrashlyticsObject = "ZLV_Crashlytics";
    public const string SpeechObject = "ZLV_TextToSpeechManager";
    public const string ReplayKitObject = "ZLV_ReplayKit";
    public const string VimeoDemoObject = "VimeoDemo";

    public static void EnsureIn(Scene scene)
    {
        var engine = scene.Engine ?? throw new InvalidOperationException("The scene has no engine.");
        var kept = engine.Scenes.KeptObjects.Where(o => !o.IsDestroyed).Select(o => o.Name).ToHashSet(StringComparer.Ordinal);
        void Create(string name, Action<SceneObject> add)
        {
            if (kept.Contains(name)) return;
            add(scene.CreateRoot(name));
        }

        Create(SocialLoginObject, o =>
        {
            o.AddComponent<SocialLoginManager>();
            o.AddComponent<DynamicLinksManager>();
        });
        Create(NotificationObject, o => o.AddComponent<FB_NotificationManager>());
        Create(CrashlyticsObject, o => o.AddComponent<ZLV_Crashlytics>());
        Create(SpeechObject, o => o.AddComponent<ZLV_TextToSpeechManager>());
        Create(ReplayKitObject, o => o.AddComponent<ZLV_ReplayKit>());
        // The developer upload listens for its key from the first scene on, so it lives with the services.
        Create(VimeoDemoObject, o => o.AddComponent<VimeoDemo>());
        Interview.Upload.Queue.UploadQueueRunner.EnsureIn(scene);
    }
}
