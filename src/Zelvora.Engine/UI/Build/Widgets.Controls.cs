/*
 * Builds the interactive controls, scrolling views and layout containers of a screen. Each method
 * adds a named child object, attaches the component that gives it its behaviour, sets its starting
 * values and returns a component for the caller to place or fill. Controls and layout boxes start
 * as wide as the canvas less a margin on both sides, while views meant to fill their parent are
 * stretched instead. Nothing is kept here between calls; the scene tree holds the result.
 */
using System.Numerics;
using Zelvora.Engine.Core;

namespace Zelvora.Engine.UI;

public static partial class Widgets
{
    /// <summary>A toggle with its label to the right of the box or switch, 80 high.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string label, bool isOn = false, ToggleLook look = ToggleLook.Checkbox, ToggleGroup? group = null)
    {
        var t = parent.AddChild(name).AddComponent<Toggle>();
        t.Look = look;
        t.SetIsOnWithoutNotify(isOn);
        t.Size = new Vector2(CanvasViewport.Width - (2 * Theme.Margin), 80);
        var text = Text(t.Owner, "Label", label, Theme.Body);
        text.Wrap = false;
        // The left inset keeps the label clear of the control: 136 units for a switch, 96 for
        // other looks.
        text.Stretch(look == ToggleLook.Switch ? 136 : 96, 0, 0, 0);
        // Joins the group only after the starting state is set, so the order here matters if
        // either step is moved.
        t.Group = group;
        return t;
    }

    /// <summary>An object holding a toggle group; its toggles may live anywhere.</summary>
    public static ToggleGroup ToggleGroup(SceneObject parent, string name, bool allowSwitchOff = false)
    {
        // The object gets no size or place because it only carries the group; toggles join through
        // their Group property, not by being its children.
        var g = parent.AddChild(name).AddComponent<ToggleGroup>();
        g.AllowSwitchOff = allowSwitchOff;
        return g;
    }

    /// <summary>A text input with a caption above the box: 176 high with a label, 120 without.</summary>
    public static InputField InputField(SceneObject parent, string name, string label, string placeholder = "", ContentType type = ContentType.Standard)
    {
        var f = parent.AddChild(name).AddComponent<InputField>();
        f.Label = label;
        f.Placeholder = placeholder;
        f.ContentType = type;
        // The UI. prefix is needed because plain InputField means this method inside Widgets. An
        // empty label adds neither caption height nor gap; a null one throws here.
        f.Size = new Vector2(CanvasViewport.Width - (2 * Theme.Margin), label.Length > 0 ? Theme.InputHeight + UI.InputField.LabelHeight + UI.InputField.LabelGap : Theme.InputHeight);
        return f;
    }

    /// <summary>A drop-down with its options; option 0 is the prompt.</summary>
    public static Dropdown Dropdown(SceneObject parent, string name, IEnumerable<string> options, int value = 0)
    {
        var d = parent.AddChild(name).AddComponent<Dropdown>();
        d.Size = new Vector2(CanvasViewport.Width - (2 * Theme.Margin), Theme.InputHeight);
        // Starts empty and is created before the options and value are set, so the caption object
        // already exists when they arrive.
        var caption = Text(d.Owner, "Label", "", Theme.Body);
        caption.Wrap = false;
        caption.Stretch(32, 0, 112, 0);
        d.SetOptions(options);
        // Set after the options because the value is an index into them.
        d.SetValueWithoutNotify(value);
        return d;
    }

    /// <summary>A vertical scroll view filling its parent; add rows to the returned content, which stacks them.</summary>
    public static VerticalLayout ScrollView(SceneObject parent, string name, float spacing = Theme.Grid * 3, Padding? padding = null)
    {
        var view = parent.AddChild(name).AddComponent<ScrollView>();
        view.Stretch();
        // Rows belong to this inner object, not to the view. The returned layout sits on it, so
        // code that needs the ScrollView itself must go up to the parent object.
        var content = view.Owner.AddChild("Content");
        content.AddComponent<UIElement>();
        var layout = content.AddComponent<VerticalLayout>();
        // Lets the content's height follow its rows, so it can grow past the view.
        layout.FitContent = true;
        layout.Spacing = spacing;
        layout.Padding = padding ?? new Padding(Theme.Margin, Theme.Margin, Theme.Margin, Theme.Margin);
        return layout;
    }

    /// <summary>A page view filling its parent; each page added with <see cref="Page"/> is as large as the view.</summary>
    public static ScrollSnap ScrollSnap(SceneObject parent, string name)
    {
        var s = parent.AddChild(name).AddComponent<ScrollSnap>();
        s.Stretch();
        return s;
    }

    public static UIElement Page(ScrollSnap view, string name)
    {
        // Pages are direct children of the view's own object, with no content object between as in
        // ScrollView. No size is set here.
        var page = view.Owner.AddChild(name).AddComponent<UIElement>();
        return page;
    }

    public static VerticalLayout Column(SceneObject parent, string name, float spacing = Theme.Grid * 3, Padding? padding = null)
    {
        var o = parent.AddChild(name);
        var e = o.AddComponent<UIElement>();
        // Height starts at 0 and comes from the children through FitContent below.
        e.Size = new Vector2(CanvasViewport.Width - (2 * Theme.Margin), 0);
        var l = o.AddComponent<VerticalLayout>();
        l.FitContent = true;
        l.Spacing = spacing;
        // Without a padding argument this uses the default Padding, not the theme margins that
        // ScrollView falls back to.
        l.Padding = padding ?? default;
        return l;
    }

    public static HorizontalLayout Row(SceneObject parent, string name, float height, float spacing = Theme.Grid * 3, bool shareWidth = true)
    {
        var o = parent.AddChild(name);
        var e = o.AddComponent<UIElement>();
        // The caller fixes the height, as FitContent is not set here; Modal passes
        // Theme.ButtonHeight for its button row.
        e.Size = new Vector2(CanvasViewport.Width - (2 * Theme.Margin), height);
        var l = o.AddComponent<HorizontalLayout>();
        l.Spacing = spacing;
        l.ShareWidth = shareWidth;
        return l;
    }

    public static GridLayout Grid(SceneObject parent, string name, Vector2 cell, float spacing = Theme.Grid * 3)
    {
        var o = parent.AddChild(name);
        var e = o.AddComponent<UIElement>();
        // Only the width is fixed; FitContent supplies the height from the cells.
        e.Size = new Vector2(CanvasViewport.Width - (2 * Theme.Margin), 0);
        var l = o.AddComponent<GridLayout>();
        l.CellSize = cell;
        l.Spacing = spacing;
        l.FitContent = true;
        return l;
    }

    public static PanelManager PanelManager(SceneObject parent, string name)
    {
        // Container supplies a UIElement already stretched over the parent, and the manager is
        // attached to that same object.
        var e = Container(parent, name);
        return e.Owner.AddComponent<PanelManager>();
    }
}
