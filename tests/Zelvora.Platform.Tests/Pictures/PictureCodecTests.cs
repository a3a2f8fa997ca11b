/*
 * Checks the codec against the ffmpeg command, which must be on the PATH. A generated pattern is
 * encoded by one side and decoded by the other, and the RGBA bytes are compared channel by channel
 * within a tolerance: 0 for lossless formats, more for lossy ones. A last test feeds bytes that
 * must give null.
 */
using System.Diagnostics;
using System.Text;
using Zelvora.Platform.Pictures;

namespace Zelvora.Platform.Tests.Pictures;

/// <summary>
/// Pictures made by another program (FFmpeg's encoders) decode to the pixels they were made from, pictures this app
/// writes read back in that program, and bytes that are no whole picture of a bounded size give none.
/// </summary>
public sealed class PictureCodecTests
{
    private const int W = 24, H = 16;

    public static TheoryData<string, string[], int> MadeElsewhere => new()
    {
        // file, FFmpeg's output options, largest difference allowed per channel
        { "png", ["-c:v", "png", "-pred", "none", "-pix_fmt", "rgba"], 0 },
        { "png", ["-c:v", "png", "-pred", "sub", "-pix_fmt", "rgba"], 0 },
        { "png", ["-c:v", "png", "-pred", "up", "-pix_fmt", "rgba"], 0 },
        { "png", ["-c:v", "png", "-pred", "avg", "-pix_fmt", "rgba"], 0 },
        { "png", ["-c:v", "png", "-pred", "paeth", "-pix_fmt", "rgba"], 0 },
        { "png", ["-c:v", "png", "-pix_fmt", "rgb24"], 0 },
        { "png", ["-c:v", "png", "-pix_fmt", "gray"], 0 },
        { "webp", ["-c:v", "libwebp", "-lossless", "1", "-pix_fmt", "bgra"], 0 },
        { "jpg", ["-c:v", "mjpeg", "-q:v", "2", "-pix_fmt", "yuvj444p"], 24 },
    };

    [Theory]
    [MemberData(nameof(MadeElsewhere))]
    public void A_picture_made_by_another_encoder_decodes_to_its_pixels(string extension, string[] options, int tolerance)
    {
        // Only the rgba and bgra rows carry alpha; the other formats drop it, so their source must
        // be opaque for the decoded alpha of 255 to match.
        var source = Pattern(W, H, opaque: !options.Contains("rgba") && !options.Contains("bgra"));
        // Equal red, green and blue survive the gray format, while the coloured pattern would not.
        if (options.Contains("gray")) source = Grey(source);
        // Raw pixels have no header, so size and format are given before the input; the row's
        // options apply to the output because they follow it.
        var bytes = Ffmpeg(["-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{W}x{H}", "-i", "-", .. options, "-frames:v", "1", "-f", "image2pipe", "-"], source);
        Assert.NotEmpty(bytes);
        var picture = PictureCodec.TryDecode(bytes);
        Assert.NotNull(picture);
        Assert.Equal((W, H), (picture.Width, picture.Height));
        AssertClose(source, picture.Snapshot(out _, out _), tolerance, extension);
    }

    public static TheoryData<string, int> WrittenHere => new()
    {
        { "png", 0 },
        { "webp", 40 },
        { "jpeg", 40 },
    };

    [Theory]
    [MemberData(nameof(WrittenHere))]
    public void A_picture_written_here_reads_back_in_another_program(string format, int tolerance)
    {
        // JPEG has no alpha channel, so its source is opaque; PNG and WebP keep the alpha steps.
        var source = Pattern(W, H, opaque: format == "jpeg");
        var bytes = format switch
        {
            "png" => PictureCodec.EncodePng(W, H, source),
            "webp" => PictureCodec.EncodeWebp(W, H, source, quality: 95),
            _ => PictureCodec.EncodeJpeg(W, H, source, quality: 95),
        };
        var decoded = Ffmpeg(["-i", "-", "-f", "rawvideo", "-pix_fmt", "rgba", "-"], bytes);
        AssertClose(source, decoded, tolerance, format);
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("empty")]
    [InlineData("too wide")]
    [InlineData("cut short")]
    public void Bytes_that_are_no_whole_picture_of_a_bounded_size_give_none(string kind)
    {
        // The too wide picture is a complete PNG one pixel high, so its width is the reason to
        // refuse it. The 16,384 random bytes hardly compress, so the first 2,000 bytes are just a
        // part of the file.
        var bytes = kind switch
        {
            "empty" => [],
            "too wide" => PictureCodec.EncodePng(PictureCodec.MaxSide + 1, 1, new byte[(PictureCodec.MaxSide + 1) * 4]),
            // Half of a picture made of noise, so the cut falls in the middle of its compressed pixels.
            "cut short" => PictureCodec.EncodePng(64, 64, Noise(64 * 64 * 4))[..2000],
            _ => Encoding.ASCII.GetBytes("<html>404</html>"),
        };
        Assert.Null(PictureCodec.TryDecode(bytes));
    }

    private static void AssertClose(byte[] expected, byte[] actual, int tolerance, string what)
    {
        Assert.Equal(expected.Length, actual.Length);
        int worst = 0;
        for (int i = 0; i < expected.Length; i++) worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
        Assert.True(worst <= tolerance, $"{what}: a channel is off by {worst}, more than {tolerance}");
    }

    // Smooth colour ramps (what a lossy encoder keeps well) with alpha steps across the rows.
    private static byte[] Pattern(int width, int height, bool opaque)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int at = ((y * width) + x) * 4;
                // Red runs from 0 to 255 across and green does so downwards; with 24 by 16 pixels
                // blue goes from 128 to 174 and alpha from 255 to 75, so no cast overflows.
                rgba[at] = (byte)(x * 255 / (width - 1));
                rgba[at + 1] = (byte)(y * 255 / (height - 1));
                rgba[at + 2] = (byte)(128 + (x * 2));
                rgba[at + 3] = opaque ? (byte)255 : (byte)(255 - (y * 12));
            }
        return rgba;
    }

    private static byte[] Grey(byte[] rgba)
    {
        // Works on a copy, and red stands for all three colours; alpha is untouched.
        var grey = (byte[])rgba.Clone();
        for (int i = 0; i < grey.Length; i += 4) grey[i + 1] = grey[i + 2] = grey[i];
        return grey;
    }

    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Ffmpeg(string[] arguments, byte[] input)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error" }.Concat(arguments)) start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start)!;
        // Both outputs are drained in the background while the input is written; otherwise a full
        // pipe could stop ffmpeg and this write would block too.
        var error = ffmpeg.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        var copy = ffmpeg.StandardOutput.BaseStream.CopyToAsync(output);
        ffmpeg.StandardInput.BaseStream.Write(input);
        // Closing marks the end of the input, without which ffmpeg could go on waiting for more.
        ffmpeg.StandardInput.Close();
        copy.Wait(TimeSpan.FromSeconds(30));
        Assert.True(ffmpeg.WaitForExit(30_000), "ffmpeg did not finish");
        Assert.True(ffmpeg.ExitCode == 0, $"ffmpeg failed: {error.Result}");
        return output.ToArray();
    }
}
