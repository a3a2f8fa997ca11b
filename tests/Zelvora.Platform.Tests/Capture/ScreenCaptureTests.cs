/*
 * Checks that ScreenCapture writes a PNG with exactly the pixels of the screen, and that
 * TemporaryCache hands out paths only inside its own folder. The capture test fills a PixelTexture
 * with a drawn screen, captures it to a file and has ffprobe and ffmpeg read that file back, so
 * both programs must be installed. Each test has its own temporary folder, which Dispose deletes
 * with its contents.
 */
using Zelvora.Engine.Rendering;
using Zelvora.Platform.Capture;
using Zelvora.Testing;

namespace Zelvora.Platform.Tests.Capture;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zelvora-capture-").FullName;

    [Fact]
    public async Task The_png_decodes_to_the_screens_size_in_24_bit_rgb_with_the_screens_colours()
    {
        const int width = 540, height = 960;
        var screen = new PixelTexture(width, height);
        var rgba = Screen(width, height);
        screen.Write(width, height, rgba);
        var cache = new TemporaryCache(_folder);
        var path = cache.PathOf("VideoThumb.png");
        // The path is already taken, so the capture has to replace an existing file.
        File.WriteAllText(path, "an older thumbnail");

        await new ScreenCapture(new PixelTextureFrameGrabber(screen)).CaptureToPngAsync(path);

        // The output options drop the section name and separate the values with spaces, which
        // gives the single line compared here.
        Assert.Equal("png 540 960 rgb24", Run("ffprobe", "-v", "error", "-select_streams", "v:0",
            "-show_entries", "stream=codec_name,width,height,pix_fmt", "-of", "csv=p=0:s=\\ ", path).Trim());
        var decoded = RunBytes("ffmpeg", "-v", "error", "-i", path, "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1");
        Assert.Equal(width * height * 3, decoded.Length);
        // The source has four bytes a pixel and the decoded picture three, so the two indexes move
        // at different steps. Alpha is not compared.
        for (int i = 0, o = 0; i < rgba.Length; i += 4, o += 3)
        {
            if (decoded[o] != rgba[i] || decoded[o + 1] != rgba[i + 1] || decoded[o + 2] != rgba[i + 2])
                Assert.Fail($"pixel {i / 4 % width},{i / 4 / width} is {decoded[o]},{decoded[o + 1]},{decoded[o + 2]}, not {rgba[i]},{rgba[i + 1]},{rgba[i + 2]}");
        }
        // No half-written file may be left beside the finished one.
        Assert.False(File.Exists(path + ".partial"));
    }

    /// <summary>
    /// An empty name, a parent folder, a subfolder and a bare ".." must all be refused, even where
    /// the result would still lie below the cache folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../VideoThumb.png")]
    [InlineData("sub/VideoThumb.png")]
    [InlineData("..")]
    public void The_cache_only_names_files_inside_itself(string name)
        => Assert.Throws<ArgumentException>(() => new TemporaryCache(_folder).PathOf(name));

    [Fact]
    public void The_cache_folder_is_created_when_missing()
    {
        var cache = new TemporaryCache(Path.Combine(_folder, "not yet"));

        var path = cache.PathOf("VideoThumb.png");

        Assert.Equal(Path.Combine(_folder, "not yet", "VideoThumb.png"), path);
        Assert.True(Directory.Exists(Path.Combine(_folder, "not yet")));
    }

    /// <summary>A navy header, an off-white body with a teal button, a gradient strip and a half-transparent red dot.</summary>
    private static byte[] Screen(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // The first matching condition decides the colour. In the strip red rises and green
            // falls with x, while the blue value passes 255 and wraps in the cast: y = 401 gives
            // 1203, stored as 179.
            for (int x = 0; x < width; x++)
            {
                (byte r, byte g, byte b) = y < 120 ? ((byte)0x14, (byte)0x21, (byte)0x3D)
                    : y > 800 && y < 860 && x > 40 && x < 500 ? ((byte)0x14, (byte)0xB8, (byte)0xA6)
                    : y > 400 && y < 420 ? ((byte)(x * 255 / width), (byte)(255 - x * 255 / width), (byte)(y * 3))
                    : ((byte)0xF8, (byte)0xFA, (byte)0xFC);
                int i = (y * width + x) * 4;
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = 255;
            }
        }
        // One pixel at x = 7, y = 300, in the plain body. Its colour must come out as stored, so
        // blending it with its alpha of 128 would fail the comparison.
        int dot = (300 * width + 7) * 4;
        (rgba[dot], rgba[dot + 1], rgba[dot + 2], rgba[dot + 3]) = (0xEF, 0x44, 0x44, 128);
        return rgba;
    }

    private static string Run(string program, params string[] arguments) => ToolRun.Text(program, arguments);

    private static byte[] RunBytes(string program, params string[] arguments) => ToolRun.Bytes(program, arguments);

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
