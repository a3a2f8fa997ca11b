using Zelvora.Engine.Diagnostics;
using Zelvora.Platform.Share;

namespace Zelvora.Platform.Net;

/// <summary>Hands addresses to xdg-open. Only web and mail addresses are passed on, as separate arguments with no shell.</summary>
public sealed class XdgBrowserOpener(Log log) : IBrowserOpener
{
    private readonly DesktopLauncher _launcher = new(log);

    public void Open(string url, Action? failed = null)
    {
        if (!IsOpenable(url))
        {
            log.Warning($"Not opening '{url}': only http, https and mailto addresses are handed to the browser.");
            failed?.Invoke();
            return;
        }
        _launcher.Start("xdg-open", [url], failed);
    }

    // A leading "-" would reach xdg-open as an option, and other schemes can start local programs.
    public static bool IsOpenable(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);
}
