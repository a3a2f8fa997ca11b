/*
 * Checks the loading panel as a place for messages: a positive length hides it on simulated time,
 * while zero or less keeps it up with the spinner turning. PanelOwner shows the texts and takes
 * the failure of an exchange on the same panel. As with banners, each expectation follows from the
 * summed Advance calls.
 */
using Zelvora.App.Core;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Contracts;
using Zelvora.Platform.Net;

namespace Zelvora.App.Tests.Core;

public sealed class MessagePanelTests : IDisposable
{
    private readonly AppHost _host = new();
    private readonly PanelOwner _owner;

    public MessagePanelTests() => _owner = PanelOwner.Open(_host);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Timed_message_hides_the_panel_and_clears_its_text_after_its_length()
    {
        _owner.ShowLoadingScreen("Uploading your answer…", 2);
        // An outcome stands still; only a wait turns the spinner.
        Assert.False(_owner.Spinner!.ActiveSelf);
        _host.Advance(1.9);
        Assert.True(_owner.PanelShown);
        Assert.Equal("Uploading your answer…", _owner.LoadingText.Value);
        _host.Advance(0.2);
        Assert.False(_owner.PanelShown);
        Assert.Equal("", _owner.LoadingText.Value);
    }

    /// <summary>
    /// The first message is due to hide at 1 s and the second starts at 0.5 s. At 1.5 s the first
    /// hide has come due and must have left the newer text alone. At 3.6 s the second message with
    /// length 3, due at 3.5 s, is gone, while the one with length -1 remains.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_later_message_keeps_its_own_time_when_an_earlier_one_s_hide_comes_due(int laterLength)
    {
        _owner.ShowLoadingScreen("Uploading video", 1);
        _host.Advance(0.5);
        _owner.ShowLoadingScreen("Your answer has been uploaded.", laterLength);
        _host.Advance(1);
        Assert.True(_owner.PanelShown);
        Assert.Equal("Your answer has been uploaded.", _owner.LoadingText.Value);
        _host.Advance(2.1);
        Assert.Equal(laterLength < 0, _owner.PanelShown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Untimed_message_stays_until_hidden(int length)
    {
        _owner.ShowLoadingScreen("Please wait", length);
        Assert.True(_owner.Spinner!.ActiveSelf);
        _host.Advance(10);
        Assert.True(_owner.PanelShown);
        Assert.Equal("Please wait", _owner.LoadingText.Value);
    }

    [Fact]
    public void Failed_form_upload_shows_its_failure_on_the_panel_for_two_seconds()
    {
        // This message has no end of its own, so the hiding checked below can only come from the
        // failure text that replaces it.
        _owner.ShowLoadingScreen("Sending…", -1);
        var spec = new ExchangeSpec { Url = ClosedPort.Address + "api/cv/interview_recording_upload", ReplyLabel = "#### Upload Interview Response : " };
        var form = new HttpForm().AddField("userid", "462").AddField("interview_id", "425").AddField("question_id", "1").AddField("recording_name", "a.mp4");
        _owner.Run(Exchange.Form<Upload_Interview_Response>(_owner, _owner, spec, form, null, _ => { }));
        _host.Advance(0.2);

        Assert.Equal("Failed..", _owner.LoadingText.Value);
        // The log keeps the precise cause, while the panel shows only the general failure text.
        Assert.Contains("#### FAILED ERROR Cannot connect to destination host", _host.LogLines);
        _host.Advance(2);
        Assert.False(_owner.PanelShown);
    }
}
