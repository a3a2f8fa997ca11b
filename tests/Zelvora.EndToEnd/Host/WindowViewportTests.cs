/*
 * Checks how WindowViewport fits the 1080 × 1920 canvas into a window of another shape, and how it
 * converts between canvas units and window pixels. The scale is the smaller of the two side
 * ratios, and the space left over is split evenly into bars.
 */
using System.Numerics;
using Zelvora.Desktop.Rendering;
using Zelvora.Engine.Rendering;

namespace Zelvora.EndToEnd.Host;

public class WindowViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    // Wider than portrait: bars left and right.
    [InlineData(1080, 960, 270, 0, 540, 960)]
    // Taller than portrait: bars above and below.
    [InlineData(540, 1200, 0, 120, 540, 960)]
    public void Fits_the_canvas_in_the_window_and_centres_it(int w, int h, float x, float y, float cw, float ch)
    {
        var viewport = new WindowViewport();
        viewport.Resize(w, h);
        // For 1080 × 960 the ratios are 1 and 0.5, so the canvas is 540 × 960 pixels and each side
        // bar is (1080 - 540) / 2 = 270.
        Assert.Equal(new Rect(x, y, cw, ch), viewport.CanvasPixels);
        Assert.Equal(Math.Min(w / 1080f, h / 1920f), viewport.Scale, 5);
    }

    [Fact]
    public void Maps_canvas_points_to_pixels_and_back()
    {
        var viewport = new WindowViewport();
        viewport.Resize(1080, 960);
        Assert.Equal(new Vector2(270, 0), viewport.ToPixels(Vector2.Zero));
        Assert.Equal(new Vector2(810, 960), viewport.ToPixels(new Vector2(1080, 1920)));
        // Position is scaled and shifted, size only scaled: 270 + 40 × 0.5 = 290, and 100 × 0.5 =
        // 50.
        Assert.Equal(new Rect(290, 20, 50, 60), viewport.ToPixels(new Rect(40, 40, 100, 120)));
        var canvasPoint = viewport.ToCanvas(new Vector2(540, 480));
        Assert.Equal(540, canvasPoint.X, 3);
        Assert.Equal(960, canvasPoint.Y, 3);
    }

    [Fact]
    public void A_pointer_in_the_letterbox_is_off_the_canvas()
    {
        var viewport = new WindowViewport();
        viewport.Resize(1080, 960);
        // The canvas spans x from 270 to 810 here, so 100 and 900 fall in the bars.
        Assert.False(viewport.IsOnCanvas(new Vector2(100, 500)));
        Assert.False(viewport.IsOnCanvas(new Vector2(900, 500)));
        Assert.True(viewport.IsOnCanvas(new Vector2(540, 500)));
        // Points in the bars are not clamped: (100 - 270) / 0.5 = -340.
        Assert.True(viewport.ToCanvas(new Vector2(100, 500)).X < 0);
    }
}
