/*
 * Checks how FontLocator picks a face file, mostly by passing a lambda in place of the fontconfig
 * query, so answers are fixed and the pattern asked for can be captured. One test uses the
 * parameterless constructor and the system's own fontconfig.
 */
using Zelvora.Desktop.Text;

namespace Zelvora.EndToEnd.Text;

public class FontLocatorTests
{
    /// <summary>
    /// This file must exist on the test machine, since Primary falls back when the named path is
    /// missing.
    /// </summary>
    private const string Bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    [Fact]
    public void Uses_the_face_fontconfig_names()
    {
        Assert.Equal(Bold, new FontLocator(_ => Bold).Primary());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/nonexistent/font.ttf")]
    // fontconfig may answer with a bitmap or Type 1 face the rasteriser cannot read.
    [InlineData("/etc/hostname")]
    public void Falls_back_to_the_packaged_face_when_fontconfig_has_nothing_usable(string? answer)
    {
        Assert.Equal(FontLocator.PackagedFallback, new FontLocator(_ => answer).Primary());
    }

    [Fact]
    public void The_system_fontconfig_gives_a_sans_face_that_covers_latin()
    {
        var path = new FontLocator().Primary();
        Assert.NotNull(path);
        Assert.True(FontCoverage.Read(File.ReadAllBytes(path)).Has('Z'));
    }

    [Fact]
    public void Asks_fontconfig_for_a_face_by_character()
    {
        string? asked = null;
        // The lambda records the pattern and answers null; 0x65E5 must appear as lower-case hex
        // without a prefix.
        new FontLocator(p => { asked = p; return null; }).ForCodepoint(0x65E5);
        Assert.Equal("sans:charset=65e5", asked);
    }
}
