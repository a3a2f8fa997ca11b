/*
 * Follows a registration token from the push channel through FB_NotificationManager to the server,
 * and an operator's message back to the desktop. Each test starts a PushApp on the shared server,
 * waits for registration replies in the log, then checks the logged request, the reply's result
 * and DoListen. DoListen carries the state between sign-ins: it stays true after a refusal, so the
 * next ListenForToken sends again, and turns false once a registration is accepted.
 */
using System.Globalization;
using Zelvora.App.Core;
using Zelvora.App.Dashboard;
using Zelvora.App.Services;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Testing.DBus;
using Zelvora.Testing.Operators;
using static Zelvora.App.Scenes.MainMenu.MainMenuNames;

namespace Zelvora.App.Tests.Services;

/// <summary>Token registration with the real server's push channel and registration endpoint.</summary>
public sealed class PushRegistrationTests
{
    private const string ReceivedLine = "#### Received Registration Token: ";

    [Fact]
    public async Task A_refused_registration_sends_the_fields_for_user_57_and_keeps_listening()
    {
        await using var push = PushApp.Start();
        var token = await push.TokenAsync();
        // The id is set directly with no sign-in behind it, which is what makes the server refuse
        // the request.
        ZLV_Backend.userID = 57;
        push.Manager.ListenForToken();
        await push.WaitForRepliesAsync(1);

        Assert.Contains(ReceivedLine + token, push.H.LogLines);
        // Doubled braces stand for single ones in the interpolated string. The log is searched for
        // a whole equal line, so field order, quoting and the empty fields all count.
        var expected = $"{{\"device_token\":\"{token}\",\"device_type\":\"android\",\"user_id\":\"57\",\"app_version\":\"\",\"installation_id\":\"\",\"timezone\":\"\"}}";
        Assert.Contains(FB_NotificationManager.TokenRequestLabel + expected, push.H.LogLines);
        // No signed-in user 57 here: the server refuses, silently, and the next user-details reply listens again.
        Assert.Equal("false", push.Manager.SendTokenResponseInstance.result);
        Assert.True(push.Manager.DoListen);
        Assert.False(push.App.BannerInView);

        // Listening again after the refusal must produce a second request, hence a running total
        // of two replies.
        push.Manager.ListenForToken();
        await push.WaitForRepliesAsync(2);
        Assert.Equal(2, push.Count(FB_NotificationManager.TokenRequestLabel));
    }

    [Fact]
    public async Task After_an_accepted_registration_a_second_sign_in_subscribes_nothing_new()
    {
        await using var push = PushApp.Start();
        push.App.NewUserSignedIn();
        await push.WaitForRepliesAsync(1);
        Assert.Equal("true", push.Manager.SendTokenResponseInstance.result);
        Assert.False(push.Manager.DoListen);

        // Signs the first user out through the menu, as a user would, so the second sign-in
        // happens in the same running app with DoListen already false.
        push.H.Click(SkipBasicInfoButton);
        push.App.Menu.ShowSettingScreen();
        push.App.Host.Advance(0.1);
        push.H.Click(LogoutButton);
        push.App.Host.Advance(0.5);
        push.App.NewUserSignedIn("Bea Example");
        // Two more seconds give an unwanted second registration time to reach the log; the counts
        // of one then cover both sign-ins.
        push.App.Host.Advance(2);
        Assert.Equal(1, push.Count(ReceivedLine));
        Assert.Equal(1, push.Count(FB_NotificationManager.TokenRequestLabel));
    }

    [SkippableFact]
    public async Task An_operators_message_is_logged_shown_on_the_desktop_and_its_link_opened_on_a_click()
    {
        using var bus = PrivateSessionBus.Start();
        // The listener joins the private bus before the app starts, so it is already there when
        // the first notification is sent.
        await using var listener = await NotificationListener.StartAsync(bus.Address);
        await using var push = PushApp.Start(bus.Address);
        push.App.NewUserSignedIn();
        await push.WaitForRepliesAsync(1);
        Assert.Equal("true", push.Manager.SendTokenResponseInstance.result);

        const string link = "zelvora://app/425/3";
        var (code, output) = await OperatorConsole.RunAsync(SharedServer.Server.Server, "push", "send",
            "--user", ZLV_Backend.userID.ToString(CultureInfo.InvariantCulture), "--title", "New interview", "--body", "Practise for a barista job",
            "--link", link, "--channel", "news", "--from", "Zelvora team", "--data", "interview=425", "--data", "category=3");
        // One queued device depends on the accepted registration above; without it the message
        // would have nowhere to go.
        Assert.Equal((0, "Queued for 1 device(s)."), (code, output));

        await push.H.AdvanceUntilAsync(() => !listener.Notifications.IsEmpty, TimeSpan.FromSeconds(20), "the desktop notification");
        string[] logged = ["title: New interview", "body: Practise for a barista job", "android channel_id: news", "from: Zelvora team",
            "link: " + link, "data:", "  interview: 425", "  category: 3"];
        // The eight lines must follow one another in this order. If the title line is missing,
        // IndexOf gives -1, Skip then skips nothing, and the comparison fails on the log's first
        // lines.
        var lines = push.H.LogLines.ToList();
        var at = lines.IndexOf(logged[0]);
        Assert.Equal(logged, lines.Skip(at).Take(logged.Length));

        Assert.True(listener.Notifications.TryPeek(out var shown));
        Assert.Equal(("Zelvora", "New interview", "Practise for a barista job"), (shown.AppName, shown.Summary, shown.Body));
        // In the desktop notification standard, the action named default is the one invoked by
        // clicking the notification itself.
        Assert.Contains("default", shown.Actions);
        DynamicLinksManager.Instance!.LinkData = "";
        listener.Click(shown.Id);
        await push.H.AdvanceUntilAsync(() => push.H.LogLines.Contains(DynamicLinksManager.ReceivedLogLabel + link), TimeSpan.FromSeconds(10), "the clicked link");
    }
}
