using Zelvora.EndToEnd.Harness;

namespace Zelvora.EndToEnd.Accounts;

/// <summary>What a user does on the account screens of a real window: find a control by name, click it, type, wait.</summary>
internal static class AccountWindow
{
    public static UiElement WaitFor(this DesktopApp app, string name)
        => app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == name), $"\"{name}\" to be on screen");

    /// <summary>Waits until <paramref name="name"/> is hidden, or with <paramref name="onScreenOnly"/> until it is out of view.</summary>
    public static void WaitGone(this DesktopApp app, string name, bool onScreenOnly = false)
        => app.Until(() => (onScreenOnly ? app.Inspect().OnScreen : app.Inspect().Elements).Any(e => e.Name == name) ? null : "", $"\"{name}\" to go");

    /// <summary>Turns the wheel over the middle of the window until <paramref name="name"/> is wholly on screen, as a user scrolls a page.</summary>
    public static UiElement ScrollTo(this DesktopApp app, string name, bool up = false)
        => app.Until(() =>
        {
            var tree = app.Inspect();
            var shown = tree.OnScreen.FirstOrDefault(e => e.Name == name);
            if (shown == null) app.Wheel(tree.WindowWidth / 2f, tree.WindowHeight / 2f, 2, up);
            return shown;
        }, $"\"{name}\" to scroll into view");

    public static void ClickOn(this DesktopApp app, string name)
    {
        var e = app.WaitFor(name);
        app.Click(e.WindowRect.CenterX, e.WindowRect.CenterY);
    }

    /// <summary>Clicks into a field and types <paramref name="text"/> as the keyboard would.</summary>
    public static void TypeInto(this DesktopApp app, string field, string text)
    {
        app.ClickOn(field);
        // Typed keys go to whichever field has focus: on a loaded machine the click may take frames to move it.
        app.Until(() => app.Inspect().Elements.FirstOrDefault(e => e.Name == field)?.Focused == true ? "" : null, $"\"{field}\" to take focus");
        Tool.Run(app.Display, "xdotool", "type", "--delay", "40", text);
        app.Until(() => app.Inspect().Elements.FirstOrDefault(e => e.Name == field)?.Text?.Length >= text.Length ? "" : null, $"\"{text}\" in \"{field}\"");
    }

    /// <summary>Opens a drop-down and picks an option by its caption, turning the popup's wheel until it is in view.</summary>
    public static void Pick(this DesktopApp app, string dropdown, string option)
    {
        app.ClickOn(dropdown);
        var row = app.Until(() =>
        {
            var tree = app.Inspect();
            var list = tree.Elements.LastOrDefault(e => e.Kind == "DropdownList");
            if (list == null) return null;
            // The list clips its rows: only a row inside its rectangle can be clicked.
            var hit = tree.Elements.FirstOrDefault(e => e.Kind == "DropdownOption" && e.Text == option && Inside(e.WindowRect, list.WindowRect));
            if (hit == null) app.Wheel(list.WindowRect.CenterX, list.WindowRect.CenterY, 2);
            return hit;
        }, $"\"{option}\" in the list of \"{dropdown}\"");
        app.Click(row.WindowRect.CenterX, row.WindowRect.CenterY);
        app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == dropdown)?.Text == option ? "" : null, $"\"{dropdown}\" to show \"{option}\"");
    }

    public static void WaitForText(this DesktopApp app, string fragment)
        => app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Text?.Contains(fragment, StringComparison.Ordinal) == true), $"the text \"{fragment}\"");

    private static bool Inside(Zelvora.Engine.Rendering.Rect inner, Zelvora.Engine.Rendering.Rect outer)
        => inner.Y >= outer.Y && inner.Bottom <= outer.Bottom && inner.X >= outer.X && inner.Right <= outer.Right;
}
