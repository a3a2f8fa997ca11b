/*
 * Renders text through the installed speech program and judges the samples by length, loudness and
 * share of voiced windows, using the helpers in Loudness. Further cases check that text shaped
 * like options or shell commands is only spoken, and that a program that cannot be found raises
 * its own exception type.
 */
using Zelvora.Platform.Audio;
using Zelvora.Platform.Speech;

namespace Zelvora.Platform.Tests.Speech;

public class EspeakRendererTests
{
    private readonly EspeakRenderer _renderer = new();

    [Fact]
    public void Renders_audible_speech_of_a_length_that_follows_the_text()
    {
        var shortText = _renderer.Render("Why do you want this job?", "en-us");
        var longText = _renderer.Render("Tell me about a time you handled a difficult customer, and what you learned from it.", "en-us");

        Assert.Equal(new PcmFormat(22050, 1), shortText.Format);
        Assert.InRange(shortText.DurationSeconds, 0.8, 4);
        // The bounds scale with the short rendering: if that lasts 1.6 s, the long one must last
        // between 2.5 * 1.6 - 1 = 3 s and 12 s.
        Assert.InRange(longText.DurationSeconds, 2.5 * shortText.DurationSeconds - 1, 12);
        Assert.True(Loudness.Rms(shortText.Samples) > 0.02, "the speech is silent");
        Assert.True(Loudness.VoicedFraction(shortText.Samples) > 0.3, "most of the rendering should be voice, not silence");
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("-w /tmp/zelvora-spoken.wav hello")]
    [InlineData("hello; touch /tmp/zelvora-injected")]
    public void Text_that_looks_like_options_or_shell_is_spoken_as_words(string text)
    {
        // Files left by an earlier run would fail the checks below; deleting one that does not
        // exist does nothing.
        File.Delete("/tmp/zelvora-spoken.wav");
        File.Delete("/tmp/zelvora-injected");

        var audio = _renderer.Render(text, "en-us");

        Assert.True(audio.DurationSeconds > 0.5);
        Assert.True(Loudness.Rms(audio.Samples) > 0.02);
        Assert.False(File.Exists("/tmp/zelvora-spoken.wav"));
        Assert.False(File.Exists("/tmp/zelvora-injected"));
    }

    [Fact]
    public void A_missing_program_is_reported_as_such()
    {
        var renderer = new EspeakRenderer("zelvora-no-such-speech-program");

        Assert.Throws<SpeechEngineMissingException>(() => renderer.Render("hello", "en-us"));
    }
}
