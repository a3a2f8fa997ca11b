using System.Diagnostics;

namespace Zelvora.EndToEnd.Harness;

/// <summary>Another program on the desktop holding text on the clipboard (xclip), and a reader of what the clipboard holds.</summary>
public sealed class OtherAppClipboard : IDisposable
{
    private readonly Process _xclip;

    public OtherAppClipboard(string display, string text)
    {
        var start = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var a in new[] { "-selection", "clipboard", "-quiet" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        _xclip = Process.Start(start) ?? throw new InvalidOperationException("xclip did not start.");
        _xclip.StandardInput.Write(text);
        _xclip.StandardInput.Close();
        // -quiet keeps xclip in the foreground serving the selection; give it a moment to take ownership.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (Read(display) != text && DateTime.UtcNow < deadline) Thread.Sleep(50);
    }

    public static string? Read(string display)
        => Tool.TryRun(display, "xclip", ["-selection", "clipboard", "-o"], out var output) == 0 ? output : null;

    public void Dispose()
    {
        if (!_xclip.HasExited) _xclip.Kill();
        _xclip.Dispose();
    }
}
