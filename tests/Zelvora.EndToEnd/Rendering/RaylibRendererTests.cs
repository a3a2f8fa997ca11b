/*
 * Draws through the real RaylibRenderer in a hidden window and checks the pixels that come back.
 * InHiddenWindow sets up the window, viewport, text engine and renderer for one test, Frame draws
 * a single frame and copies the screen, and Readback lets the test look up pixels by window
 * position. Drawing calls use canvas units while the checks use window pixels, so each expected
 * position goes through the viewport's scale and bars. Both window sizes used here give a scale of
 * one half.
 */
using Raylib_cs;
using Zelvora.Desktop.Rendering;
using Zelvora.Desktop.Text;
using Zelvora.EndToEnd.Harness;
using Zelvora.Engine.Diagnostics;
using Zelvora.Engine.Rendering;
using Color = Zelvora.Engine.Rendering.Color;

namespace Zelvora.EndToEnd.Rendering;

/// <summary>
/// Raylib keeps one window per process, and tests in one xUnit collection do not run in parallel,
/// so this attribute also keeps two tests from opening windows at once.
/// </summary>
[Collection(DisplayCollection.Name)]
public class RaylibRendererTests(TestDisplay display)
{
    private static readonly Color Red = Color.FromHex("#EF4444");
    private static readonly Color Navy = Color.FromHex("#14213D");

    [Fact]
    public void Draws_canvas_units_at_window_pixels_inside_the_clip_and_uploads_pictures_only_when_they_change()
    {
        InHiddenWindow(1080, 960, renderer =>
        {
            // 1080 × 960 puts the canvas at half scale between 270-pixel letterbox bars.
            var picture = new PixelTexture(2, 2);
            picture.Write(2, 2, Solid(2, 2, 0, 200, 0));

            var frame = Frame(renderer, r =>
            {
                r.FillRect(new Rect(100, 100, 200, 200), Red);
                // Reaches left into the letterbox: the canvas clip keeps it on the canvas.
                r.FillRect(new Rect(-200, 600, 400, 100), Navy);
                // The clip ends at canvas x 100, which is pixel 270 + 50, while the fill inside it
                // runs on to 400. The checks at 270 + 40 and 270 + 60 sit on either side of that
                // edge.
                r.PushClip(new Rect(0, 1000, 100, 100));
                r.FillRect(new Rect(0, 1000, 400, 100), Red);
                r.PopClip();
                r.DrawTexture(picture, new Rect(600, 100, 100, 100), Rect.Unit, Color.White);
                r.DrawTexture(picture, new Rect(800, 100, 100, 100), Rect.Unit, Color.White);
                // A 20-unit ring is 10 pixels here, all of it inside the rectangle.
                r.StrokeRect(new Rect(100, 1400, 400, 200), Navy, 20, 24);
            });
            Assert.Equal(Red, frame[270 + 100, 100]);
            // The first pixel of the red square's corner: canvas 100 halves to 50. The check at
            // 160 lies past its far edge at 150.
            Assert.Equal(Red, frame[270 + 50, 50]);
            Assert.Equal(Color.White, frame[270 + 160, 160]);
            Assert.Equal(Navy, frame[270 + 20, 320]);
            // Pixel 260 is in the left bar, which must keep the white background although the navy
            // fill starts at canvas x -200.
            Assert.Equal(Color.White, frame[260, 320]);
            Assert.Equal(Red, frame[270 + 40, 520]);
            Assert.Equal(Color.White, frame[270 + 60, 520]);
            Assert.Equal(new Color(0, 200, 0), frame[270 + 325, 75]);
            // The picture was drawn twice in the frame but uploaded once.
            Assert.Equal(1, renderer.TextureUploads);
            // The ring's left side runs from canvas x 100 to 120, pixels 50 to 60. Samples at 47
            // and 62 fall just outside and just inside it, 51 and 59 on it. Row 750 is half way
            // down the rectangle, clear of the rounded corners.
            Assert.Equal(Color.White, frame[270 + 47, 750]);
            Assert.Equal(Navy, frame[270 + 51, 750]);
            Assert.Equal(Navy, frame[270 + 59, 750]);
            Assert.Equal(Color.White, frame[270 + 62, 750]);

            Frame(renderer, r => r.DrawTexture(picture, new Rect(600, 100, 100, 100), Rect.Unit, Color.White));
            // The count is kept across frames, so staying at 1 shows that an unchanged picture is
            // not uploaded again.
            Assert.Equal(1, renderer.TextureUploads);

            picture.Write(2, 2, Solid(2, 2, 0, 0, 200));
            frame = Frame(renderer, r => r.DrawTexture(picture, new Rect(600, 100, 100, 100), Rect.Unit, Color.White));
            Assert.Equal(2, renderer.TextureUploads);
            Assert.Equal(new Color(0, 0, 200), frame[270 + 325, 75]);

            // A camera that changes resolution gets a texture of the new size.
            picture.Write(4, 4, Solid(4, 4, 200, 0, 200));
            frame = Frame(renderer, r => r.DrawTexture(picture, new Rect(600, 100, 100, 100), Rect.Unit, Color.White));
            Assert.Equal(3, renderer.TextureUploads);
            Assert.Equal(new Color(200, 0, 200), frame[270 + 325, 75]);
        });
    }

    [Fact]
    public void Text_drawn_before_its_atlas_grows_in_the_same_frame_keeps_its_glyphs()
    {
        InHiddenWindow(540, 960, renderer =>
        {
            var frame = Frame(renderer, r =>
            {
                r.DrawText("Password", new System.Numerics.Vector2(40, 40), 34, Navy);
                // New letters at the same size rebuild the atlas the first text was queued with.
                r.DrawText("Пароль Κωδικός", new System.Numerics.Vector2(40, 200), 34, Navy);
            });
            // Window pixels over the first text: canvas (40, 40) is pixel (20, 20) at half scale
            // with no bars.
            var first = new Rect(20, 20, 80, 22);
            int navyish = 0, black = 0;
            for (int y = (int)first.Y; y < first.Bottom; y++)
                for (int x = (int)first.X; x < first.Right; x++)
                {
                    var c = frame[x, y];
                    // Pure black is a wrong result, as the text is navy on white. The next test
                    // counts pixels that are bluish and dark enough to be ink, leaving out white
                    // and the palest edge pixels.
                    if (c == Color.Black) black++;
                    else if (c.B > c.R && c.R < 120) navyish++;
                }
            Assert.Equal(0, black);
            Assert.True(navyish > 20, $"{navyish} glyph pixels");
        });
    }

    public static TheoryData<string> TexturedCalls => new() { "text", "text line", "picture" };

    // Shapes and textured calls use different shaders: a call after a shape must not be drawn with the shapes' one,
    // which would paint its quads in the tint alone (glyphs as solid blocks, pictures as white).
    [Theory]
    [MemberData(nameof(TexturedCalls))]
    public void A_textured_call_after_a_shape_keeps_its_texture(string call)
    {
        InHiddenWindow(540, 960, renderer =>
        {
            // Left half green, right half blue.
            var picture = new PixelTexture(2, 1);
            picture.Write(2, 1, [0, 200, 0, 255, 0, 0, 200, 255]);
            var origin = new System.Numerics.Vector2(100, 100);
            var frame = Frame(renderer, r =>
            {
                r.FillRect(new Rect(0, 0, 1080, 800), Color.White);
                // Puts a shape straight before the textured call. It covers pixels 430 to 470 on
                // both axes, well away from those checked below.
                r.Ring(new System.Numerics.Vector2(900, 900), 20, 40, 0, 360, Red);
                if (call == "text") r.DrawText("O", origin, 200, Navy);
                else if (call == "text line") r.DrawText(TextLine.Whole("O"), origin, 200, Navy);
                else r.DrawTexture(picture, new Rect(100, 100, 400, 200), Rect.Unit, Color.White);
            });
            if (call == "picture")
            {
                // Near the middle of each texel; filtering may blend in a step of its neighbour.
                var (g, b) = (frame[100, 100], frame[200, 100]);
                Assert.True(g.G > 190 && g.B < 10 && b.B > 190 && b.G < 10, $"{g} and {b}");
                return;
            }
            // Inside the box of the letter's ink, its middle is the white hole of the O.
            int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
            for (int y = 0; y < 300; y++)
                for (int x = 0; x < 300; x++)
                {
                    // Only pure navy counts, so the blended pixels at the letter's edge do not
                    // widen the box.
                    if (frame[x, y] != Navy) continue;
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                }
            Assert.True(right - left > 40 && bottom - top > 40, $"ink from ({left}, {top}) to ({right}, {bottom})");
            // A glyph drawn as a solid block would pass the size check but be navy here.
            Assert.Equal(Color.White, frame[(left + right) / 2, (top + bottom) / 2]);
        });
    }

    // A hidden window of this size with the renderer and text engine the app draws with, closed afterwards.
    private void InHiddenWindow(int width, int height, Action<RaylibRenderer> test)
    {
        Assert.NotNull(display.Name);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this flag when the window is created, so it must be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "Zelvora renderer test");
        try
        {
            var viewport = new WindowViewport(width, height);
            // Both are disposed at the end of the try block, the renderer first, and so before the
            // finally block closes the window and its graphics context.
            using var text = new TextEngine(viewport, new FontLocator(), new Log());
            using var renderer = new RaylibRenderer(viewport, text);
            test(renderer);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static byte[] Solid(int w, int h, byte r, byte g, byte b)
    {
        var rgba = new byte[w * h * 4];
        // Pixels are four bytes in the order red, green, blue, alpha, all fully opaque.
        for (int i = 0; i < w * h; i++) (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = (r, g, b, 255);
        return rgba;
    }

    /// <summary>
    /// The white background is what the tests expect wherever nothing was drawn. The screen is read
    /// after EndCanvas, when the canvas is finished, and before EndDrawing, which swaps the
    /// buffers.
    /// </summary>
    private static Readback Frame(RaylibRenderer renderer, Action<IRenderer> draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.White);
        renderer.BeginCanvas();
        draw(renderer);
        renderer.EndCanvas();
        var image = Raylib.LoadImageFromScreen();
        var readback = new Readback(image);
        // Can be released at once, because Readback has already copied the pixels.
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return readback;
    }

    private sealed class Readback
    {
        private readonly Raylib_cs.Color[] _pixels;
        private readonly int _width;

        public unsafe Readback(Image image)
        {
            _width = image.Width;
            var colors = Raylib.LoadImageColors(image);
            // Copies the colours into a managed array, since the native one is freed on the next
            // line.
            _pixels = new ReadOnlySpan<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colors);
        }

        public Color this[int x, int y]
        {
            get
            {
                // Rows are stored one after another from the top left, so (x, y) is at y × width +
                // x. An x past the width reads from the next row instead of failing.
                var c = _pixels[(y * _width) + x];
                return new Color(c.R, c.G, c.B, c.A);
            }
        }
    }
}
