/*
 * Covers the choice of an espeak voice: picking the first female one for a language and speaking
 * with it, parsing the program's voice table, and refusing arguments that are not language tags.
 * The first test needs espeak installed, while the parsing test works on a fixed table.
 */
using Zelvora.Platform.Speech;

namespace Zelvora.Platform.Tests.Speech;

public class EspeakVoicesTests
{
    [Fact]
    public void The_first_female_english_voice_speaks()
    {
        var voice = EspeakVoices.FirstFemale("en");

        Assert.NotNull(voice);
        Assert.StartsWith("en", voice);
        var audio = new EspeakRenderer().Render("Testing the microphone and the speaker.", voice);
        Assert.True(Loudness.Rms(audio.Samples) > 0.02);
    }

    [Fact]
    public void Voices_needing_mbrola_are_passed_over_and_female_ones_recognised()
    {
        // The heading row yields no voice, and the others keep their order. In the expected
        // records the first flag follows the F in the gender column and the second the mb/ file
        // path.
        var voices = EspeakVoices.Parse("""
            Pty Language       Age/Gender VoiceName          File                 Other Languages
             2  en-us           --/M      English_(America)  gmw/en-US            (en 3)
             5  en-us           --/F      us-mbrola-1        mb/mb-us1            (en 8)
             5  variant         --/F      Alicia             !v/Alicia
            """);

        Assert.Equal(
            [new("en-us", "English_(America)", false, false), new("en-us", "us-mbrola-1", true, true), new("variant", "Alicia", true, false)],
            voices);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("en us")]
    [InlineData("")]
    public void Only_a_language_tag_is_accepted(string culture)
        => Assert.Throws<ArgumentException>(() => EspeakVoices.FirstFemale(culture));
}
