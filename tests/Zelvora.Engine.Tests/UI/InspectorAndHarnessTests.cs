/*
 * Checks the tools other tests lean on: the JSON dump of the element tree, the messages of failed
 * harness calls and the lookup of objects by path. Screen builds a small login scene in a square
 * window, and the dump test writes it to a file, parses it and flattens the nested elements to
 * search them by name.
 */
using System.Text.Json;
using Zelvora.Engine.UI;
using Zelvora.Testing;

namespace Zelvora.Engine.Tests.UI;

public class InspectorAndHarnessTests
{
    /// <summary>
    /// The square window makes canvas and window coordinates differ. The scene holds one usable
    /// button, one disabled button and one inactive panel, so each state can be looked up by name.
    /// </summary>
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
        // The folder does not exist yet, so Dump has to create it. The fresh GUID keeps parallel
        // runs apart, and the folder is deleted at the end of the test.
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
        // The bars come from (1080 - 1080 * 0.5625) / 2 = 236.25, so the button's left edge is at
        // 263.25. The height fills the window, so y has no such offset.
        Assert.Equal(236.25 + (48 * 0.5625), win.GetProperty("x").GetDouble(), 2);
        Assert.Equal(400 * 0.5625, win.GetProperty("y").GetDouble(), 2);
        Assert.Equal(984 * 0.5625, win.GetProperty("width").GetDouble(), 2);

        var register = all.Single(e => e.GetProperty("name").GetString() == "Register");
        Assert.False(register.GetProperty("interactable").GetBoolean());
        Assert.Equal("Disabled", register.GetProperty("state").GetString());
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    /// <summary>
    /// Yields each element before its children, at every depth. GetProperty throws when a name is
    /// missing, so leaves must carry an empty children array too. The elements belong to the
    /// JsonDocument and must be read before it is disposed.
    /// </summary>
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
        // Names must match in full: "Log" is not taken for "Login", but the message offers the
        // near name.
        var missing = Assert.Throws<HarnessFailure>(() => h.Click("Log"));
        Assert.Contains("No object \"Log\"", missing.Message);
        Assert.Contains("Login", missing.Message);

        var hidden = Assert.Throws<HarnessFailure>(() => h.Click("Hidden"));
        Assert.Contains("not shown", hidden.Message);

        // Logged before the wait so that the timeout message has a recent line to quote.
        h.Engine.Log.Info("#### LOGIN REQUEST : {}");
        var wait = Assert.Throws<HarnessFailure>(() => h.AdvanceUntil(() => h.IsShown("Hidden"), 0.5, "the dashboard to open"));
        Assert.Contains("0.5 s for the dashboard to open", wait.Message);
        Assert.Contains("#### LOGIN REQUEST", wait.Message);
        // The wait runs on the engine's clock and uses up its whole limit before it fails.
        Assert.Equal(0.5, h.Engine.Clock.Time, 1);
    }

    [Fact]
    public void Paths_find_the_right_one_of_two_same_named_objects()
    {
        var h = Screen();
        // A second Login directly under the canvas. A path names parent and child without gaps, so
        // Canvas/Login does not match the button inside LoginScreen.
        Widgets.Button(h.Find("Canvas"), "Login", "Other").TopStretch(800, 120, 48, 48);
        h.Frame();
        Assert.Equal("Log in", h.TextOf("LoginScreen/Login"));
        Assert.Equal("Other", h.TextOf("Canvas/Login"));
    }
}
