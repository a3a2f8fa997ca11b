using Raylib_cs;
using Zelvora.Desktop.Rendering;
using Zelvora.Desktop.Text;
using Zelvora.EndToEnd.Harness;

namespace Zelvora.EndToEnd.Text;

[Collection(DisplayCollection.Name)]
public class TextEngineTests(TestDisplay display)
{
    [Fact]
    public void Glyphs_are_rasterised_once_per_size_and_text_measures_the_same_at_every_window_scale()
    {
        Assert.NotNull(display.Name);
        // Atlases live in GPU textures, so this needs a real (hidden) window and stays on one thread throughout.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Zelvora text test");
        try
        {
            var viewport = new WindowViewport();
            viewport.Resize(540, 960);
            using var text = new TextEngine(viewport, new FontLocator(), new Zelvora.Engine.Diagnostics.Log());

            // Glyphs are rasterised when first drawn, once for each size: drawing a text again costs no rasterising.
            Raylib.BeginDrawing();
            text.Draw("Zelvora", System.Numerics.Vector2.Zero, 44, Zelvora.Engine.Rendering.Color.Black);
            Assert.Equal(7, text.GlyphsRasterised);
            text.Draw("Zelvora", System.Numerics.Vector2.Zero, 44, Zelvora.Engine.Rendering.Color.Black);
            text.Draw("Zero", System.Numerics.Vector2.Zero, 44, Zelvora.Engine.Rendering.Color.Black);
            Assert.Equal(7, text.GlyphsRasterised);
            text.Draw("Привет", System.Numerics.Vector2.Zero, 44, Zelvora.Engine.Rendering.Color.Black);
            Assert.Equal(13, text.GlyphsRasterised);
            text.Draw("Zelvora", System.Numerics.Vector2.Zero, 80, Zelvora.Engine.Rendering.Color.Black);
            Assert.Equal(20, text.GlyphsRasterised);
            Raylib.EndDrawing();

            var latin = text.Measure("Zelvora", 44);
            Assert.Equal(44 * TextEngine.LineSpacing, latin.Y);
            var cyrillic = text.Measure("Привет", 44);
            Assert.True(cyrillic.X > 100, $"Cyrillic measured {cyrillic.X} wide");

            // Glyphs are rasterised per window size, yet a layout measured in canvas units must not shift with the window.
            viewport.Resize(1080, 1920);
            var big = text.Measure("Zelvora", 44);
            Assert.InRange(big.X, latin.X * 0.95f, latin.X * 1.05f);
            // Widths add up along a line: the pen advances by whole pixels, as the glyphs are drawn.
            Assert.Equal((text.Measure("Zelvora", 44).X * 2) + text.Measure(" ", 44).X, text.Measure("Zelvora Zelvora", 44).X, 3);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
