using System.Text;
using System.Text.Json;
using Zelvora.Engine.Core;
using Zelvora.Engine.Rendering;

namespace Zelvora.Engine.UI;

/// <summary>
/// Writes the visible UI tree as JSON: for each shown element its name, path, kind, rectangle on the canvas and in
/// window pixels, text, active and interactable flags and control state. End-to-end tests read it to find controls;
/// people read it to debug layouts. Password fields report their dots, never their text.
/// </summary>
public static class Inspector
{
    /// <summary>Lays out, then writes the dump to <paramref name="path"/> (through a temporary file, so readers never see half of it) and returns it.</summary>
    public static string Dump(GameEngine engine, string path)
    {
        var json = ToJson(engine);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, json, new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
        return json;
    }

    public static string ToJson(GameEngine engine)
    {
        var ui = UiSystem.For(engine);
        ui.LayoutAll();
        var vp = ui.Viewport;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.Scenes.ActiveSceneName);
            w.WriteStartObject("window");
            w.WriteNumber("width", engine.Screen.Width);
            w.WriteNumber("height", engine.Screen.Height);
            w.WriteNumber("scale", vp.Scale);
            w.WriteNumber("offsetX", vp.OffsetX);
            w.WriteNumber("offsetY", vp.OffsetY);
            w.WriteEndObject();
            if (ui.Focused != null) w.WriteString("focused", PathOf(ui.Focused.Owner));
            else w.WriteNull("focused");
            w.WriteStartArray("elements");
            foreach (var c in ui.Canvases) WriteObject(w, c.Owner, vp, Whole);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static string PathOf(SceneObject o)
    {
        var parts = new Stack<string>();
        for (var p = o; p != null; p = p.Parent) parts.Push(p.Name);
        return string.Join("/", parts);
    }

    private static readonly Rect Whole = new(0, 0, CanvasViewport.Width, CanvasViewport.Height);

    /// <param name="clip">What the ancestors let show: the canvas less everything scrolled or paged out of view.</param>
    private static void WriteObject(Utf8JsonWriter w, SceneObject o, CanvasViewport vp, Rect clip)
    {
        if (!o.ActiveInHierarchy) return;
        var e = o.GetComponent<UIElement>();
        if (e == null)
        {
            foreach (var c in o.Children) WriteObject(w, c, vp, clip);
            return;
        }
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("path", PathOf(o));
        w.WriteString("kind", e.Kind);
        WriteRect(w, "rect", e.Rect);
        WriteRect(w, "windowRect", vp.ToWindow(e.Rect));
        var visible = e.Rect.Intersect(clip);
        // What a pointer can reach: tests click the middle of this, not of a rectangle half scrolled away.
        w.WriteBoolean("onScreen", visible.Width > 0 && visible.Height > 0);
        WriteRect(w, "visibleWindowRect", vp.ToWindow(visible));
        // Layers laid over a screen and views that clip: what a layout check needs to judge overlaps and clipping.
        if (e.IgnoreLayout) w.WriteBoolean("ignoreLayout", true);
        if (e.ClipsChildren) w.WriteBoolean("clipsChildren", true);
        if (e is Icon { Shape: { } shape }) w.WriteString("icon", shape.Name);
        if (e.ShownText != null) w.WriteString("text", e.ShownText);
        else w.WriteNull("text");
        w.WriteBoolean("active", o.ActiveInHierarchy && e.Enabled);
        if (e is Selectable s)
        {
            w.WriteBoolean("interactable", s.Interactable);
            w.WriteString("state", s.State.ToString());
            w.WriteBoolean("focused", s.IsFocused);
        }
        else w.WriteNull("interactable");
        WriteDetails(w, e);
        w.WriteStartArray("children");
        var childClip = e.ClipsChildren ? clip.Intersect(e.Rect) : clip;
        foreach (var c in o.Children) WriteObject(w, c, vp, childClip);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteDetails(Utf8JsonWriter w, UIElement e)
    {
        switch (e)
        {
            case Toggle t:
                w.WriteBoolean("isOn", t.IsOn);
                break;
            case Dropdown d:
                w.WriteNumber("value", d.Value);
                w.WriteBoolean("expanded", d.IsExpanded);
                w.WriteStartArray("options");
                foreach (var opt in d.Options) w.WriteStringValue(opt);
                w.WriteEndArray();
                break;
            case InputField f:
                w.WriteString("contentType", f.ContentType.ToString());
                w.WriteString("placeholder", f.Placeholder);
                w.WriteString("label", f.Label);
                break;
            case ScrollSnap s:
                w.WriteNumber("currentPage", s.currentPage);
                w.WriteNumber("pageCount", s.PageCount);
                break;
            case ScrollView v:
                w.WriteNumber("offset", v.Offset);
                w.WriteNumber("contentHeight", v.ContentHeight);
                break;
            case Image i when i.FillMethod != FillMethod.None:
                w.WriteNumber("fillAmount", i.FillAmount);
                break;
            case Text t:
                w.WriteBoolean("overflows", t.Overflows);
                break;
        }
        var banner = e.Owner.GetComponent<BannerAnimator>();
        if (banner != null) w.WriteString("animationState", banner.State);
    }

    private static void WriteRect(Utf8JsonWriter w, string name, Rect r)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", Math.Round(r.X, 2));
        w.WriteNumber("y", Math.Round(r.Y, 2));
        w.WriteNumber("width", Math.Round(r.Width, 2));
        w.WriteNumber("height", Math.Round(r.Height, 2));
        w.WriteEndObject();
    }
}
