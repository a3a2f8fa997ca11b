using System.Text;

namespace Zelvora.EndToEnd.Harness;

/// <summary>
/// Looks at the screen a test has reached at both window sizes the app is made for: for each, waits until nothing
/// moves, keeps a screenshot (artifacts/screenshots/layout-NAME-WxH.png) and notes what <see cref="LayoutRules"/>
/// finds wrong. The window goes back to its first size afterwards, so the test carries on where it was.
/// A test calls <see cref="Check"/> at every screen it passes and <see cref="AssertClean"/> at its end, so one run
/// names every fault it met.
/// </summary>
public sealed class LayoutSurvey(DesktopApp app)
{
    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    private readonly List<string> _problems = [];
    private readonly List<string> _screens = [];

    public IReadOnlyList<string> Problems => _problems;

    public void Check(string screen)
    {
        _screens.Add(screen);
        foreach (var (w, h) in Sizes)
        {
            Resize(w, h);
            var tree = Settled();
            app.Screenshot($"layout-{screen}-{w}x{h}");
            _problems.AddRange(LayoutRules.Problems(tree).Select(p => $"{screen} at {w} × {h} ({tree.Scene}): {p}"));
        }
        Resize(Sizes[0].Width, Sizes[0].Height);
    }

    public void AssertClean()
    {
        if (_problems.Count == 0) return;
        var report = new StringBuilder($"Layout faults on {string.Join(", ", _screens)}:\n");
        foreach (var p in _problems.Distinct()) report.AppendLine(p);
        Assert.Fail(report.ToString());
    }

    private void Resize(int width, int height)
    {
        if (app.Inspect() is { } now && now.WindowWidth == width && now.WindowHeight == height) return;
        app.Resize(width, height);
        app.Until(() => app.Inspect() is { } t && t.WindowWidth == width && t.WindowHeight == height ? "" : null,
            $"the window at {width} × {height} (the display must be at least {height} pixels high)",
            () => app.Inspect() is var t ? $"{t.WindowWidth} × {t.WindowHeight}" : "");
    }

    /// <summary>The tree once two dumps in a row agree on every rectangle and text: slides and banners have come to rest.</summary>
    private UiTree Settled()
    {
        var tree = app.Inspect();
        var deadline = DateTime.UtcNow.AddSeconds(6);
        while (DateTime.UtcNow < deadline)
        {
            Thread.Sleep(150);
            var next = app.Inspect();
            if (Signature(next) == Signature(tree)) return next;
            tree = next;
        }
        return tree;
    }

    private static string Signature(UiTree tree)
        => string.Join("\n", tree.Elements.Select(e => $"{e.Path} {e.WindowRect} {e.Text}"));
}
