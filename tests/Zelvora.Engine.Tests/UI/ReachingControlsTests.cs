/*
 * Checks that controls outside the visible area can still be reached, by the harness scrolling to
 * click them and by Tab moving focus to them. LongForm nests two long lists inside a page view, so
 * a control can be out of sight because of its list, its page or both. The Tab test waits for the
 * page view to rest before it reads positions, and confirms them through the inspector's JSON.
 */
using System.Text.Json;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class ReachingControlsTests
{
    /// <summary>
    /// Every button adds its own name to the caller's list, so the list shows both which buttons
    /// were hit and in what order. The name is declared inside the loop body, which gives each
    /// handler its own copy.
    /// </summary>
    private static SceneHarness LongForm(List<string> clicks)
    {
        var h = new SceneHarness();
        h.Start(scene =>
        {
            var root = Widgets.Canvas(scene).Owner;
            var pages = Widgets.ScrollSnap(root, "Pages");
            for (int p = 0; p < 2; p++)
            {
                var page = Widgets.Page(pages, $"Page{p}");
                var list = Widgets.ScrollView(page.Owner, $"List{p}");
                for (int i = 0; i < 25; i++)
                {
                    var name = $"P{p}Field{i}";
                    var b = Widgets.Button(list.Owner, name, name, ButtonStyle.Secondary);
                    b.Clicked += () => clicks.Add(name);
                }
            }
        });
        return h;
    }

    [Fact]
    public void The_harness_scrolls_a_list_with_the_wheel_to_click_a_row_out_of_view()
    {
        var clicks = new List<string>();
        var h = LongForm(clicks);
        h.Click("P0Field20");
        // An early row after a late one, so the harness has to cope with a list that has already
        // been scrolled down.
        h.Click("P0Field1");
        Assert.Equal(new[] { "P0Field20", "P0Field1" }, clicks);
    }

    [Fact]
    public void Tab_brings_the_focused_control_into_view_across_lists_and_pages()
    {
        var clicks = new List<string>();
        var h = LongForm(clicks);
        // The first Tab focuses Field0, so the twentieth lands on Field19.
        for (int i = 0; i < 20; i++) h.PressKey(Engine.Input.Key.Tab);
        h.AdvanceUntil(() => h.Get<ScrollSnap>("Pages").IsSettled, 1, "the page view to rest");
        var focused = h.Ui.Focused!;
        Assert.Equal("P0Field19", focused.Owner.Name);
        var view = h.Element("List0").Rect;
        Assert.True(focused.Rect.Y >= view.Y && focused.Rect.Bottom <= view.Bottom, $"{focused.Rect} outside {view}");

        // The thirtieth control in order is index 29. Page 0 holds indices 0 to 24, so focus is
        // now on P1Field4 and the page view has to follow.
        for (int i = 0; i < 10; i++) h.PressKey(Engine.Input.Key.Tab);
        h.AdvanceUntil(() => h.Get<ScrollSnap>("Pages").IsSettled, 1, "the page view to rest");
        Assert.Equal(1, h.Get<ScrollSnap>("Pages").currentPage);
        Assert.Contains("\"onScreen\": true", InspectorFor(h, "P1Field4"));
        Assert.Contains("\"onScreen\": false", InspectorFor(h, "P0Field0"));
    }

    /// <summary>
    /// Returns the element's JSON as the inspector wrote it, spacing included, which is why the
    /// callers search for a space after the colon. The raw text also holds the element's children,
    /// so a search is only clear for a control without any. An unknown name throws at Value.
    /// </summary>
    private static string InspectorFor(SceneHarness h, string name)
    {
        using var doc = JsonDocument.Parse(h.InspectorJson());
        return Find(doc.RootElement.GetProperty("elements"), name)!.Value.GetRawText();
    }

    /// <summary>
    /// Depth first, and the first match wins, so names should be unique. Clone detaches the element
    /// from its document, so it stays valid after the document is disposed.
    /// </summary>
    private static JsonElement? Find(JsonElement array, string name)
    {
        foreach (var e in array.EnumerateArray())
        {
            if (e.GetProperty("name").GetString() == name) return e.Clone();
            var hit = Find(e.GetProperty("children"), name);
            if (hit != null) return hit;
        }
        return null;
    }
}
