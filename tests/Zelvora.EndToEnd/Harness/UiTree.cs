using System.Text.Json;
using Zelvora.Engine.Rendering;

namespace Zelvora.EndToEnd.Harness;

/// <summary>One shown element of the inspector's dump.</summary>
public sealed record UiElement(string Name, string Path, string Kind, Rect WindowRect, string? Text, bool? Interactable, bool? IsOn);

/// <summary>The inspector's dump of the running app, flattened for finding controls.</summary>
public sealed class UiTree
{
    public UiTree(JsonDocument dump)
    {
        var root = dump.RootElement;
        Scene = root.GetProperty("scene").GetString() ?? "";
        var window = root.GetProperty("window");
        WindowWidth = window.GetProperty("width").GetInt32();
        WindowHeight = window.GetProperty("height").GetInt32();
        OffsetX = window.GetProperty("offsetX").GetSingle();
        OffsetY = window.GetProperty("offsetY").GetSingle();
        var all = new List<UiElement>();
        foreach (var e in root.GetProperty("elements").EnumerateArray()) Flatten(e, all);
        Elements = all;
    }

    public string Scene { get; }
    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }
    public IReadOnlyList<UiElement> Elements { get; }

    /// <summary>Elements wholly inside the window: the ones a screenshot can show.</summary>
    public IEnumerable<UiElement> OnScreen
        => Elements.Where(e => e.WindowRect.Width > 0 && e.WindowRect.Height > 0 && e.WindowRect.X >= 0 && e.WindowRect.Y >= 0
                               && e.WindowRect.Right <= WindowWidth && e.WindowRect.Bottom <= WindowHeight);

    public UiElement ByPath(string path)
        => Elements.FirstOrDefault(e => e.Path == path) ?? throw new InvalidOperationException($"No element {path} in scene {Scene}.");

    private static void Flatten(JsonElement e, List<UiElement> into)
    {
        var r = e.GetProperty("windowRect");
        into.Add(new UiElement(
            e.GetProperty("name").GetString() ?? "",
            e.GetProperty("path").GetString() ?? "",
            e.GetProperty("kind").GetString() ?? "",
            new Rect(r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("width").GetSingle(), r.GetProperty("height").GetSingle()),
            e.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null,
            e.TryGetProperty("interactable", out var i) && i.ValueKind is JsonValueKind.True or JsonValueKind.False ? i.GetBoolean() : null,
            e.TryGetProperty("isOn", out var on) ? on.GetBoolean() : null));
        if (e.TryGetProperty("children", out var children))
        {
            foreach (var c in children.EnumerateArray()) Flatten(c, into);
        }
    }
}
