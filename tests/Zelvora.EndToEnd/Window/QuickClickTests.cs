using Zelvora.EndToEnd.Harness;

namespace Zelvora.EndToEnd.Window;

/// <summary>Clicks that begin and end between two frames, as a fast tap or a click that wakes a sleeping window does.</summary>
[Collection(DisplayCollection.Name)]
public class QuickClickTests(TestDisplay display)
{
    [Fact]
    public void A_press_and_release_with_no_frame_between_them_still_clicks()
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        foreach (var (page, index) in new[] { ("Inputs", 1), ("Display", 2) })
        {
            var tab = app.Inspect().OnScreen.First(e => e.Kind == "Text" && e.Text == page && e.Path.StartsWith("Canvas/Nav/", StringComparison.Ordinal));
            app.QuickClick(tab.WindowRect.CenterX, tab.WindowRect.CenterY);
            app.Until(() => app.Inspect() is var t && t.ByPath("Canvas/Pages").CurrentPage == index ? t : null, $"the {page} tab to open its page");
        }
        Assert.DoesNotContain("Mouse buttons are read once a frame", app.Log);
    }
}
