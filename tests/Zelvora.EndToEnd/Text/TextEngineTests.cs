using Raylib_cs;
using Zelvora.Desktop.Rendering;
using Zelvora.Desktop.Text;
using Zelvora.EndToEnd.Harness;

namespace Zelvora.EndToEnd.Text;

[Collection(DisplayCollection.Name)]
public class TextEngineTests(TestDisplay display)
{
    [Fact]
    public void Atlases_grow_once_for_each_new_code_point_and_measure_the_same_at_every_window_scale()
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

            var latin = text.Measure("Zelvora", 44);
            Assert.Equal(1, text.AtlasBuilds);
            Assert.Equal(44 * TextEngine.LineSpacing, latin.Y);

            var cyrillic = text.Measure("Привет", 44);
            Assert.Equal(2, text.AtlasBuilds);
            Assert.True(cyrillic.X > 100, $"Cyrillic measured {cyrillic.X} wide");
            text.Measure("Привет", 44);
            text.Measure("Zelvora Ελληνικά", 44);
            Assert.Equal(3, text.AtlasBuilds);
            text.Measure("Привет Ελληνικά", 44);
            Assert.Equal(3, text.AtlasBuilds);

            // Another size is another atlas, seeded with everything seen so far: no rebuild when a seen letter comes back.
            text.Measure("Привет", 80);
            text.Measure("Ελληνικά", 80);
            Assert.Equal(4, text.AtlasBuilds);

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
