/*
 * Drives Exchange with scripted replies: bad JSON, error statuses, empty bodies and a closed port.
 * Each test queues a reply on the listener, runs one exchange on the owner, advances the host and
 * then reads the branch taken, the busy state, the banner and the log. Two kinds of step are
 * contrasted: Json decides by the reply text whatever the status, while JsonWithStatusCheck and
 * Form fail on an error status before looking at the result. xUnit runs InitializeAsync before
 * each test and DisposeAsync after it, so no host or listener is shared.
 */
using Zelvora.App.Core;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using Zelvora.Engine.UI;
using Zelvora.Platform.Net;

namespace Zelvora.App.Tests.Core;

/// <summary>The frame against replies our own server never sends, served by a loopback listener.</summary>
public sealed class ExchangeFrameTests : IAsyncLifetime
{
    private readonly AppHost _host = new();
    private readonly ScriptedListener _listener = new();
    /// <summary>
    /// Filled in by InitializeAsync, which runs before the test body, so tests never see the null.
    /// </summary>
    private FrameOwner _owner = null!;

    public Task InitializeAsync()
    {
        _owner = FrameOwner.Open(_host);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The host that runs the exchanges goes first, then the listener they talk to.
        _host.Dispose();
        await _listener.DisposeAsync();
    }

    private ExchangeSpec Spec(string? url = null) => new()
    {
        Url = url ?? _listener.Address + "api/auth/login",
        RequestLabel = "#### LOGIN REQUEST : ",
        ReplyLabel = "#### LOGIN RESPONSE: ",
    };

    /// <summary>
    /// The result is compared exactly, so "True" and a missing result both go to OnOther. A 500
    /// whose body parses still reaches OnFalse. HTML, an array, a numeric result and an empty body
    /// count as unparsed: no branch runs, the banner says "Server Error" and the busy state ends.
    /// After OnTrue and OnOther the busy state is left on for the handler to end.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"result\":\"true\",\"message\":\"Welcome\"}", "true", null, true)]
    [InlineData(200, "{\"result\":\"True\",\"message\":\"Welcome\"}", "other", null, true)]
    [InlineData(200, "{\"message\":\"no result at all\"}", "other", null, true)]
    [InlineData(500, "{\"result\":\"false\",\"message\":\"Wrong password\"}", "false", "Wrong password", false)]
    [InlineData(200, "<html><body>Bad gateway</body></html>", "none", "Server Error", false)]
    [InlineData(200, "[\"result\",\"true\"]", "none", "Server Error", false)]
    [InlineData(200, "{\"result\":7}", "none", "Server Error", false)]
    [InlineData(200, "", "none", "Server Error", false)]
    public void Json_step_branches_on_the_reply_text_alone(int status, string body, string branch, string? banner, bool busyAfter)
    {
        _listener.Reply(status, body);
        // This instance stands for the record a controller already holds; comparing references
        // later shows whether Store replaced it.
        var previous = new LoginResponseClass { message = "kept from before" };
        var field = previous;
        string taken = "none";
        _owner.Run(Exchange.Json(_owner, _owner, Spec(), "{\"email\":\"a@b.c\",\"password\":\"x\"}", new ExchangeBranches<LoginResponseClass>
        {
            Store = r => field = r,
            OnTrue = _ => taken = "true",
            OnFalse = r => { taken = "false"; _owner.OpenNotification(r.message, 2); },
            OnOther = _ => taken = "other",
        }));
        _host.Advance(0.5);

        Assert.Equal(branch, taken);
        Assert.Equal(busyAfter, _owner.BusyShown);
        if (banner == null) Assert.False(_owner.BannerActive);
        else Assert.Equal(banner, _owner.BannerText);
        // Only a reply that parses replaces the controller's record.
        Assert.Equal(branch == "none", ReferenceEquals(previous, field));
        // The reply is logged as received, even when it can't be parsed.
        Assert.Contains("#### LOGIN RESPONSE: " + body, _host.LogLines);
    }

    [Fact]
    public void Refusal_with_an_error_status_shows_its_message_for_two_seconds()
    {
        _listener.Reply(500, "{\"result\":\"false\",\"message\":\"Account locked\"}");
        // No branches are set, so the banner must come from the frame's default handling of a
        // "false" result.
        _owner.Run(Exchange.Json(_owner, _owner, Spec(), "{}", new ExchangeBranches<LoginResponseClass>()));
        _host.AdvanceUntil(() => _owner.BannerText.Length > 0, 5, "the refusal banner");

        Assert.False(_owner.BusyShown);
        Assert.Equal("Account locked", _owner.BannerText);
        // The text is set as soon as the banner is opened, but the slide starts about a tenth of a
        // second later, hence this wait before the state is read. The next steps reach 1.8 s,
        // still In, and 2.1 s, when the two seconds are over.
        _host.Advance(0.2);
        Assert.Equal(BannerAnimator.In, _owner.BannerState);
        _host.Advance(1.6);
        Assert.Equal(BannerAnimator.In, _owner.BannerState);
        _host.Advance(0.3);
        Assert.Equal(BannerAnimator.Out, _owner.BannerState);
    }

    [Fact]
    public void No_connection_ends_the_busy_state_with_the_steps_failure_message()
    {
        var spec = new ExchangeSpec { Url = ClosedPort.Address + "api/jobs/job_list", RequestLabel = "#### Search Job REQUEST : ", ReplyLabel = "#### Search Job RESPONSE: " };
        _owner.Run(Exchange.Json(_owner, _owner, spec, "{}", new ExchangeBranches<SearchJobResponse>()));
        _host.Advance(0.5);

        Assert.False(_owner.BusyShown);
        Assert.Equal("Server Error", _owner.BannerText);
        // The collection is searched for a whole line, so this is the bare label with no reply
        // text after it.
        Assert.Contains("#### Search Job RESPONSE: ", _host.LogLines);
    }

    /// <summary>
    /// An error status, an unreadable body and an empty body all show the same banner; only the
    /// logged reason tells them apart.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"result\":\"false\",\"message\":\"Nope\"}", "HTTP/1.1 500 Internal Server Error")]
    [InlineData(200, "not json", "unreadable reply")]
    [InlineData(200, "", "empty reply")]
    public void Status_check_step_shows_failed_whatever_the_body_says(int status, string body, string error)
    {
        _listener.Reply(status, body);
        bool received = false;
        var spec = new ExchangeSpec { Url = _listener.Address + "api/cv/video_cv_firebase", RequestLabel = "#### Upload Video CV Request : ", ReplyLabel = "#### Upload Video CV Response : " };
        _owner.Run(Exchange.JsonWithStatusCheck<Upload_VideoCV_Response>(_owner, _owner, spec, "{}", null, _ => received = true));
        _host.Advance(0.5);

        Assert.False(received);
        Assert.False(_owner.BusyShown);
        Assert.Equal("Failed..", _owner.BannerText);
        Assert.Contains("#### FAILED ERROR " + error, _host.LogLines);
    }

    [Fact]
    public void Status_check_step_hands_a_good_reply_to_its_owner_parsed()
    {
        // The status is good but the result is "false". This step doesn't judge the result, so the
        // receiver gets the reply and must handle the refusal itself.
        _listener.Reply(200, "{\"result\":\"false\",\"message\":\"Unknown object\",\"errorCode\":\"9\"}");
        Upload_VideoCV_Response? got = null;
        var spec = new ExchangeSpec { Url = _listener.Address + "api/cv/video_cv_firebase", RequestLabel = "#### Upload Video CV Request : ", ReplyLabel = "#### Upload Video CV Response : " };
        _owner.Run(Exchange.JsonWithStatusCheck<Upload_VideoCV_Response>(_owner, _owner, spec, "{}", null, r => got = r));
        _host.Advance(0.5);

        Assert.NotNull(got);
        Assert.Equal("Unknown object", got.message);
        // Success leaves the busy state on, so whoever receives the reply has to end it.
        Assert.True(_owner.BusyShown);
    }

    [Fact]
    public void Form_upload_logs_no_request_and_fails_on_an_error_status()
    {
        // The body claims success on purpose, to show that the status outweighs it.
        _listener.Reply(500, "{\"result\":\"true\",\"message\":\"Saved\"}");
        bool received = false;
        var spec = new ExchangeSpec { Url = _listener.Address + "api/cv/video_cv_upload", ReplyLabel = "#### Upload Video CV Response : " };
        var form = new HttpForm().AddField("userid", "12").AddField("name", "Ann");
        _owner.Run(Exchange.Form<UploadVideoCVResponse>(_owner, _owner, spec, form, null, _ => received = true));
        _host.Advance(0.5);

        Assert.False(received);
        Assert.Equal("Failed..", _owner.BannerText);
        Assert.Equal("userid=12&name=Ann", _listener.Received.Single().Text);
        // Comparing the full list of "####" lines proves the absence of a request line as well as
        // the order of the two that remain.
        Assert.Equal(["#### Upload Video CV Response : {\"result\":\"true\",\"message\":\"Saved\"}", "#### FAILED ERROR HTTP/1.1 500 Internal Server Error"],
            _host.LogLines.Where(l => l.StartsWith("####", StringComparison.Ordinal)));
    }

    [Fact]
    public void Saved_token_goes_to_our_server_only()
    {
        // The token is read from the saved sign-in, so it must be stored before either exchange
        // starts.
        _host.Engine.Preferences.Set(ZLV_Backend.MANUAL_LOGIN_KEY, RecordJson.Serialize(new LoginResponseClass { result = "true", data = { id = "5", token = "tok-123" } }));
        _listener.Reply(200, "{\"result\":\"true\"}");
        // The listener lies outside the server's interface, so only this explicit flag makes the
        // token travel. The second request goes to the same address without the flag and must not
        // carry it.
        var ours = Spec() with { Authorized = true };
        _owner.Run(Exchange.Json(_owner, _owner, ours, "{}", new ExchangeBranches<LoginResponseClass>()));
        _host.Advance(0.3);
        _owner.Run(Exchange.Json(_owner, _owner, Spec(), "{}", new ExchangeBranches<LoginResponseClass>()));
        _host.Advance(0.3);

        // The exchanges ran one after the other, so the order of arrival tells the authorised
        // request from the plain one.
        var (first, second) = (_listener.Received[0], _listener.Received[1]);
        Assert.Equal("Bearer tok-123", first.Headers["Authorization"]);
        Assert.Equal("application/json", first.Headers["Content-Type"]);
        Assert.False(second.Headers.ContainsKey("Authorization"), "an address outside the server's interface got the token");
        Assert.DoesNotContain(_host.LogLines, l => l.Contains("tok-123", StringComparison.Ordinal));
    }
}
