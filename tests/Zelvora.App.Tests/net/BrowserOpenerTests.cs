/*
 * Pins which strings XdgBrowserOpener.IsOpenable accepts: http, https and mailto addresses pass,
 * while command-line options, file and script addresses and bare paths are refused; only this
 * check is called, so no browser starts.
 */
using Zelvora.Platform.Net;

namespace Zelvora.App.Tests.Net;

public sealed class BrowserOpenerTests
{
    [Theory]
    [InlineData("https://play.example.org/store/apps/details?id=com.zlv.android&hl=en", true)]
    [InlineData("http://127.0.0.1:5000/privacy-policy", true)]
    [InlineData("mailto:support@example.org?subject=Help%20me", true)]
    [InlineData("-h", false)]
    [InlineData("--help https://example.org/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    public void Only_web_and_mail_addresses_reach_xdg_open(string url, bool opened)
        => Assert.Equal(opened, XdgBrowserOpener.IsOpenable(url));
}
