/*
 * Checks how the splash reacts to each kind of answer to its version request: the app's own
 * version, another version, a refusal, an unknown result, a body that is not JSON, a closed port
 * and silence. A test first points VersionCheckAddress at a real test server, the scripted
 * _listener or a closed port, and only then loads the splash, since the request goes out on load.
 * It then moves game time and reads the active scene, the busy panel, the update prompt and the
 * number of requests. That number tells a check that has ended from one that repeats after a
 * second's pause.
 */
using Zelvora.App.Core;
using Zelvora.App.Scenes.Splash;
using Zelvora.App.Tests.Fixtures;

namespace Zelvora.App.Tests.Splash;

public sealed class VersionCheckTests : IAsyncLifetime
{
    private readonly AppHost _host = new();
    private readonly ScriptedListener _listener = new();

    public Task InitializeAsync()
    {
        // A returning user: straight to the version check.
        _host.Engine.Preferences.Set(ZLV_Backend.INTRO_KEY, ZLV_Backend.INTRO_KEY);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The host goes first, so the app has stopped asking before its listener closes.
        _host.Dispose();
        await _listener.DisposeAsync();
    }

    private string Active => _host.Engine.Scenes.ActiveSceneName;

    [Fact]
    public void Our_own_version_opens_the_main_menu()
    {
        SplashFixture.StartInMainMenuAfterVersionCheck(_host);
        Assert.Equal(ZLV_Backend.MAIN_MENU_SCENE_NEW, Active);
    }

    /// <summary>
    /// The version is compared as exact text, not as a number or an order: "2.9 " differs from the
    /// accepted "2.9" only by its trailing space and still opens the prompt.
    /// </summary>
    [Theory]
    [InlineData("2.10")]
    [InlineData("3.0")]
    [InlineData("2.9 ")]
    public async Task Any_other_version_text_opens_the_update_prompt_whose_button_opens_the_store(string version)
    {
        await using var server = await TestServer.StartAsync(appVersion: version);
        using var _ = VersionCheckAddress.At(server.Address);

        _host.Load(ZLV_Backend.SPLASH_SCENE);
        _host.AdvanceUntil(() => SplashFixture.PromptOpen(_host), 10, "the update prompt");
        // A first attempt that a cold server answers too late is retried by design; once the prompt is up, no more.
        int requestsToPrompt = SplashFixture.VersionRequests(_host);
        Assert.Equal(version, SplashFixture.Manager(_host).AppVersion_Response_Instance.data.version);
        Assert.False(SplashFixture.Busy(_host));

        _host.Harness.Click(SplashScene.UpdateButtonName);
        Assert.Equal([ZLV_Backend.AndroidAppURL], _host.Browser.Opened);
        // Three seconds is well over the one-second pause between attempts, so an unchanged count
        // below shows that the check has ended and that opening the store does not restart it.
        _host.Advance(3);
        Assert.Equal(ZLV_Backend.SPLASH_SCENE, Active);
        Assert.True(SplashFixture.PromptOpen(_host));
        Assert.Equal(requestsToPrompt, SplashFixture.VersionRequests(_host));
    }

    [Fact]
    public void A_refusal_does_not_block_the_user()
    {
        _listener.Reply(200, "{\"result\":\"false\",\"message\":\"No version for this device\"}");
        using var _ = VersionCheckAddress.At(_listener.Address);

        _host.Load(ZLV_Backend.SPLASH_SCENE);
        _host.AdvanceUntil(() => Active == ZLV_Backend.MAIN_MENU_SCENE_NEW, 5, "the main menu");
        // The refusal's message may appear in the "####" trace lines, but in no other log line.
        Assert.DoesNotContain(_host.LogLines, l => l.Contains("No version for this device", StringComparison.Ordinal) && !l.StartsWith("####", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first case carries the accepted version, yet "True" with a capital letter is not taken
    /// as "true". The other two have an unknown result and none at all.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":\"True\",\"data\":{\"version\":\"2.9\"}}")]
    [InlineData("{\"result\":\"maybe\"}")]
    [InlineData("{\"message\":\"no result\"}")]
    public void Any_other_result_leaves_the_splash_as_it_is_without_the_busy_panel(string reply)
    {
        _listener.Reply(200, reply);
        using var _ = VersionCheckAddress.At(_listener.Address);

        _host.Load(ZLV_Backend.SPLASH_SCENE);
        // Four seconds would hold several repeats at one a second, so the single request counted
        // below shows that a JSON reply ends the check even when its result is not understood.
        _host.Advance(4);

        Assert.Equal(ZLV_Backend.SPLASH_SCENE, Active);
        Assert.False(SplashFixture.Busy(_host));
        Assert.False(SplashFixture.PromptOpen(_host));
        Assert.False(_host.Harness.IsShown(StatusOverlayTemplate.BannerName));
        Assert.Equal(1, SplashFixture.VersionRequests(_host));
    }

    [Fact]
    public void A_reply_that_is_not_json_counts_as_no_reply_and_is_asked_again()
    {
        _listener.Reply(502, "<html><body>Bad gateway</body></html>");
        using var _ = VersionCheckAddress.At(_listener.Address);

        _host.Load(ZLV_Backend.SPLASH_SCENE);
        _host.Advance(0.2);
        Assert.False(SplashFixture.Busy(_host));
        Assert.Equal("", SplashFixture.Manager(_host).AppVersion_Response_Instance.result);
        // This brings the time to 1.2 seconds, past the quick 502 reply and the one-second pause
        // after it, so the second request has gone out.
        _host.Advance(1);
        Assert.Equal(2, SplashFixture.VersionRequests(_host));
        Assert.Equal(ZLV_Backend.SPLASH_SCENE, Active);
    }

    [Fact]
    public void Without_a_connection_the_check_repeats_a_second_after_each_empty_reply_until_one_arrives()
    {
        using var _ = VersionCheckAddress.At(ClosedPort.Address);

        _host.Load(ZLV_Backend.SPLASH_SCENE);
        Assert.Equal(1, SplashFixture.VersionRequests(_host));
        _host.Advance(0.1);
        Assert.False(SplashFixture.Busy(_host));
        // At 0.95 seconds the pause is not over, so there is still one request; the next 0.1 takes
        // the time to 1.05 and brings the second.
        _host.Advance(0.85);
        Assert.Equal(1, SplashFixture.VersionRequests(_host));
        _host.Advance(0.1);
        Assert.Equal(2, SplashFixture.VersionRequests(_host));
        // Each round is the second's pause plus the frames that carry the refusal back.
        _host.Advance(3);
        // At 4.05 seconds the requests sent at 0 and shortly after 1, 2 and 3 seconds make four.
        // The fifth is not yet out because the small delay of each round adds up.
        Assert.Equal(4, SplashFixture.VersionRequests(_host));
        Assert.False(_host.Harness.IsShown(StatusOverlayTemplate.BannerName));
        Assert.Equal(ZLV_Backend.SPLASH_SCENE, Active);
    }

    [Fact]
    public void A_silent_server_is_given_up_after_five_seconds_and_asked_again_a_second_later()
    {
        _listener.Silent = true;
        using var _ = VersionCheckAddress.At(_listener.Address);

        _host.Load(ZLV_Backend.SPLASH_SCENE);
        // The steps bracket both limits: still busy at 4.9 seconds, given up by 5.1, no new
        // request at 5.9 and the second one out by 6.1.
        _host.AdvanceWithoutWaiting(4.9);
        Assert.True(SplashFixture.Busy(_host));
        _host.AdvanceWithoutWaiting(0.2);
        Assert.False(SplashFixture.Busy(_host));
        Assert.Contains(SplashScreenManager.VersionResponseLabel, _host.LogLines);
        _host.AdvanceWithoutWaiting(0.8);
        Assert.Equal(1, SplashFixture.VersionRequests(_host));
        _host.AdvanceWithoutWaiting(0.2);
        Assert.Equal(2, SplashFixture.VersionRequests(_host));
        Assert.True(SplashFixture.Busy(_host));

        // The network comes back. The attempt in flight may already have reached the silent server (then it is given
        // up too and the next one is answered) or not yet (then it is answered itself): either way the user passes.
        _listener.Silent = false;
        _listener.Reply(200, "{\"result\":\"true\",\"data\":{\"version\":\"2.9\"}}");
        // Long enough for the attempt now in flight to run into its five-second limit if the
        // silent server already holds it; the wait that follows leaves room for the pause and one
        // more attempt.
        _host.AdvanceWithoutWaiting(5.1);
        _host.AdvanceUntil(() => Active == ZLV_Backend.MAIN_MENU_SCENE_NEW, 3, "the main menu");
        // Two requests if the one in flight was answered, three if it was given up and the next
        // one was answered.
        Assert.InRange(SplashFixture.VersionRequests(_host), 2, 3);
    }

    [Fact]
    public void A_user_signed_in_on_this_device_goes_on_to_the_main_menu_when_the_server_cannot_be_reached()
    {
        // The saved login is what sets this case apart from the closed-port test above: without it
        // the check repeats, with it one failed request is enough to go on. It must be stored
        // before the splash loads.
        var saved = new Zelvora.Contracts.LoginResponseClass { result = "true" };
        saved.data.id = "7";
        saved.data.token = "kept-token";
        _host.Engine.Preferences.Set(ZLV_Backend.MANUAL_LOGIN_KEY, Zelvora.Contracts.RecordJson.Serialize(saved));
        using var _ = VersionCheckAddress.At(ClosedPort.Address);

        _host.Load(ZLV_Backend.SPLASH_SCENE);
        _host.AdvanceUntil(() => Active == ZLV_Backend.MAIN_MENU_SCENE_NEW, 5, "the main menu");
        Assert.Equal(1, SplashFixture.VersionRequests(_host));
        Assert.Contains(_host.LogLines, l => l.StartsWith(SplashScreenManager.OfflineStartLabel, StringComparison.Ordinal));
    }
}
