/*
 * Launches the built app as a separate run per case and judges it by its log, exit code, inspected
 * scene and a screenshot. Runs that should come up wait for the window, are checked while alive,
 * and must then return 0 from Terminate. Runs that should fail skip the window wait and go
 * straight to WaitForExit, where 2 answers a bad scene or argument and 1 a database or display
 * that cannot be opened.
 */
using Zelvora.EndToEnd.Harness;

namespace Zelvora.EndToEnd.Window;

/// <summary>How the built app starts: which server it talks to, and what it does with a scene it does not have.</summary>
[Collection(DisplayCollection.Name)]
public class LaunchTests(TestDisplay display)
{
    /// <summary>
    /// Nothing here starts a server at this address; the test needs only that one is configured,
    /// since the Gallery scene must open regardless.
    /// </summary>
    private const string Elsewhere = "http://127.0.0.1:9/api/";

    [Theory]
    [InlineData("none", true)]
    [InlineData("--server", false)]
    [InlineData("ZELVORA_SERVER", false)]
    public void Starts_the_embedded_server_only_when_no_server_is_configured(string configured, bool embedded)
    {
        var environment = new Dictionary<string, string>();
        var args = new List<string> { "--scene", "Gallery" };
        // "none" matches neither condition, so that case runs with just the scene arguments and an
        // empty dictionary.
        if (configured == "--server") args.AddRange(["--server", Elsewhere]);
        if (configured == "ZELVORA_SERVER") environment["ZELVORA_SERVER"] = Elsewhere;
        using var app = new DesktopApp(display, environment, [.. args]);
        app.WaitForWindow();
        Assert.Equal("Gallery", app.Inspect().Scene);
        // The text stops before the port number, so any port matches; with embedded false the line
        // must be absent.
        Assert.Equal(embedded, app.Log.Contains("Embedded server on http://127.0.0.1:"));
        Assert.Equal(0, app.Terminate());
    }

    [Fact]
    public void The_window_is_navy_from_its_first_frames_while_the_server_starts()
    {
        using var app = new DesktopApp(display);
        app.WaitForWindow();
        // Taken at once: the embedded server is still starting, and no scene has drawn yet.
        var shot = app.Screenshot("launch-first-frame");
        var navy = Zelvora.Engine.UI.Theme.Navy;
        int x = shot.Width / 2, y = shot.Height / 8;
        var seen = shot[x, y];
        // The three channel differences are summed: 7 off in each gives 21 and passes, 8 in each
        // gives 24 and fails.
        Assert.True(Math.Abs(seen.R - navy.R) + Math.Abs(seen.G - navy.G) + Math.Abs(seen.B - navy.B) < 24, $"the first frame shows {seen}, not the splash's navy");
        Assert.Equal(0, app.Terminate());
    }

    [Fact]
    public void An_embedded_server_that_cannot_make_its_database_ends_the_run_with_the_reason()
    {
        var data = Directory.CreateTempSubdirectory("zelvora-e2e-broken-").FullName;
        try
        {
            // A folder where the database file belongs: the server listens, then cannot open its database.
            Directory.CreateDirectory(Path.Combine(data, "zelvora", "server", "zelvora.db"));
            // Declared inside the try, so the app is disposed before the finally block deletes the
            // folder it was using.
            using var app = new DesktopApp(display, new Dictionary<string, string> { ["XDG_DATA_HOME"] = data });
            Assert.Equal(1, app.WaitForExit());
            Assert.Contains("The embedded server did not start: SQLite Error 14", app.Log);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void An_unknown_scene_ends_the_run_with_the_scenes_there_are()
    {
        using var app = new DesktopApp(display, "--scene", "NoSuchScene");
        Assert.Equal(2, app.WaitForExit());
        Assert.Contains("Unknown scene 'NoSuchScene'", app.Log);
        Assert.Contains("Gallery", app.Log);
        Assert.Contains("0_SplashScene", app.Log);
    }

    [Fact]
    public void Without_a_reachable_display_the_app_says_so_and_exits()
    {
        // The DISPLAY entry must win over the test display passed beside it, as the log has to
        // name ':9999'.
        using var app = new DesktopApp(display, new Dictionary<string, string> { ["DISPLAY"] = ":9999" }, "--scene", "Gallery");
        Assert.Equal(1, app.WaitForExit());
        Assert.Contains("Cannot open the X display ':9999'", app.Log);
    }

    [Fact]
    public void A_malformed_command_line_is_refused_before_any_window_opens()
    {
        using var app = new DesktopApp(display, "--server", "not-an-address");
        Assert.Equal(2, app.WaitForExit());
        Assert.Contains("usage: zelvora", app.Log);
    }
}
