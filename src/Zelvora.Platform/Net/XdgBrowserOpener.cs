using System.Diagnostics;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Platform.Net;

/// <summary>Hands addresses to xdg-open. Only web and mail addresses are passed on, as separate arguments with no shell.</summary>
public sealed class XdgBrowserOpener(Log log) : IBrowserOpener
{
    public void Open(string url)
    {
        if (!IsOpenable(url))
        {
            log.Warning($"Not opening '{url}': only http, https and mailto addresses are handed to the browser.");
            return;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"xdg-open failed for '{url}': {e.Message}");
        }
    }

    // A leading "-" would reach xdg-open as an option, and other schemes can start local programs.
    public static bool IsOpenable(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);
}
