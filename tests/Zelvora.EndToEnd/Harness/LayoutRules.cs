using Zelvora.Engine.Rendering;

namespace Zelvora.EndToEnd.Harness;

/// <summary>
/// What is wrong with a screen as the running app laid it out with its real fonts, judged from the inspector's
/// rectangles in window pixels: texts that do not fit their box, elements that leave the window or stick out of a
/// parent that does not scroll (so part of them can never be seen), siblings that overlap, and controls a pointer
/// could reach at the same spot. Layers laid over a screen (screens, pop-ups, badges) are judged inside, not against
/// what they cover.
/// </summary>
public static class LayoutRules
{
    // Rectangles are fractional window pixels; a rounding's worth of contact is not an overlap.
    private const float Slack = 0.5f;

    public static List<string> Problems(UiTree tree)
    {
        var all = tree.Elements;
        var problems = new List<string>();
        var window = new Rect(0, 0, tree.WindowWidth, tree.WindowHeight);
        foreach (var e in all)
        {
            if (e.Kind == "Text" && e.Overflows && !string.IsNullOrWhiteSpace(e.Text))
                problems.Add($"the text of {e.Path} does not fit {Show(e.WindowRect)}: \"{e.Text}\"");
            // Nothing clips it but the window: all of it must be in the window. Wholly outside is parked out of view (a
            // banner between messages); partly outside is cut off.
            if (e.Clip == window && Overlap(e.WindowRect, window) && !Inside(e.WindowRect, window))
                problems.Add($"{e.Path} {Show(e.WindowRect)} leaves the {tree.WindowWidth} × {tree.WindowHeight} window");
        }

        foreach (var group in all.Where(e => e.Parent >= 0).GroupBy(e => e.Parent))
        {
            var parent = all[group.Key];
            var kids = group.Where(k => !k.IgnoreLayout && HasArea(k.WindowRect)).ToList();
            for (int i = 0; i < kids.Count; i++)
            {
                for (int j = i + 1; j < kids.Count; j++)
                {
                    if (Overlap(kids[i].WindowRect, kids[j].WindowRect))
                        problems.Add($"{kids[i].Path} {Show(kids[i].WindowRect)} overlaps its sibling {kids[j].Name} {Show(kids[j].WindowRect)}");
                }
                // A scrolling view's content is larger than the view on purpose; anywhere else the part outside is lost.
                if (parent.Kind is not ("ScrollView" or "ScrollSnap") && !Inside(kids[i].WindowRect, parent.WindowRect))
                    problems.Add($"{kids[i].Path} {Show(kids[i].WindowRect)} sticks out of {parent.Name} {Show(parent.WindowRect)}");
            }
        }

        problems.AddRange(ControlsOverOneAnother(all));
        return problems;
    }

    /// <summary>
    /// Controls in one layer whose visible parts cover the same pixels, wherever they sit in the tree: a click there
    /// would reach one of them by accident of drawing order.
    /// </summary>
    private static IEnumerable<string> ControlsOverOneAnother(IReadOnlyList<UiElement> all)
    {
        var controls = all
            .Where(e => e.Interactable == true && HasArea(e.WindowRect.Intersect(e.Clip)))
            .Select(e => (Element: e, Shown: e.WindowRect.Intersect(e.Clip), Layer: LayerOf(all, e)))
            .ToList();
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                if (a.Layer != b.Layer || !Overlap(a.Shown, b.Shown)) continue;
                if (IsAncestor(all, a.Element, b.Element) || IsAncestor(all, b.Element, a.Element)) continue;
                // Siblings are already reported as siblings.
                if (a.Element.Parent == b.Element.Parent) continue;
                yield return $"the control {a.Element.Path} {Show(a.Shown)} lies over the control {b.Element.Path} {Show(b.Shown)}";
            }
    }

    private static int LayerOf(IReadOnlyList<UiElement> all, UiElement e)
    {
        var at = e;
        while (at.Parent >= 0 && !at.IgnoreLayout && at.Kind != "ModalWindow") at = all[at.Parent];
        return at.Index;
    }

    private static bool IsAncestor(IReadOnlyList<UiElement> all, UiElement ancestor, UiElement e)
    {
        for (int p = e.Parent; p >= 0; p = all[p].Parent)
            if (p == ancestor.Index) return true;
        return false;
    }

    private static bool HasArea(Rect r) => r.Width > Slack && r.Height > Slack;

    private static bool Overlap(Rect a, Rect b) => a.Intersect(b) is var o && o.Width > Slack && o.Height > Slack;

    private static bool Inside(Rect inner, Rect outer)
        => inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    private static string Show(Rect r) => $"({r.X:0.#}, {r.Y:0.#}, {r.Width:0.#} × {r.Height:0.#})";
}
