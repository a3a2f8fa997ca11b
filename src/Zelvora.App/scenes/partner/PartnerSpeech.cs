using Zelvora.App.Core;
using Zelvora.App.VideoCV.Speech;
using Zelvora.Engine.Core;

namespace Zelvora.App.Scenes.Partner;

/// <summary>
/// The partner edition starts at its own screen, not at the splash that makes the long-lived services; of those it
/// needs only the speech service, which reads the questions aloud.
/// </summary>
public static class PartnerSpeech
{
    public static void EnsureIn(Scene scene)
    {
        var engine = scene.Engine ?? throw new InvalidOperationException("The scene has no engine.");
        if (LongLivedService.IsPresent(ZLV_TextToSpeechManager.Instance, engine)) return;
        scene.CreateRoot(LongLivedServices.SpeechObject).AddComponent<ZLV_TextToSpeechManager>();
    }
}
