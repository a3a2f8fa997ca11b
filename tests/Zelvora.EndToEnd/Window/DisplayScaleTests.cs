using Zelvora.Desktop.Hosting;
using Zelvora.EndToEnd.Harness;
using Zelvora.Engine;
using Zelvora.Engine.UI;

namespace Zelvora.EndToEnd.Window;

/// <summary>
/// The window follows the desktop's scale factor (X11: the Xft.dpi resource): at 1.5 the default window opens at 1.5
/// times its pixels and its text is rasterised at that size, as sharp as the screen. A change while it runs is followed
/// the same way: the window keeps its size in desktop units, lays out again and rasterises its glyphs and icons anew.
/// </summary>
[Collection(DisplayCollection.Name)]
public class DisplayScaleTests(TestDisplay display)
{
    [Theory]
    [InlineData(96, 540, 960)]
    [InlineData(144, 810, 1440)]
    public void The_window_opens_at_the_desktops_scale(int dpi, int width, int height)
    {
        var saved = Tool.Run(display.Name, "xrdb", "-query");
        try
        {
            Tool.Run(display.Name, "xrdb", "-merge", Write($"Xft.dpi: {dpi}\n"));
            using var app = new DesktopApp(display, "--scene", "Gallery");
            app.WaitForWindow();
            // The window is made at the toolkit's default size and takes the scaled one as its first frames run.
            var tree = app.Until(() => app.Inspect() is var t && t.WindowWidth == width && t.WindowHeight == height ? t : null,
                $"a {width} × {height} window", () => app.Inspect() is var t ? $"{t.WindowWidth} × {t.WindowHeight}" : "");
            Assert.Equal("Gallery", tree.Scene);
            var shot = app.Screenshot($"display-scale-{dpi}");
            Assert.Equal((width, height), (shot.Width, shot.Height));
            Assert.Equal(0, app.Terminate());
        }
        finally
        {
            // The resource belongs to the display every other test uses.
            Tool.Run(display.Name, "xrdb", "-load", Write(saved));
        }
    }

    [Theory]
    [InlineData(96, 192)]
    [InlineData(192, 96)]
    public void A_scale_change_while_running_lays_the_screen_out_again_with_text_drawn_at_the_new_size(int fromDpi, int toDpi)
    {
        var saved = Tool.Run(display.Name, "xrdb", "-query");
        try
        {
            Tool.Run(display.Name, "xrdb", "-merge", Write($"Xft.dpi: {fromDpi}\n"));
            using var app = new DesktopApp(display, "--scene", "Gallery");
            app.WaitForWindow();
            int before = TitleInk(app, fromDpi);
            Tool.Run(display.Name, "xrdb", "-merge", Write($"Xft.dpi: {toDpi}\n"));
            int after = TitleInk(app, toDpi);

            double ratio = (double)toDpi / fromDpi;
            // Drawn at the new pixel size, not the old glyphs placed further apart: the letters' own height follows.
            Assert.InRange(after, (before * ratio) - 2, (before * ratio) + 2);
            Assert.Contains($"Display scale {toDpi / 96.0:0.##}: window", app.Log);
            Assert.Equal(0, app.Terminate());
        }
        finally
        {
            Tool.Run(display.Name, "xrdb", "-load", Write(saved));
        }
    }

    [Fact]
    public void A_scale_change_lets_go_of_the_glyphs_and_icons_rasterised_at_the_old_scale()
    {
        var saved = Tool.Run(display.Name, "xrdb", "-query");
        try
        {
            Tool.Run(display.Name, "xrdb", "-merge", Write("Xft.dpi: 96\n"));
            var engine = new GameEngine();
            using var window = new DesktopWindow(engine);
            engine.Scenes.Register("Scaled", scene =>
            {
                var canvas = Widgets.Canvas(scene);
                Widgets.Text(canvas.Owner, "Title", "Seen at two scales", 64).At(80, 200, 920, 100);
                Widgets.Text(canvas.Owner, "Body", "and sharp at both", 40).At(80, 400, 920, 60);
                Widgets.Icon(canvas.Owner, "Home", Icons.Home, 96).At(80, 600, 96, 96);
            });
            engine.LoadNow("Scaled");
            RunUntil(window, () => window.Viewport.WindowWidth == 540 && window.FramesDrawn > 0);
            var oldSizes = window.Text.AtlasSizes;
            var oldIcon = Icon.Raster(Icons.Home, 48);

            Tool.Run(display.Name, "xrdb", "-merge", Write("Xft.dpi: 192\n"));
            RunUntil(window, () => window.Viewport.WindowWidth == 1080 && window.Viewport.WindowHeight == 1920);
            for (int i = 0; i < 3; i++) window.RunFrame();

            Assert.Equal(2f, window.ContentScale);
            // 64 and 40 canvas units at half a pixel each, then at one: nothing of the old sizes is kept.
            Assert.Equal([20, 32], oldSizes);
            Assert.Equal([40, 64], window.Text.AtlasSizes);
            Assert.NotSame(oldIcon, Icon.Raster(Icons.Home, 48));
            engine.Quit();
        }
        finally
        {
            Tool.Run(display.Name, "xrdb", "-load", Write(saved));
        }
    }

    [Theory]
    [InlineData("Xft.dpi:\t144\n", 144)]
    [InlineData("Xcursor.size:\t24\nXft.dpi: 120.5\nXft.antialias:\t1\n", 120.5)]
    [InlineData("  Xft.dpi  :  192  ", 192)]
    [InlineData("Xft.dpis: 200\nXft.antialias: 1\n", 96)]
    [InlineData("Xft.dpi: high\n", 96)]
    [InlineData("Xft.dpi: -10\n", 96)]
    [InlineData("", 96)]
    public void The_desktop_scale_is_read_from_the_Xft_dpi_resource_alone(string resources, double dpi)
        => Assert.Equal(dpi, X11DesktopScale.DpiIn(resources));

    // The Gallery at the window size a scale gives, judged by the layout rules, and the ink height of its title.
    private static int TitleInk(DesktopApp app, int dpi)
    {
        int width = 540 * dpi / 96, height = 960 * dpi / 96;
        var tree = app.Until(() => app.Inspect() is var t && t.WindowWidth == width && t.WindowHeight == height ? t : null,
            $"a {width} × {height} window", () => app.Inspect() is var t ? $"{t.WindowWidth} × {t.WindowHeight}" : "");
        var problems = LayoutRules.Problems(tree);
        Assert.True(problems.Count == 0, $"at {width} × {height}:\n" + string.Join("\n", problems));
        var title = tree.Elements.Single(e => e.Kind == "Text" && e.Text == "Widget gallery");
        // The frame at the new size may still be on its way to the screen.
        Thread.Sleep(500);
        var shot = app.Screenshot($"display-scale-change-{dpi}");
        Assert.Equal((width, height), (shot.Width, shot.Height));
        return shot.InkHeight(title.WindowRect);
    }

    private static void RunUntil(DesktopWindow window, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!done() && DateTime.UtcNow < until) window.RunFrame();
        Assert.True(done(), $"the window is {window.Viewport.WindowWidth} × {window.Viewport.WindowHeight}");
    }

    private static string Write(string resources)
    {
        var path = Path.Combine(Path.GetTempPath(), $"zelvora-xrdb-{Guid.NewGuid():N}");
        File.WriteAllText(path, resources);
        return path;
    }
}
