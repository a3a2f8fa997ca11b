using System.Numerics;
using Zelvora.Engine.Input;
using Zelvora.Engine.UI;

namespace Zelvora.Testing;

public sealed partial class SceneHarness
{
    /// <summary>Moves the pointer onto the centre of a shown control, presses and releases it, a frame for each step.</summary>
    public void Click(string nameOrPath) => ClickAt(CentreOf(nameOrPath, "click"));

    public void ClickAt(Vector2 canvasPoint)
    {
        Input.MovePointer(canvasPoint);
        Frame();
        Input.PressButton();
        Frame();
        Input.ReleaseButton();
        Frame();
    }

    /// <summary>Presses on a control, moves by <paramref name="delta"/> canvas units in <paramref name="steps"/> frames and releases.</summary>
    public void Drag(string nameOrPath, Vector2 delta, int steps = 8) => DragFrom(CentreOf(nameOrPath, "drag"), delta, steps);

    public void DragFrom(Vector2 start, Vector2 delta, int steps = 8)
    {
        Input.MovePointer(start);
        Frame();
        Input.PressButton();
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Input.MovePointer(start + (delta * (i / (float)steps)));
            Frame();
        }
        Input.ReleaseButton();
        Frame();
    }

    /// <summary>Turns the wheel over a control; positive notches turn away from the user.</summary>
    public void Scroll(string nameOrPath, float notches)
    {
        Input.MovePointer(CentreOf(nameOrPath, "scroll"));
        Frame();
        Input.Scroll(notches);
        Frame();
    }

    /// <summary>Types text into whatever has focus, as the keyboard layout would deliver it.</summary>
    public void Type(string text)
    {
        Input.TypeText(text);
        Frame();
    }

    /// <summary>Clicks a field to focus it, moves the caret to the end (Ctrl+End) and types, so text already there is kept.</summary>
    public void TypeInto(string nameOrPath, string text)
    {
        Click(nameOrPath);
        PressKey(Key.End, Key.LeftControl);
        Type(text);
    }

    /// <summary>Clicks a field, selects all it holds (Ctrl+A) and types over it.</summary>
    public void ReplaceText(string nameOrPath, string text)
    {
        Click(nameOrPath);
        PressKey(Key.A, Key.LeftControl);
        if (text.Length == 0) PressKey(Key.Backspace);
        else Type(text);
    }

    /// <summary>Presses and releases a key while holding <paramref name="modifiers"/>.</summary>
    public void PressKey(Key key, params Key[] modifiers)
    {
        foreach (var m in modifiers) Input.PressKey(m);
        Input.PressKey(key);
        Frame();
        Input.ReleaseKey(key);
        foreach (var m in modifiers) Input.ReleaseKey(m);
        Frame();
    }

    /// <summary>Holds a key down for <paramref name="seconds"/>, so it repeats as a held key does.</summary>
    public void HoldKey(Key key, double seconds)
    {
        Input.PressKey(key);
        Advance(seconds);
        Input.ReleaseKey(key);
        Frame();
    }

    /// <summary>The back key: Escape pressed and released.</summary>
    public void PressBack() => PressKey(Key.Escape);

    /// <summary>Opens a drop-down by clicking it and clicks the option with the given caption in its popup list.</summary>
    public void Select(string dropdown, string option)
    {
        var d = Get<Dropdown>(dropdown);
        int index = d.Options.ToList().IndexOf(option);
        if (index < 0) throw new HarnessFailure($"Drop-down \"{dropdown}\" has no option \"{option}\" (has: {string.Join(", ", d.Options.Select(o => $"\"{o}\""))}).");
        Select(dropdown, index);
    }

    /// <summary>Opens a drop-down and clicks option <paramref name="index"/>, scrolling the popup list until it is in view.</summary>
    public void Select(string dropdown, int index)
    {
        var d = Get<Dropdown>(dropdown);
        if (!d.IsExpanded) Click(dropdown);
        if (!d.IsExpanded) throw new HarnessFailure($"Drop-down \"{dropdown}\" did not open when clicked.");
        for (int i = 0; i < d.Options.Count && !d.IsOptionInView(index); i++)
        {
            Input.MovePointer(d.ListRect.Center());
            Frame();
            Input.Scroll(d.FirstOptionInView > index ? 1 : -1);
            Frame();
        }
        ClickAt(d.OptionRect(index).Center());
    }

    private Vector2 CentreOf(string nameOrPath, string action)
    {
        var o = Find(nameOrPath);
        if (!o.ActiveInHierarchy) throw new HarnessFailure($"Cannot {action} \"{nameOrPath}\": it is not shown.");
        var e = o.GetComponent<UIElement>() ?? throw new HarnessFailure($"Cannot {action} \"{nameOrPath}\": it is not a UI element.");
        Ui.LayoutAll();
        ScrollToReach(e);
        var hit = Ui.HitTest(e.Rect.Center());
        if (hit != null && !IsSelfOrDescendant(hit, e))
            throw new HarnessFailure($"Cannot {action} \"{nameOrPath}\": \"{hit.Owner.Name}\" ({hit.Kind}) covers its centre.");
        return e.Rect.Center();
    }

    /// <summary>Turns the wheel over the scroll views around <paramref name="e"/>, as a user would, until it lies wholly inside them.</summary>
    private void ScrollToReach(UIElement e)
    {
        for (var p = e.ParentElement; p != null; p = p.ParentElement)
        {
            if (p is not ScrollView view) continue;
            for (int i = 0; i < 200; i++)
            {
                var r = e.Rect;
                var v = view.Rect;
                bool above = r.Y < v.Y - 0.5f, below = r.Bottom > v.Bottom + 0.5f;
                if (!above && !below) break;
                if (above && below) break;
                float before = view.Offset;
                Input.MovePointer(new Vector2(v.CenterX, v.CenterY));
                Input.Scroll(above ? 1 : -1);
                Frame();
                if (view.Offset == before) break;
            }
        }
    }

    private static bool IsSelfOrDescendant(UIElement hit, UIElement e)
    {
        for (var o = hit.Owner; o != null; o = o.Parent)
        {
            if (o == e.Owner) return true;
        }
        // A control inside a container: the hit may be the container's own blocker above it in the tree.
        for (var o = e.Owner; o != null; o = o.Parent)
        {
            if (o == hit.Owner) return true;
        }
        return false;
    }
}
