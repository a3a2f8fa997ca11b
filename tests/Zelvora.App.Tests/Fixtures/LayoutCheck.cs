using Zelvora.Engine.Rendering;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>
/// What is wrong with the laid-out screen, in window pixels: shown siblings that overlap, children that stick out of a
/// parent that does not scroll, and texts that do not fit. Layers laid over a screen (busy panel, banner, modal,
/// intro) say so with <see cref="UIElement.IgnoreLayout"/> and are checked inside, not against what they cover.
/// </summary>
public static class LayoutCheck
{
    public static List<string> Problems(SceneHarness h)
    {
        h.Ui.LayoutAll();
        var vp = h.Ui.Viewport;
        var problems = new List<string>();
        foreach (var e in h.Ui.ShownElements().ToList())
        {
            if (e is Text { Overflows: true } t && t.Value.Length > 0) problems.Add($"text of {Inspector.PathOf(e.Owner)} does not fit: \"{t.Value}\"");
            var kids = e.Owner.Children
                .Where(c => c.ActiveInHierarchy)
                .Select(c => c.GetComponent<UIElement>())
                .OfType<UIElement>()
                .Where(k => k is not ModalWindow && !k.IgnoreLayout && k.Rect.Width > 0 && k.Rect.Height > 0)
                .ToList();
            for (int i = 0; i < kids.Count; i++)
            {
                var a = vp.ToWindow(kids[i].Rect);
                for (int j = i + 1; j < kids.Count; j++)
                {
                    var o = a.Intersect(vp.ToWindow(kids[j].Rect));
                    if (o.Width > 0.5f && o.Height > 0.5f) problems.Add($"{Inspector.PathOf(kids[i].Owner)} overlaps {kids[j].Owner.Name}");
                }
                if (e is not (ScrollView or ScrollSnap) && !Inside(a, vp.ToWindow(e.Rect)))
                    problems.Add($"{Inspector.PathOf(kids[i].Owner)} sticks out of {e.Owner.Name}: {kids[i].Rect} in {e.Rect}");
            }
        }
        return problems;
    }

    private static bool Inside(Rect inner, Rect outer)
        => inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;
}
