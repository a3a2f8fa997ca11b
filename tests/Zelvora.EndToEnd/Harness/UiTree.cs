using System.Text.Json;
using Zelvora.Engine.Rendering;

namespace Zelvora.EndToEnd.Harness;

/// <summary>One shown element of the inspector's dump.</summary>
/// <param name="Clip">The part of the window the element's scrolling ancestors let it show in.</param>
public sealed record UiElement(string Name, string Path, string Kind, Rect WindowRect, Rect Clip, string? Text, bool? Interactable, bool? IsOn, int? CurrentPage, bool Focused, bool Expanded)
{
    /// <summary>Where the element sits in <see cref="UiTree.Elements"/>, and its parent's place there (-1 for a canvas).</summary>
    public int Index { get; init; }

    public int Parent { get; init; } = -1;

    /// <summary>A text whose lines did not fit its rectangle in the app's last layout.</summary>
    public bool Overflows { get; init; }

    /// <summary>A layer laid over what its parent holds (screen, pop-up, badge), placed by its own anchors.</summary>
    public bool IgnoreLayout { get; init; }

    public bool ClipsChildren { get; init; }

    public bool WhollyVisible
        => WindowRect.Width > 0 && WindowRect.Height > 0 && WindowRect.X >= Clip.X && WindowRect.Y >= Clip.Y
           && WindowRect.Right <= Clip.Right && WindowRect.Bottom <= Clip.Bottom;
}

/// <summary>The inspector's dump of the running app, flattened for finding controls.</summary>
public sealed class UiTree
{
    public UiTree(JsonDocument dump)
    {
        var root = dump.RootElement;
        Scene = root.GetProperty("scene").GetString() ?? "";
        var size = root.GetProperty("window");
        WindowWidth = size.GetProperty("width").GetInt32();
        WindowHeight = size.GetProperty("height").GetInt32();
        OffsetX = size.GetProperty("offsetX").GetSingle();
        OffsetY = size.GetProperty("offsetY").GetSingle();
        var all = new List<UiElement>();
        var window = new Rect(0, 0, WindowWidth, WindowHeight);
        foreach (var e in root.GetProperty("elements").EnumerateArray()) Flatten(e, window, -1, all);
        Elements = all;
    }

    public string Scene { get; }
    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }
    public IReadOnlyList<UiElement> Elements { get; }

    /// <summary>Elements wholly inside the window and their scrolling ancestors: the ones a screenshot shows whole.</summary>
    public IEnumerable<UiElement> OnScreen => Elements.Where(e => e.WhollyVisible);

    public UiElement ByPath(string path)
        => Elements.FirstOrDefault(e => e.Path == path) ?? throw new InvalidOperationException($"No element {path} in scene {Scene}.");

    private static bool IsTrue(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    private static void Flatten(JsonElement e, Rect clip, int parent, List<UiElement> into)
    {
        var r = e.GetProperty("windowRect");
        var rect = new Rect(r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("width").GetSingle(), r.GetProperty("height").GetSingle());
        var kind = e.GetProperty("kind").GetString() ?? "";
        into.Add(new UiElement(
            e.GetProperty("name").GetString() ?? "",
            e.GetProperty("path").GetString() ?? "",
            kind,
            rect,
            clip,
            e.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null,
            e.TryGetProperty("interactable", out var i) && i.ValueKind is JsonValueKind.True or JsonValueKind.False ? i.GetBoolean() : null,
            e.TryGetProperty("isOn", out var on) ? on.GetBoolean() : null,
            e.TryGetProperty("currentPage", out var page) ? page.GetInt32() : null,
            e.TryGetProperty("focused", out var focused) && focused.ValueKind == JsonValueKind.True,
            e.TryGetProperty("expanded", out var expanded) && expanded.ValueKind == JsonValueKind.True)
        {
            Index = into.Count,
            Parent = parent,
            Overflows = IsTrue(e, "overflows"),
            IgnoreLayout = IsTrue(e, "ignoreLayout"),
            ClipsChildren = IsTrue(e, "clipsChildren"),
        });
        int self = into.Count - 1;
        // Scrolling views and clipping boxes show their content only through their own rectangle.
        var inner = kind is "ScrollView" or "ScrollSnap" || into[self].ClipsChildren ? clip.Intersect(rect) : clip;
        if (e.TryGetProperty("children", out var children))
        {
            foreach (var c in children.EnumerateArray()) Flatten(c, inner, self, into);
        }
    }
}
