/*
 * Follows one account through a push notification and a crash report, with the app on a private
 * D-Bus session bus that the test listens to. The first DesktopApp signs up, signs in and
 * registers for pushes; Operator then runs the server's own commands inside the test process
 * against the data folder in that app's home. After the crash a second DesktopApp, built from the
 * first, brings up the embedded server again, and the test reads the admin pages over HTTP. The
 * two regexes take the user id and the server address from the app's log. The steps depend on each
 * other and cannot be reordered.
 */
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using Zelvora.App.Dashboard;
using Zelvora.App.Scenes.MainMenu.Dashboard;
using Zelvora.EndToEnd.Accounts;
using Zelvora.EndToEnd.Harness;
using Zelvora.Server.Operators;
using Zelvora.Testing.DBus;

namespace Zelvora.EndToEnd.Services;

/// <summary>
/// A signed-in user in a real window gets an operator's message as a desktop notification (on a private session
/// bus) and clicks it, which opens the interview its link names; the app then crashes, starts again, and the
/// server's report page shows the crash with its stack.
/// </summary>
[Collection(DisplayCollection.Name)]
public partial class ServicesWindowTests(TestDisplay display)
{
    private const string Password = "Tr0ub4dor&3-horse";
    private const string Link = "zelvora://app/425/3";

    [Fact]
    public async Task An_operators_message_reaches_the_desktop_and_a_crash_reaches_the_report_page()
    {
        using var bus = PrivateSessionBus.Start();
        await using var listener = await NotificationListener.StartAsync(bus.Address);
        // The app must get this bus address in its environment, or its notifications would go to
        // another bus and the listener would see nothing.
        var environment = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address };
        var email = $"noa.{Guid.NewGuid():N}@example.org";
        using var first = new DesktopApp(display, environment);
        first.WaitForWindow();
        first.ClickOn("GetStartedButton");
        first.WaitFor("LoginButton");
        first.WaitGone("AppLoadingScreen");
        first.ClickOn("ToSignUpButton");
        first.TypeInto("SignUpName", "Noa Berg");
        first.TypeInto("SignUpEmail", email);
        first.TypeInto("SignUpPassword", Password);
        first.ClickOn("SignUpTerms");
        first.ClickOn("SignUpButton");
        first.WaitForText("Your account has been created");
        first.ClickOn("ToLoginButton");
        // No e-mail is typed here, so the login form has to hold the one from the sign-up already.
        first.TypeInto("LoginPassword", Password);
        first.ClickOn("LoginTerms");
        first.ClickOn("LoginButton");
        first.WaitFor("AddProfileBasicData");
        first.ClickOn("SkipBasicInfoButton");
        first.WaitGone("SkipBasicInfoButton");

        // The operator's command addresses a user by id, and the app's own token request in the
        // log is where the test learns it.
        var registered = first.Until(() => RegisteredUser().Match(first.Log) is { Success: true } m ? m.Groups[1].Value : null, "the push registration");
        // Seeing the request is not enough: a push sent before the server has accepted the token
        // would have no device to go to.
        first.Until(() => first.Log.Contains("#### SEND TOKEN RESPONSE: {\"result\":\"true\"", StringComparison.Ordinal) ? "" : null, "the registration to be accepted");
        var serverData = Path.Combine(first.Home, "data", "zelvora", "server");
        var (code, output) = await Operator(serverData, "push", "send", "--user", registered, "--title", "Interview tips", "--body", "Three new questions are waiting",
            "--link", Link);
        Assert.True(code == 0, output);
        // TryPeek leaves the notification in the queue, so the assertion below looks at the same
        // one.
        first.Until(() => listener.Notifications.TryPeek(out _) ? "" : null, "the desktop notification");
        Assert.True(listener.Notifications.TryPeek(out var shown));
        Assert.Equal(("Zelvora", "Interview tips", "Three new questions are waiting"), (shown.AppName, shown.Summary, shown.Body));
        // Actions travel as pairs of key and label; "default" is the key the desktop notification
        // standard uses for a click on the notification itself.
        Assert.Equal(["default", "Open"], shown.Actions);
        Assert.Contains("title: Interview tips", first.Log);
        Assert.Contains("link: " + Link, first.Log);
        first.Screenshot("services-message-received");

        // The user clicks the notification: the link opens the interview it names, which first asks for the devices.
        listener.Click(shown.Id);
        first.Until(() => first.Log.Contains(DynamicLinksManager.ReceivedLogLabel + Link, StringComparison.Ordinal) ? "" : null, "the clicked link to reach the app");
        first.WaitFor(PermissionWindowsTemplate.AllowMicrophoneName);
        first.Screenshot("services-notification-clicked");

        // An empty file of this name in the inspector folder is the request to crash; its presence
        // is the signal, not its content.
        File.WriteAllText(Path.Combine(first.InspectDirectory, "crash"), "");
        // Waits for the first process to be gone before the second starts, and the non-zero code
        // shows that it did not end normally.
        Assert.NotEqual(0, first.WaitForExit());

        using var second = new DesktopApp(display, first, environment);
        second.WaitForWindow();
        var server = second.Until(() => ServerAddress().Match(second.Log) is { Success: true } m ? m.Groups[1].Value : null, "the embedded server's address");
        // This still uses the folder from the first run's home, so the second run has to serve
        // that same data for the token to be accepted.
        var (_, token) = await Operator(serverData, "token", "create", "--scope", "admin", "--name", "e2e");
        using var http = new HttpClient { BaseAddress = new Uri(server) };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token.Trim());
        var list = await http.GetStringAsync("/admin/crashes/");
        Assert.Contains("A crash was asked for through the inspector folder.", list);
        // Picks the link whose text starts with the exception's type, so another entry in the list
        // is not opened by mistake. For href="/admin/crashes/12">System.InvalidOperationException
        // the id is 12.
        var id = Regex.Match(list, "href=\"/admin/crashes/([0-9]+)\"[^<]*>System.InvalidOperationException").Groups[1].Value;
        var page = await http.GetStringAsync("/admin/crashes/" + id);
        Assert.Contains("InspectorTrigger.Poll", page);
        Assert.Contains("Crash · version", page);
        Assert.Equal(0, second.Terminate());
    }

    /// <summary>
    /// Normal and error output share one writer, so when a command fails its message is in Output
    /// and can serve as the assertion's text.
    /// </summary>
    private static async Task<(int Code, string Output)> Operator(string dataFolder, params string[] args)
    {
        var output = new StringWriter();
        var code = await ServerCommands.RunAsync([.. args, "--DataFolder=" + dataFolder], output, output);
        return (code, output.ToString());
    }

    [GeneratedRegex("#### SEND TOKEN REQUEST : .*\"user_id\":\"([0-9]+)\"")]
    private static partial Regex RegisteredUser();

    /// <summary>
    /// The group keeps the final slash and whatever port the server took, so the match can be used
    /// as a base address unchanged.
    /// </summary>
    [GeneratedRegex("Embedded server on (http://127\\.0\\.0\\.1:[0-9]+/)")]
    private static partial Regex ServerAddress();
}
