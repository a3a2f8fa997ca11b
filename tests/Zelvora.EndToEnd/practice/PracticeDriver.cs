using System.Text.Json;
using System.Text.RegularExpressions;
using Zelvora.App.Scenes.MainMenu;
using Zelvora.EndToEnd.Harness;

namespace Zelvora.EndToEnd.Practice;

/// <summary>
/// A user's hands on the running app, by control name: every press is a real pointer click or key through X, found
/// in the inspector's dump; every screen on the way is kept as a numbered screenshot.
/// </summary>
internal sealed partial class PracticeDriver(DesktopApp app, string shotPrefix = "practice")
{
    private int _shots;

    public DesktopApp App => app;

    /// <summary>The folder the app keeps its data in (the test's own XDG data home).</summary>
    public string DataHome => Path.Combine(Path.GetDirectoryName(app.InspectDirectory)!, "data", "zelvora");

    public string ConfigHome => Path.Combine(Path.GetDirectoryName(app.InspectDirectory)!, "config", "zelvora");

    /// <summary>"http://127.0.0.1:PORT/", as the app logs it when its embedded server is up.</summary>
    public string ServerAddress => app.Until(() => ServerLine().Match(app.Log) is { Success: true } m ? m.Groups[1].Value : null, "the embedded server's address");

    public UiElement Shown(string name, Func<UiElement, bool>? also = null)
        => app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == name && (also?.Invoke(e) ?? true)), $"\"{name}\" on the screen");

    public void WaitGone(string name)
        => app.Until(() => app.Inspect().OnScreen.Any(e => e.Name == name) ? null : "", $"\"{name}\" to go");

    public void WaitScene(string scene) => app.Until(() => app.Inspect().Scene == scene ? "" : null, $"the scene {scene}");

    public void Tap(string name)
    {
        var e = Shown(name, e => e.Interactable != false);
        app.Click(e.WindowRect.CenterX, e.WindowRect.CenterY);
    }

    /// <summary>
    /// Taps <paramref name="name"/> until <paramref name="done"/> holds. On a loaded machine a frame can outlast the
    /// press, and the window then never sees the button go down; a person would simply tap again.
    /// </summary>
    public void TapUntil(string name, Func<bool> done, string what)
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (attempt == 0 || app.Inspect().OnScreen.Any(e => e.Name == name)) Tap(name);
            for (int i = 0; i < 40; i++)
            {
                if (done()) return;
                Thread.Sleep(100);
            }
        }
        app.Until(() => done() ? "" : null, what);
    }

    public void TapUntilShown(string name, string next) => TapUntil(name, () => app.Inspect().OnScreen.Any(e => e.Name == next), $"\"{next}\" after \"{name}\"");

    public void SwitchOn(string toggle) => TapUntil(toggle, () => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == toggle)?.IsOn == true, $"\"{toggle}\" on");

    /// <summary>Replaces a field's text as a user does: click into it, select all, type.</summary>
    public void Fill(string field, string text)
    {
        TapUntil(field, () => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == field)?.Focused == true, $"\"{field}\" focused");
        app.Key("ctrl+a");
        app.Type(text);
        app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == field)?.Text?.Length == text.Length ? "" : null, $"\"{field}\" filled");
    }

    /// <summary>
    /// Opens a drop-down and clicks the row of <paramref name="option"/>, walking the highlight down with the arrow key
    /// until the row has scrolled into the list's view.
    /// </summary>
    public void Choose(string dropdown, string option)
    {
        var (options, _) = Options(dropdown);
        int index = Array.IndexOf(options, option);
        if (index < 0) throw new InvalidOperationException($"\"{dropdown}\" has no option \"{option}\" (has: {string.Join(", ", options)}).");
        TapUntil(dropdown, () => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == dropdown)?.Expanded == true, $"\"{dropdown}\" open");
        var row = app.Until(() =>
        {
            var tree = app.Inspect();
            var list = tree.OnScreen.FirstOrDefault(e => e.Name == "DropdownList");
            if (list == null) return null;
            var found = tree.OnScreen.FirstOrDefault(e => e.Name == $"Option {index}" && Inside(e.WindowRect, list.WindowRect));
            if (found == null) app.Key("Down");
            return found;
        }, $"the row \"{option}\" in view");
        app.Click(row.WindowRect.CenterX, row.WindowRect.CenterY);
        app.Until(() => app.Inspect().OnScreen.FirstOrDefault(e => e.Name == dropdown) is { Expanded: false, Text: var t } && t == option ? "" : null,
            $"\"{option}\" chosen in \"{dropdown}\"", () => string.Join(", ", app.Inspect().OnScreen.Where(e => e.Name == dropdown).Select(e => $"{e.Text} expanded={e.Expanded}")));
    }

    private static bool Inside(Engine.Rendering.Rect inner, Engine.Rendering.Rect outer)
        => inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    /// <summary>A drop-down's options and value, from the inspector's dump.</summary>
    private (string[] Options, int Value) Options(string dropdown)
    {
        Shown(dropdown);
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(app.InspectDirectory, "tree.json")));
        var element = Find(dump.RootElement.GetProperty("elements"), dropdown)
            ?? throw new InvalidOperationException($"No \"{dropdown}\" in the dump.");
        return (element.GetProperty("options").EnumerateArray().Select(o => o.GetString() ?? "").ToArray(), element.GetProperty("value").GetInt32());
    }

    private static JsonElement? Find(JsonElement elements, string name)
    {
        foreach (var e in elements.EnumerateArray())
        {
            if (e.GetProperty("name").GetString() == name) return e;
            if (e.TryGetProperty("children", out var children) && Find(children, name) is { } found) return found;
        }
        return null;
    }

    public string Text(string name) => Shown(name).Text ?? "";

    /// <summary>
    /// From the intro as a new user: sign up, sign in, and (unless <paramref name="skipBasics"/>) leave the career
    /// basics prompt to the caller, which the dashboard opens with once the details are in.
    /// </summary>
    public void SignUpAndSignIn(string name, string email, string password, bool skipBasics)
    {
        Shot("intro");
        TapUntilShown(Zelvora.App.Scenes.Splash.SplashScene.GetStartedName, MainMenuNames.LoginEmail);
        Shot("sign-in");
        TapUntilShown(MainMenuNames.ToSignUpButton, MainMenuNames.SignUpName);
        Fill(MainMenuNames.SignUpName, name);
        Fill(MainMenuNames.SignUpEmail, email);
        Fill(MainMenuNames.SignUpPassword, password);
        SwitchOn(MainMenuNames.SignUpTerms);
        Shot("sign-up");
        TapUntil(MainMenuNames.SignUpButton, () => app.Log.Contains(Zelvora.App.Accounts.MainMenuManager2.RegisterResponseLabel), "the registration reply");

        if (app.Inspect().OnScreen.All(e => e.Name != MainMenuNames.LoginEmail)) TapUntilShown(MainMenuNames.ToLoginButton, MainMenuNames.LoginEmail);
        Fill(MainMenuNames.LoginEmail, email);
        Fill(MainMenuNames.LoginPassword, password);
        SwitchOn(MainMenuNames.LoginTerms);
        TapUntil(MainMenuNames.LoginButton, () => app.Log.Contains(Zelvora.App.Accounts.MainMenuManager2.UserDetailResponseLabel), "the user's details");
        // A new user is asked for the career basics once the details are in.
        app.Until(() => app.Inspect().OnScreen.Any(e => e.Name is MainMenuNames.SkipBasicInfoButton) ? "" : null, "the career basics prompt");
        Shot("career-basics");
        if (skipBasics)
            TapUntil(MainMenuNames.SkipBasicInfoButton, () => app.Inspect().OnScreen.All(e => e.Name != MainMenuNames.SkipBasicInfoButton), "the prompt to close");
    }

    public Screenshot Shot(string screen) => app.Screenshot($"{shotPrefix}-{++_shots:00}-{screen}");

    [GeneratedRegex(@"Embedded server on (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ServerLine();
}
