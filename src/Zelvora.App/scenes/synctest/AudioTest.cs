using Zelvora.Engine.Core;
using Zelvora.Platform.Audio;
using Zelvora.Platform.Speech;

namespace Zelvora.App.Scenes.SyncTest;

/// <summary>The sound check beside the recording test: speaks its text through its own audio source.</summary>
public sealed class AudioTest : Behaviour
{
    public const string Culture = "en";

    public string Text = "This is a test of the sound output.";
    public AudioSource? Source;

    /// <summary>Renders the text with the first female voice for English, off the frame loop, then plays it.</summary>
    public void PlayAudioClip()
    {
        var source = Source;
        if (source == null || string.IsNullOrEmpty(Text)) return;
        var text = Text;
        var log = Engine.Log;
        Task.Run(() =>
        {
            var voice = EspeakVoices.FirstFemale(Culture) ?? Culture;
            return new EspeakRenderer().Render(text, voice);
        }).ContinueWith(t =>
        {
            if (t.IsFaulted)
            {
                log.Warning($"AudioTest: nothing to play ({t.Exception?.GetBaseException().Message}).");
                return;
            }
            Engine.MainThread.Post(this, () =>
            {
                source.Clip = t.Result.ToClip("AudioTest");
                source.Play();
            }, nameof(PlayAudioClip));
        }, TaskScheduler.Default);
    }
}
