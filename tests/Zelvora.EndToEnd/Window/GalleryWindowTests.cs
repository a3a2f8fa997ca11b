using Zelvora.Desktop.Hosting;
using Zelvora.EndToEnd.Harness;
using Zelvora.Engine.Rendering;

namespace Zelvora.EndToEnd.Window;

/// <summary>The built app in a real window on the test display, showing the widget gallery.</summary>
[Collection(DisplayCollection.Name)]
public class GalleryWindowTests(TestDisplay display)
{
    [Fact]
    public void The_gallery_window_shows_real_text_where_the_inspector_puts_it()
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        var tree = app.Inspect();
        Assert.Equal("Gallery", tree.Scene);
        Assert.Equal((DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight), (tree.WindowWidth, tree.WindowHeight));
        var shot = app.Screenshot("gallery-540x960");
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        var texts = Texts(tree).ToList();
        Assert.True(texts.Count >= 5, $"only {texts.Count} texts on screen");
        foreach (var text in texts)
        {
            int ink = shot.InkPixels(text.WindowRect, contrast: 50);
            Assert.True(ink >= 10, $"'{text.Text}' at {text.WindowRect} shows {ink} glyph pixels in {shot.Path}");
        }

        // A line of glyphs' worth of plain background elsewhere: the same measure finds nothing there.
        var blank = BlankArea(tree, 48, 24);
        Assert.Equal(0, shot.InkPixels(blank, contrast: 50));
    }

    [Theory]
    [InlineData("Inputs", 1)]
    [InlineData("Display", 2)]
    [InlineData("Overlays", 3)]
    public void Each_gallery_page_opened_from_its_tab_shows_its_text(string page, int index)
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        var tab = app.Inspect().OnScreen.First(e => e.Kind == "Text" && e.Text == page && e.Path.StartsWith("Canvas/Nav/", StringComparison.Ordinal));
        app.Click(tab.WindowRect.CenterX, tab.WindowRect.CenterY);
        var tree = app.Until(() => app.Inspect() is var t && t.ByPath("Canvas/Pages").CurrentPage == index && t.ByPath($"Canvas/Pages/{page}").WindowRect.X == 0 ? t : null,
            $"the {page} page to open and settle");
        var shot = app.Screenshot($"gallery-{page.ToLowerInvariant()}");
        var texts = Texts(tree).Where(t => t.Path.StartsWith($"Canvas/Pages/{page}/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            int ink = shot.InkPixels(text.WindowRect, contrast: 50);
            Assert.True(ink >= 10, $"'{text.Text}' at {text.WindowRect} shows {ink} glyph pixels in {shot.Path}");
        }
    }

    [Fact]
    public void Real_wheel_turns_and_clicks_change_what_the_next_dump_shows()
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        var tree = app.Inspect();
        var pages = tree.ByPath("Canvas/Pages");
        Assert.Equal(0, pages.CurrentPage);

        // The toggles are further down the first page: the wheel brings them into view.
        var toggle = app.Until(() =>
        {
            var shown = app.Inspect().OnScreen.FirstOrDefault(e => e.Kind == "Toggle" && e.Interactable == true);
            if (shown == null) app.Wheel(pages.WindowRect.CenterX, pages.WindowRect.CenterY, notches: 3);
            return shown;
        }, "a toggle to scroll into view");
        app.Click(toggle.WindowRect.X + 24, toggle.WindowRect.CenterY);
        var flipped = app.Until(() => app.Inspect().ByPath(toggle.Path) is { } t && t.IsOn != toggle.IsOn ? t : null, $"{toggle.Path} to change");
        Assert.Equal(!toggle.IsOn, flipped.IsOn);
        app.Screenshot("gallery-toggle-clicked");

        var inputsTab = app.Inspect().OnScreen.First(e => e.Kind == "Text" && e.Text == "Inputs" && e.Path.StartsWith("Canvas/Nav/", StringComparison.Ordinal));
        app.Click(inputsTab.WindowRect.CenterX, inputsTab.WindowRect.CenterY);
        app.Until(() => app.Inspect().ByPath("Canvas/Pages").CurrentPage == 1 ? "" : null, "the Inputs page to open");
    }

    [Fact]
    public void Typing_on_the_real_keyboard_edits_a_field_in_any_script()
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        var field = OpenInputsAndFocus(app, "FieldEmpty");

        // xdotool types letters missing from the keymap through borrowed keys: it gives the last one back before the
        // window has translated its press, and it fumbles a letter that repeats, so the text ends in ASCII and repeats
        // no such letter.
        app.Type("Zoë Ελένη!");
        app.Key("BackSpace");
        var typed = UntilText(app, field, "Zoë Ελένη", "the typed text to show");
        var shot = app.Screenshot("gallery-typed");
        Assert.True(shot.InkPixels(typed.WindowRect, contrast: 50) >= 10);
    }

    [Fact]
    public void A_burst_typed_into_a_sleeping_window_arrives_whole_and_in_order()
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        var field = OpenInputsAndFocus(app, "FieldEmpty");
        // Long enough for the window to go to sleep, so the whole burst is waiting when it wakes.
        Thread.Sleep(1000);

        const string text = "The quick brown fox jumps over the lazy dog, 0123456789; PACK my box with five dozen jugs.";
        app.TypeBurst(text);
        UntilText(app, field, text, "all of the burst to show");
        Assert.DoesNotContain("Keys are read once a frame", app.Log);
    }

    [Fact]
    public void Editing_keys_typed_in_one_burst_apply_in_order_with_the_modifiers_held_at_each()
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        var field = OpenInputsAndFocus(app, "FieldEmpty");
        Thread.Sleep(1000);

        // Ctrl+A replaces what was there; Backspace takes the c before d comes; Left puts x between b and d; Shift is up
        // again for the End after Shift+Right, which only moves the caret, so q goes at the end. No editing key comes
        // twice: the window system gives two presses of one key in the same millisecond as one.
        app.KeyBurst("x", "y", "ctrl+a", "a", "b", "c", "BackSpace", "d", "Left", "x", "Home", "z", "shift+Right", "End", "q");
        UntilText(app, field, "zabxdq", "the edits to apply in order");
    }

    [Fact]
    public void A_held_shift_selects_across_frames_and_a_held_backspace_repeats()
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        var field = OpenInputsAndFocus(app, "FieldEmpty");
        app.TypeBurst("abcdefgh");
        UntilText(app, field, "abcdefgh", "the letters to show");

        // Shift stays down over frames while the arrows are tapped one by one: the three letters they cross are replaced.
        Tool.Run(app.Display, "xdotool", "keydown", "shift");
        app.Key("Left");
        app.Key("Left");
        app.Key("Left");
        Tool.Run(app.Display, "xdotool", "keyup", "shift");
        app.Key("x");
        UntilText(app, field, "abcdex", "the selection to be replaced");

        // One press held well past the repeat delay empties the field.
        Tool.Run(app.Display, "xdotool", "keydown", "BackSpace");
        Thread.Sleep(1500);
        Tool.Run(app.Display, "xdotool", "keyup", "BackSpace");
        UntilText(app, field, "", "the held Backspace to repeat");
    }

    [Fact]
    public void Paste_and_copy_go_through_the_desktop_clipboard()
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        var field = OpenInputsAndFocus(app, "FieldEmpty");

        using (var other = new OtherAppClipboard(display.Name, "Zoë from another app"))
        {
            app.Key("ctrl+v");
            app.Until(() => app.Inspect().ByPath(field.Path).Text == "Zoë from another app" ? "" : null, "the pasted text", () => app.Inspect().ByPath(field.Path).Text ?? "");
        }

        app.Type("!");
        app.Key("ctrl+a");
        app.Key("ctrl+c");
        var copied = app.Until(() => OtherAppClipboard.Read(display.Name) is { } s && s == "Zoë from another app!" ? s : null, "the copy to reach the desktop clipboard");
        Assert.Equal("Zoë from another app!", copied);
    }

    [Theory]
    [InlineData("OpenModal", "gallery-modal")]
    [InlineData("ShowBusy", "gallery-busy")]
    public void An_overlay_dims_the_screen_behind_it(string button, string screenshot)
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        var tab = app.Inspect().OnScreen.First(e => e.Kind == "Text" && e.Text == "Overlays" && e.Path.StartsWith("Canvas/Nav/", StringComparison.Ordinal));
        app.Click(tab.WindowRect.CenterX, tab.WindowRect.CenterY);
        var open = app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == button && e.WindowRect.X >= 0), $"{button} to come into view");
        var before = app.Screenshot(screenshot + "-before");
        int elements = app.Inspect().Elements.Count;
        app.Click(open.WindowRect.CenterX, open.WindowRect.CenterY);
        app.Until(() => app.Inspect().Elements.Count > elements ? "" : null, "the overlay to open");
        Thread.Sleep(400);
        var after = app.Screenshot(screenshot);

        // The empty lower part of the page, plain off-white before: darker under the backdrop, but still its own colour.
        var probe = (X: 270, Y: 760);
        var (b, a) = (before[probe.X, probe.Y], after[probe.X, probe.Y]);
        Assert.Equal(DesktopWindow.CanvasBackground, b);
        Assert.InRange(a.R + a.G + a.B, 150, (b.R + b.G + b.B) - 90);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("mouse back button")]
    public void The_back_key_closes_an_open_drop_down(string back)
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        var inputsTab = app.Inspect().OnScreen.First(e => e.Kind == "Text" && e.Text == "Inputs" && e.Path.StartsWith("Canvas/Nav/", StringComparison.Ordinal));
        app.Click(inputsTab.WindowRect.CenterX, inputsTab.WindowRect.CenterY);
        var drop = app.Until(() =>
        {
            var shown = app.Inspect().OnScreen.FirstOrDefault(e => e.Name == "DropPrompt" && e.WindowRect.X >= 0);
            if (shown == null) app.Wheel(270, 500, notches: 3);
            return shown;
        }, "the drop-down to scroll into view");
        app.Click(drop.WindowRect.CenterX, drop.WindowRect.CenterY);
        app.Until(() => app.Inspect().ByPath(drop.Path).Expanded ? "" : null, "the drop-down to open");
        app.Screenshot("gallery-dropdown-open");

        if (back == "Escape") app.Key("Escape");
        else app.Click(drop.WindowRect.CenterX, drop.WindowRect.CenterY, DesktopApp.BackButton);
        app.Until(() => app.Inspect().ByPath(drop.Path).Expanded ? null : "", "the drop-down to close");
        Assert.True(app.Inspect().ByPath(drop.Path).Interactable);
    }

    [Fact]
    public void A_window_widened_to_1080_by_960_keeps_the_canvas_letterboxed_in_the_middle()
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        app.Resize(1080, 960);
        var tree = app.Until(() => app.Inspect() is { WindowWidth: 1080 } t ? t : null, "the app to see the new size");
        Assert.Equal((270f, 0f), (tree.OffsetX, tree.OffsetY));
        var shot = app.Screenshot("gallery-1080x960");
        Assert.Equal((1080, 960), (shot.Width, shot.Height));

        var left = new Rect(0, 0, 270, 960);
        var right = new Rect(810, 0, 270, 960);
        Assert.Equal(270 * 960, shot.Count(left, DesktopWindow.Letterbox));
        Assert.Equal(270 * 960, shot.Count(right, DesktopWindow.Letterbox));
        Assert.Equal(0, shot.Count(new Rect(270, 0, 540, 960), DesktopWindow.Letterbox));

        // The content moved with the canvas: the texts are now between the bars, and still legible.
        var texts = Texts(tree).ToList();
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.InRange(t.WindowRect.X, 270, 810));
        Assert.True(shot.InkPixels(texts[0].WindowRect, contrast: 50) >= 10);
    }

    [Theory]
    [InlineData("window")]
    [InlineData("session")]
    public void Closing_the_window_or_the_session_quits_the_app_cleanly(string closedBy)
    {
        using var app = new DesktopApp(display, "--scene", "Gallery");
        app.WaitForWindow();
        app.Inspect();
        Assert.Equal(0, closedBy == "window" ? app.CloseWindow() : app.Terminate());
        Assert.Contains("Zelvora closed.", app.Log);
        Assert.DoesNotContain("did not stop", app.Log);
    }

    /// <summary>Opens the gallery's Inputs page with its tab and clicks field <paramref name="name"/> until it has focus.</summary>
    private static UiElement UntilText(DesktopApp app, UiElement field, string text, string what)
    {
        string? shown = null;
        return app.Until(() => app.Inspect().ByPath(field.Path) is var now && (shown = now.Text) == text ? now : null, what, () => shown ?? "(none)");
    }

    private static UiElement OpenInputsAndFocus(DesktopApp app, string name)
    {
        var inputsTab = app.Inspect().OnScreen.First(e => e.Kind == "Text" && e.Text == "Inputs" && e.Path.StartsWith("Canvas/Nav/", StringComparison.Ordinal));
        app.Click(inputsTab.WindowRect.CenterX, inputsTab.WindowRect.CenterY);
        var field = app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == name && e.WindowRect.X > 0), $"{name} to come into view");
        app.Click(field.WindowRect.CenterX, field.WindowRect.CenterY);
        app.Until(() => app.Inspect().ByPath(field.Path).Focused ? "" : null, $"{name} to take focus");
        return field;
    }

    /// <summary>Text widgets with something to show, wholly on screen, and with room for at least a line of glyphs.</summary>
    private static IEnumerable<UiElement> Texts(UiTree tree)
        => tree.OnScreen.Where(e => e.Kind == "Text" && !string.IsNullOrWhiteSpace(e.Text) && e.WindowRect.Height >= 12);

    /// <summary>
    /// A window area of the given size that crosses no element's edge and holds no leaf element: plain background,
    /// where a screenshot must show no glyphs at all.
    /// </summary>
    private static Rect BlankArea(UiTree tree, float width, float height)
    {
        var shown = tree.OnScreen.ToList();
        for (float y = 0; y + height <= tree.WindowHeight; y += 8)
            for (float x = 0; x + width <= tree.WindowWidth; x += 8)
            {
                var candidate = new Rect(x, y, width, height);
                bool clear = shown.All(e =>
                    !e.WindowRect.Overlaps(candidate)
                    || (Inside(candidate, e.WindowRect) && e.Kind is "Canvas" or "Panel" or "ScrollView" or "ScrollSnap" or "UIElement"));
                if (clear) return candidate;
            }
        throw new InvalidOperationException("The gallery has no blank area to compare the texts with.");
    }

    private static bool Inside(Rect inner, Rect outer)
        => inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;
}
