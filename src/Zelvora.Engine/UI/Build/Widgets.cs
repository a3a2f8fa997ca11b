using System.Numerics;
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// Builds themed widgets as children of a parent object, for scene templates. Each call returns the widget component;
/// its object carries the given name, which the harness and the inspector find it by. Place it afterwards with the
/// element's <see cref="UIElement.At"/>, <see cref="UIElement.TopStretch"/> and friends, or let a layout group place it.
/// Panels and containers start stretched over their parent; inside a layout group give them a <see cref="UIElement.Size"/>
/// (a layout asks each child for its height, and a stretched element has none of its own).
/// </summary>
public static partial class Widgets
{
    /// <summary>A root object with a canvas covering the reference canvas.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = scene.CreateRoot(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A plain element that only holds others and takes no pointer hits.</summary>
    public static UIElement Container(SceneObject parent, string name)
    {
        var e = parent.AddChild(name).AddComponent<UIElement>();
        e.Stretch();
        return e;
    }

    public static Panel Panel(SceneObject parent, string name, Color? color = null)
    {
        var p = parent.AddChild(name).AddComponent<Panel>();
        p.Color = color ?? Theme.OffWhite;
        p.Stretch();
        return p;
    }

    /// <summary>A white rounded card with the soft shadow.</summary>
    public static Panel Card(SceneObject parent, string name)
    {
        var p = Panel(parent, name, Theme.Surface);
        p.CornerRadius = Theme.Radius;
        p.Shadow = true;
        return p;
    }

    public static Text Text(SceneObject parent, string name, string value, float size = Theme.Body, Color? color = null, TextAlign align = TextAlign.Start)
    {
        var t = parent.AddChild(name).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color ?? Theme.Navy;
        t.Align = align;
        t.Size = new Vector2(CanvasViewport.Width - (2 * Theme.Margin), Theme.OnGrid(size * 1.25f));
        return t;
    }

    /// <summary>A button with a centred caption; primary buttons default to the full width and 120 high.</summary>
    public static Button Button(SceneObject parent, string name, string caption, ButtonStyle style = ButtonStyle.Primary)
    {
        var b = parent.AddChild(name).AddComponent<Button>();
        b.Style = style;
        b.Size = new Vector2(CanvasViewport.Width - (2 * Theme.Margin), Theme.ButtonHeight);
        var label = Text(b.Owner, "Caption", caption, Theme.Body, align: TextAlign.Center);
        label.Stretch(Theme.Grid * 2, 0, Theme.Grid * 2, 0);
        return b;
    }

    /// <summary>Gives <paramref name="button"/> an icon beside its caption (alone when the caption is empty).</summary>
    public static Button WithIcon(this Button button, IconShape shape)
    {
        var icon = button.IconElement ?? button.Owner.AddChild(UI.Button.IconName).AddComponent<Icon>();
        icon.Shape = shape;
        return button;
    }

    public static Icon Icon(SceneObject parent, string name, IconShape shape, float side = 48, Color? color = null)
    {
        var i = parent.AddChild(name).AddComponent<Icon>();
        i.Shape = shape;
        i.Color = color ?? Theme.Navy;
        i.Size = new Vector2(side, side);
        return i;
    }

    public static Image Image(SceneObject parent, string name, Color color, float width = 120, float height = 120)
    {
        var i = parent.AddChild(name).AddComponent<Image>();
        i.Color = color;
        i.Size = new Vector2(width, height);
        return i;
    }

    public static RawImage RawImage(SceneObject parent, string name, PixelTexture? texture = null)
    {
        var r = parent.AddChild(name).AddComponent<RawImage>();
        r.Texture = texture;
        return r;
    }
}
