using System.Diagnostics;

namespace Zelvora.EndToEnd.Harness;

/// <summary>
/// The X display the end-to-end tests use: the one in DISPLAY (test.sh starts Xvfb and exports it). Under CI a missing
/// DISPLAY is a broken set-up and fails loudly; on a developer's machine without one, a private Xvfb is started.
/// </summary>
public sealed class TestDisplay : IDisposable
{
    private readonly Process? _xvfb;
    private readonly Process _keeper;

    public TestDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) Name = display;
        else if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("CI=true but DISPLAY is not set: the end-to-end tests need the X display test.sh starts.");
        else
        {
            (_xvfb, Name) = StartXvfb();
            // The tools the tests and the code under test start find the display the usual way.
            Environment.SetEnvironmentVariable("DISPLAY", Name);
        }
        // Xvfb resets itself whenever its last client leaves, dropping its settings and the clipboard and refusing
        // connections for a moment; a client held for the whole run keeps one test's end from breaking the next.
        var keep = new ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-root", "-spy" }) keep.ArgumentList.Add(a);
        keep.Environment["DISPLAY"] = Name;
        _keeper = Process.Start(keep) ?? throw new InvalidOperationException("xprop did not start.");
    }

    /// <summary>The display name, for example ":97".</summary>
    public string Name { get; } = "";

    private static (Process, string) StartXvfb()
    {
        for (int number = 140 + (Environment.ProcessId % 50); number < 400; number += 7)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { $":{number}", "-screen", "0", "1920x2048x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            var xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !xvfb.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}")) return (xvfb, $":{number}");
                Thread.Sleep(50);
            }
            if (!xvfb.HasExited) xvfb.Kill();
        }
        throw new InvalidOperationException("No DISPLAY and no private Xvfb could be started (install xvfb or run ./test.sh).");
    }

    public void Dispose()
    {
        if (!_keeper.HasExited) _keeper.Kill();
        _keeper.Dispose();
        if (_xvfb is { HasExited: false }) _xvfb.Kill();
        _xvfb?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<TestDisplay>
{
    public const string Name = "X display";
}
