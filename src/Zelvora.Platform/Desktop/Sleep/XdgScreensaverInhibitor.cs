using System.Globalization;

namespace Zelvora.Platform.Desktop.Sleep;

/// <summary>
/// xdg-screensaver's suspend for a window: it speaks to whatever the session runs (GNOME, KDE, Xfce, xscreensaver,
/// or plain X with <c>xset</c>) and drops the suspension itself if the window goes away with the app.
/// </summary>
public sealed class XdgScreensaverInhibitor : IIdleInhibitor
{
    private const string Tool = "xdg-screensaver";
    private readonly Func<ulong> _windowId;

    /// <param name="windowId">The X11 window id, read when needed because the window may open after this is made.</param>
    public XdgScreensaverInhibitor(Func<ulong> windowId) => _windowId = windowId;

    public string Name => Tool;

    public bool IsAvailable()
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && _windowId() != 0 && ExternalCommand.Exists(Tool);

    public bool Inhibit() => Run("suspend");

    public void Release() => Run("resume");

    private bool Run(string verb)
        => ExternalCommand.Run(Tool, [verb, "0x" + _windowId().ToString("x", CultureInfo.InvariantCulture)], captureOutput: false).Succeeded;
}
