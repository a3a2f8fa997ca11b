/*
 * Drives the speech test scene through its text and its Speak button, and judges the result by the
 * status line, the engine's IsSpeaking and the sound that reached the output. One test speaks an
 * empty text and then the sentence; the other quits while a longer text is being spoken.
 */
using Zelvora.App.Interview.Diagnostics;
using Zelvora.App.Scenes.TTSTest;

namespace Zelvora.App.Tests.Diagnostics;

public class TTSTestTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task The_sentence_is_heard_at_a_speaking_pace_and_an_empty_text_adds_nothing()
    {
        using var rig = new DiagnosticsRig(TTSTestScene.SceneName);
        var test = rig.Component<TTSTest>("TTSTest");
        Assert.Equal("“" + TTSTest.TestSentence + "”", rig.H.TextOf(TTSTestScene.SentenceName));

        test.Text = "";
        rig.H.Click(TTSTestScene.SpeakName);
        // There is no event to wait for when nothing should happen, so about a second of frames
        // gives any late sound time to appear.
        await rig.IdleAsync(1);
        Assert.False(test.SpeechEngine.IsSpeaking);
        Assert.Equal(0, rig.Heard.LoudFrames);
        Assert.Equal("Nothing to say: the text is empty.", rig.H.TextOf(TTSTestScene.StatusName));

        test.Text = TTSTest.TestSentence;
        rig.H.Click(TTSTestScene.SpeakName);
        Assert.Equal("Speaking…", rig.H.TextOf(TTSTestScene.StatusName));
        // Both conditions are needed: without the first, the wait could end on silence.
        await rig.H.AdvanceUntilAsync(() => rig.Heard.LoudFrames > 0 && !test.SpeechEngine.IsSpeaking, Patience, "the sentence to be spoken");

        // Conversational speech runs at two to five words a second; a clipped or stretched rendering falls outside.
        int words = TTSTest.TestSentence.Split(' ').Length;
        // A sentence of ten words would have to last between 2 and 5 seconds.
        Assert.InRange(rig.Heard.LoudSpanSeconds, words / 5.0, words / 2.0);
        rig.H.Frame();
        Assert.Equal("Spoken. Speak again?", rig.H.TextOf(TTSTestScene.StatusName));
    }

    [Fact]
    public async Task Quitting_silences_a_sentence_mid_way()
    {
        using var rig = new DiagnosticsRig(TTSTestScene.SceneName);
        var test = rig.Component<TTSTest>("TTSTest");
        test.Text = string.Join(" ", Enumerable.Repeat(TTSTest.TestSentence, 4));
        rig.H.Click(TTSTestScene.SpeakName);
        await rig.H.AdvanceUntilAsync(() => rig.Heard.LoudFrames > 0, Patience, "speech to begin");

        // The rig's Dispose calls Quit again, so Quit has to bear a second call.
        rig.H.Engine.Quit();
        Assert.False(test.SpeechEngine.IsSpeaking);
        await Task.Delay(200);
        // Counted 200 ms after quitting, which allows for sound still on its way; the next 500 ms
        // may add none.
        int afterQuit = rig.Heard.LoudFrames;
        await Task.Delay(500);
        Assert.Equal(afterQuit, rig.Heard.LoudFrames);
        // Four sentences last well over ten seconds: what was heard is a fraction of them.
        Assert.InRange(rig.Heard.LoudSpanSeconds, 0, 5);
    }
}
