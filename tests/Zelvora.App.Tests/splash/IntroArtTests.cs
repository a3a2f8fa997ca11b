/*
 * Tests the intro drawings in two ways: placed in a scene and drawn into a TextureLog, which shows
 * the texture size and position, and rasterised directly, which shows the pixels themselves. Both
 * go through VectorArt, with the pictures supplied by IntroArt.
 */
using Zelvora.App.Scenes.Splash;
using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Splash;

public class IntroArtTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(777, 1100)]
    public void A_drawing_is_painted_at_its_size_in_window_pixels_and_placed_on_whole_pixels(int width, int height)
    {
        var h = new SceneHarness(width, height);
        h.Start(scene =>
        {
            var art = Widgets.Canvas(scene).Owner.AddChild("Art").AddComponent<VectorArt>();
            // The position is deliberately fractional, so whole window pixels can result only if
            // the drawing is snapped to them.
            art.Art = IntroArt.Camera;
            art.At(100.3f, 240.6f, 560, 560);
        });
        var renderer = new TextureLog();
        h.Ui.LayoutAll();
        h.Ui.Draw(renderer);

        var (texture, dest, _) = Assert.Single(renderer.Textures);
        var vp = h.Ui.Viewport;
        var px = vp.ToWindow(dest);
        // At a scale of 0.5, for example, 560 units must give a texture 280 pixels wide, drawn at
        // that same width so that it is not resampled.
        Assert.Equal((int)MathF.Round(560 * vp.Scale), texture.Width);
        Assert.Equal(texture.Width, px.Width, 3);
        Assert.Equal(MathF.Round(px.X), px.X, 3);
        Assert.Equal(MathF.Round(px.Y), px.Y, 3);
    }

    [Fact]
    public void Each_intro_page_has_a_picture_of_its_own_with_clean_edges_and_clear_corners()
    {
        var pictures = IntroArt.Pages.Select(a => VectorArt.Raster(a, 280).Snapshot(out _, out _)).ToList();
        foreach (var (rgba, i) in pictures.Select((p, i) => (p, i)))
        {
            int opaque = 0, partial = 0;
            // Starts at 3 and steps by 4 to read only the alpha byte of each RGBA pixel. Of the
            // 78,400 pixels, more than 26,133 must be fully opaque.
            for (int p = 3; p < rgba.Length; p += 4)
            {
                if (rgba[p] == 255) opaque++;
                else if (rgba[p] > 0) partial++;
            }
            // A filled drawing over much of its square, antialiased at its edges, with the page showing at the corners.
            Assert.True(opaque > 280 * 280 / 3, $"page {i} covers only {opaque} pixels");
            Assert.True(partial > 200, $"page {i} has hard, jagged edges");
            // Index 3 is the alpha of the first pixel and the last byte that of the last pixel, so
            // these are two opposite corners.
            Assert.Equal(0, rgba[3]);
            Assert.Equal(0, rgba[^1]);
        }
        for (int a = 0; a < pictures.Count; a++)
            for (int b = a + 1; b < pictures.Count; b++)
                Assert.False(pictures[a].AsSpan().SequenceEqual(pictures[b]), $"pages {a} and {b} show the same picture");
    }
}
