using System.Text.Json;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class InspectorAndHarnessTests
{
    private static SceneHarness Screen()
    {
        var h = new SceneHarness(1080, 1080);
        h.Start(scene =>
        {
            var root = Widgets.Canvas(scene).Owner;
            var panel = Widgets.Panel(root, "LoginScreen");
            var login = Widgets.Button(panel.Owner, "Login", "Log in");
            login.TopStretch(400, 120, 48, 48);
            var off = Widgets.Button(panel.Owner, "Register", "Sign up");
            off.TopStretch(560, 120, 48, 48);
            off.Interactable = false;
            Widgets.Panel(root, "Hidden").Owner.SetActive(false);
        }, "Login");
        return h;
    }

    [Fact]
    public void The_dump_lists_shown_elements_with_canvas_and_window_rectangles()
    {
        var h = Screen();
        var path = Path.Combine(Path.GetTempPath(), $"zelvora-inspect-{Guid.NewGuid():N}", "tree.json");
        Inspector.Dump(h.Engine, path);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        Assert.Equal("Login", root.GetProperty("scene").GetString());
        var all = Flatten(root.GetProperty("elements")).ToList();
        Assert.DoesNotContain(all, e => e.GetProperty("name").GetString() == "Hidden");

        var login = all.Single(e => e.GetProperty("name").GetString() == "Login");
        Assert.Equal("Canvas/LoginScreen/Login", login.GetProperty("path").GetString());
        Assert.Equal("Button", login.GetProperty("kind").GetString());
        Assert.Equal("Log in", login.GetProperty("text").GetString());
        Assert.True(login.GetProperty("interactable").GetBoolean());
        Assert.Equal(400, login.GetProperty("rect").GetProperty("y").GetDouble());
        // A 1080 × 1080 window shows the canvas at 0.5625 with 236.25 pixels of bar on each side.
        var win = login.GetProperty("windowRect");
        Assert.Equal(236.25 + (48 * 0.5625), win.GetProperty("x").GetDouble(), 2);
        Assert.Equal(400 * 0.5625, win.GetProperty("y").GetDouble(), 2);
        Assert.Equal(984 * 0.5625, win.GetProperty("width").GetDouble(), 2);

        var register = all.Single(e => e.GetProperty("name").GetString() == "Register");
        Assert.False(register.GetProperty("interactable").GetBoolean());
        Assert.Equal("Disabled", register.GetProperty("state").GetString());
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    private static IEnumerable<JsonElement> Flatten(JsonElement array)
    {
        foreach (var e in array.EnumerateArray())
        {
            yield return e;
            foreach (var c in Flatten(e.GetProperty("children"))) yield return c;
        }
    }

    [Fact]
    public void Harness_failures_say_what_was_wanted()
    {
        var h = Screen();
        var missing = Assert.Throws<HarnessFailure>(() => h.Click("Log"));
        Assert.Contains("No object \"Log\"", missing.Message);
        Assert.Contains("Login", missing.Message);

        var hidden = Assert.Throws<HarnessFailure>(() => h.Click("Hidden"));
        Assert.Contains("not shown", hidden.Message);

        h.Engine.Log.Info("#### LOGIN REQUEST : {}");
        var wait = Assert.Throws<HarnessFailure>(() => h.AdvanceUntil(() => h.IsShown("Hidden"), 0.5, "the dashboard to open"));
        Assert.Contains("0.5 s for the dashboard to open", wait.Message);
        Assert.Contains("#### LOGIN REQUEST", wait.Message);
        Assert.Equal(0.5, h.Engine.Clock.Time, 1);
    }

    [Fact]
    public void Paths_find_the_right_one_of_two_same_named_objects()
    {
        var h = Screen();
        Widgets.Button(h.Find("Canvas"), "Login", "Other").TopStretch(800, 120, 48, 48);
        h.Frame();
        Assert.Equal("Log in", h.TextOf("LoginScreen/Login"));
        Assert.Equal("Other", h.TextOf("Canvas/Login"));
    }
}

public class CopiedWidgetTests
{
    [Fact]
    public void A_row_copied_from_a_hidden_template_edits_its_own_state()
    {
        var h = new SceneHarness();
        h.Start(scene =>
        {
            var col = Widgets.Column(Widgets.Canvas(scene).Owner, "Rows");
            col.Owner.GetComponent<UIElement>()!.At(48, 48, 984, 0);
            var template = Widgets.Column(col.Owner, "RowTemplate");
            Widgets.InputField(template.Owner, "Note", "Note");
            Widgets.Dropdown(template.Owner, "Kind", new[] { "Select kind", "Full time" });
            template.Owner.SetActive(false);
        });
        var template = h.Find("RowTemplate");
        var copy = template.Instantiate();
        copy.Name = "Row1";
        copy.SetActive(true);
        h.Frame();

        h.TypeInto("Row1/Note", "mine");
        h.Select("Row1/Kind", "Full time");
        h.Get<Dropdown>("Row1/Kind").AddOptions(new[] { "Part time" });

        Assert.Equal("mine", h.Get<InputField>("Row1/Note").Text);
        Assert.Equal("", template.Find("Note")!.GetComponent<InputField>()!.Text);
        var original = template.Find("Kind")!.GetComponent<Dropdown>()!;
        Assert.Equal(0, original.Value);
        Assert.Equal(2, original.Options.Count);
    }
}

public class ReachingControlsTests
{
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
        h.Click("P0Field1");
        Assert.Equal(new[] { "P0Field20", "P0Field1" }, clicks);
    }

    [Fact]
    public void Tab_brings_the_focused_control_into_view_across_lists_and_pages()
    {
        var clicks = new List<string>();
        var h = LongForm(clicks);
        for (int i = 0; i < 20; i++) h.PressKey(Engine.Input.Key.Tab);
        h.AdvanceUntil(() => h.Get<ScrollSnap>("Pages").IsSettled, 1, "the page view to rest");
        var focused = h.Ui.Focused!;
        Assert.Equal("P0Field19", focused.Owner.Name);
        var view = h.Element("List0").Rect;
        Assert.True(focused.Rect.Y >= view.Y && focused.Rect.Bottom <= view.Bottom, $"{focused.Rect} outside {view}");

        for (int i = 0; i < 10; i++) h.PressKey(Engine.Input.Key.Tab);
        h.AdvanceUntil(() => h.Get<ScrollSnap>("Pages").IsSettled, 1, "the page view to rest");
        Assert.Equal(1, h.Get<ScrollSnap>("Pages").currentPage);
        Assert.Contains("\"onScreen\": true", InspectorFor(h, "P1Field4"));
        Assert.Contains("\"onScreen\": false", InspectorFor(h, "P0Field0"));
    }

    private static string InspectorFor(SceneHarness h, string name)
    {
        using var doc = JsonDocument.Parse(h.InspectorJson());
        return Find(doc.RootElement.GetProperty("elements"), name)!.Value.GetRawText();
    }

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
