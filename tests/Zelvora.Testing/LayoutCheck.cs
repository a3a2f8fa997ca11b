using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;

namespace Zelvora.Testing;

/// <summary>
/// The look rules a screen can be checked against, in window pixels of the current window size: no two sibling
/// elements overlap, no child sticks out of a parent that does not scroll, and every text fits its box.
/// Elements marked <see cref="UIElement.IgnoreLayout"/> (overlays, banners, badges) are left out on purpose.
/// </summary>
internal static class LayoutCheck
{
    public static List<string> Problems(UiSystem ui)
    {
        ui.LayoutAll();
        var vp = ui.Viewport;
        var problems = new List<string>();
        foreach (var e in ui.ShownElements().ToList())
        {
            if (e is Text { Overflows: true } t && t.Value.Length > 0) problems.Add($"text of {Inspector.PathOf(e.Owner)} does not fit: \"{t.Value}\"");
            var kids = e.Owner.Children
                .Where(c => c.ActiveInHierarchy)
                .Select(c => c.GetComponent<UIElement>())
                .OfType<UIElement>()
                .Where(k => !k.IgnoreLayout && k.Rect.Width > 0 && k.Rect.Height > 0)
                .ToList();
            var parent = vp.ToWindow(e.Rect);
            for (int i = 0; i < kids.Count; i++)
            {
                var a = vp.ToWindow(kids[i].Rect);
                for (int j = i + 1; j < kids.Count; j++)
                {
                    var o = a.Intersect(vp.ToWindow(kids[j].Rect));
                    if (o.Width > 0.5f && o.Height > 0.5f) problems.Add($"{Inspector.PathOf(kids[i].Owner)} overlaps {kids[j].Owner.Name}");
                }
                if (e is not (ScrollView or ScrollSnap) && !Inside(a, parent))
                    problems.Add($"{Inspector.PathOf(kids[i].Owner)} sticks out of {e.Owner.Name}: {kids[i].Rect} in {e.Rect}");
            }
        }
        return problems;
    }

    private static bool Inside(Rect inner, Rect outer)
        => inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;
}
