/*
 * Drives the desktop app and a headless Chromium through one provider sign-in, once per row of
 * inline data. The port and the profile folder are settled first, because the app receives both
 * inside the browser command and the test later attaches to that same port. Control then passes
 * from the app window to the provider page and back, with a wait at each hand-over. A second app,
 * built from the terminated first one, shows that the sign-in was saved and can be ended.
 */
using System.Net;
using System.Net.Sockets;
using Zelvora.EndToEnd.Harness;
using Zelvora.Testing;

namespace Zelvora.EndToEnd.Accounts;

/// <summary>
/// Social sign-in in a real window with a real browser: headless Chromium is the app's browser, the test picks an
/// identity on the embedded server's test provider page in it, and the app lands on the dashboard with that name,
/// is still signed in after a restart and signs out back to the sign-in screen.
/// </summary>
[Collection(DisplayCollection.Name)]
public class SocialSignInWindowTests(TestDisplay display)
{
    /// <summary>
    /// Each row holds the sign-in button's name, a part of the provider page's address, and the
    /// person whose name is sought on the identity buttons and again after "Welcome ".
    /// </summary>
    [SkippableTheory]
    [InlineData("GoogleButton", "/testidp/authorize", "Amara Okafor")]
    [InlineData("FacebookButton", "/testidp/facebook/dialog/oauth", "Diego Alvarez")]
    public async Task A_provider_sign_in_in_the_browser_reaches_the_dashboard_survives_a_restart_and_signs_out(string button, string providerPage, string person)
    {
        var profile = Directory.CreateTempSubdirectory("zelvora-e2e-chromium-").FullName;
        try
        {
            var port = FreePort();
            var environment = new Dictionary<string, string> { ["ZELVORA_BROWSER"] = HeadlessChromium.CommandFor(port, profile) };
            // "GoogleButton" gives "google", so the rows write separate pictures such as
            // social-google-dashboard.
            var shot = button.Replace("Button", "", StringComparison.Ordinal).ToLowerInvariant();
            using (var first = new DesktopApp(display, environment))
            {
                first.WaitForWindow();
                first.ClickOn("GetStartedButton");
                first.WaitFor("LoginButton");
                first.WaitGone("AppLoadingScreen");
                first.ClickOn("LoginTerms");
                first.ClickOn(button);
                first.WaitForText("Waiting for your browser…");
                first.Screenshot($"social-{shot}-waiting-for-browser");

                // Attaches to the browser the app launched on this port and picks the page by its
                // address, allowing 30 seconds for it to come up.
                await using (var browser = await HeadlessChromium.AttachAsync(port, url => url.Contains(providerPage, StringComparison.Ordinal), TimeSpan.FromSeconds(30)))
                {
                    await browser.WaitForAsync("document.readyState === 'complete' && document.querySelector('form.identity button') !== null");
                    // The name is placed inside a single-quoted script string, so a name used in a
                    // row must not contain an apostrophe.
                    await browser.EvaluateAsync($"[...document.querySelectorAll('form.identity button')].find(b => b.textContent.includes('{person}')).click()");
                    await browser.WaitForAsync("document.getElementById('done') !== null", 30_000);
                }

                first.WaitGone("BrowserWaitScreen");
                first.WaitForText("Welcome " + person);
                first.WaitFor("DashboardScreen");
                first.ClickOn("SkipBasicInfoButton");
                first.WaitGone("AddProfileBasicData");
                first.Screenshot($"social-{shot}-dashboard");
                Assert.Equal(0, first.Terminate());

                using var second = new DesktopApp(display, first, environment);
                second.WaitForWindow();
                second.WaitFor("DashboardScreen");
                second.WaitForText("Welcome " + person);
                Assert.DoesNotContain(second.Inspect().Elements, e => e.Name == "LoginButton");

                // The banner only has to leave the view here; its element may stay in the tree.
                second.WaitGone("NotificationBanner", onScreenOnly: true);
                second.ClickOn("DashboardSettingsButton");
                second.WaitForText(person);
                Assert.DoesNotContain(second.Inspect().OnScreen, e => e.Name == "ResetPasswordButton");
                second.ClickOn("LogoutButton");
                second.WaitGone("DashboardScreen");
                second.WaitFor("LoginButton");
                second.Screenshot($"social-{shot}-signed-out");
                Assert.Equal(0, second.Terminate());
            }
        }
        finally
        {
            // Runs after both app windows have been disposed, as their using scopes end inside the
            // try block.
            Directory.Delete(profile, recursive: true);
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port; the listener is closed on return, which
        // frees the number for the browser.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
