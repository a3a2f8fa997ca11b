using Zelvora.EndToEnd.Harness;

namespace Zelvora.EndToEnd.Window;

/// <summary>
/// The window follows the desktop's scale factor (X11: the Xft.dpi resource): at 1.5 the default window opens at 1.5
/// times its pixels and its text is rasterised at that size, as sharp as the screen.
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

    private static string Write(string resources)
    {
        var path = Path.Combine(Path.GetTempPath(), $"zelvora-xrdb-{Guid.NewGuid():N}");
        File.WriteAllText(path, resources);
        return path;
    }
}
