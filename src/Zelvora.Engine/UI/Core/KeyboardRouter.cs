using Zelvora.Engine.Input;

namespace Zelvora.Engine.UI;

/// <summary>
/// Keys and typed text: Tab and Shift+Tab walk the controls in tree order (inside the topmost open modal window
/// when one is open); the back key closes the topmost popup first; other keys go to the focused control and bubble up
/// to its ancestors, and unused keys go to the page views on screen, so arrow keys page the dashboard.
/// </summary>
internal sealed class KeyboardRouter(UiSystem ui)
{
    public void Handle(InputEvent e, InputState input)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyUp when e.Key == Key.Escape:
            case InputEventKind.ButtonUp when e.Button == PointerButton.Back:
                var popup = ui.TopPopup();
                if (popup != null)
                {
                    popup.ClosePopup();
                    input.ConsumeBack();
                }
                break;
            case InputEventKind.KeyDown when e.Key == Key.Tab:
                MoveFocus(e.Shift ? -1 : 1);
                break;
            case InputEventKind.KeyDown:
                Route(e, input);
                break;
            case InputEventKind.Text:
                if (ui.Focused is ITextInput t && ui.Focused.IsUsable) t.InsertText(e.Text);
                break;
        }
    }

    private void Route(InputEvent e, InputState input)
    {
        if (e.Key == Key.Escape) return;
        for (var el = (UIElement?)ui.Focused; el != null; el = el.ParentElement)
        {
            if (el is IKeyHandler h && el.Enabled && h.OnKey(e, input)) return;
        }
        if (ui.TopModal() != null || ui.TopPopup() != null) return;
        foreach (var el in ui.ShownElements().Reverse())
        {
            if (el is IPageKeys h && el.Enabled && h.OnKey(e, input)) return;
        }
    }

    private void MoveFocus(int direction)
    {
        var scope = ui.TopModal()?.Owner;
        var order = ui.ShownElements()
            .OfType<Selectable>()
            .Where(s => s.Navigable && s.IsUsable && (scope == null || IsUnder(s, scope)))
            .ToList();
        if (order.Count == 0) return;
        int i = ui.Focused == null ? -1 : order.IndexOf(ui.Focused);
        int next = i < 0 ? (direction > 0 ? 0 : order.Count - 1) : ((i + direction) % order.Count + order.Count) % order.Count;
        ui.Focus(order[next], byKeyboard: true);
    }

    private static bool IsUnder(UIElement e, Core.SceneObject scope) => e.Owner.IsUnder(scope);
}

internal static class SceneObjectTree
{
    /// <summary>True when <paramref name="o"/> is <paramref name="scope"/> or lies inside it.</summary>
    public static bool IsUnder(this Core.SceneObject o, Core.SceneObject scope)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == scope) return true;
        }
        return false;
    }
}

/// <summary>A control that takes typed characters while focused.</summary>
public interface ITextInput
{
    void InsertText(string text);
}

/// <summary>A view that takes arrow keys nobody focused used (page views).</summary>
public interface IPageKeys : IKeyHandler
{
}
