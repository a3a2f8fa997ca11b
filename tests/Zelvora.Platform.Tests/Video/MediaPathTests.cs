/*
 * Checks that MediaPath removes a file scheme without decoding the rest, and that input for ffmpeg
 * becomes an absolute path behind "file:", so text shaped like an option or another protocol is
 * not read as one.
 */
using Zelvora.Platform.Video;

namespace Zelvora.Platform.Tests.Video;

public class MediaPathTests
{
    [Theory]
    [InlineData("file:///data/Practice_Interview/a b.mp4", "/data/Practice_Interview/a b.mp4")]
    [InlineData("/data/VideoCV/Video_2020_10_19_18_42_48.mp4", "/data/VideoCV/Video_2020_10_19_18_42_48.mp4")]
    [InlineData("file:///data/x%20y.mp4", "/data/x%20y.mp4")]
    public void A_file_address_becomes_its_path_taken_literally(string given, string expected)
        => Assert.Equal(expected, MediaPath.ToLocal(given));

    [Theory]
    [InlineData("concat:/etc/hostname|/etc/hostname")]
    [InlineData("http://example.invalid/a.mp4")]
    [InlineData("-version")]
    [InlineData("pipe:0")]
    public void Every_input_reaches_ffmpeg_as_a_local_file(string given)
    {
        var input = MediaPath.ForFfmpeg(given);

        Assert.StartsWith("file:/", input);
        // With /work as the current directory, "-version" becomes "file:/work/-version".
        Assert.Equal(Path.GetFullPath(given), input["file:".Length..]);
    }
}
