/*
 * Sends requests through HttpService, mostly to a scripted local listener, and checks both what
 * the listener received and what the reply holds. A reply is handed over only when the engine
 * ticks, so a test has to tick after the transfer before it reads one. Run does this in a loop,
 * while the two tests about timing wait on InFlight and tick by hand. xUnit builds a new instance
 * for each test, so the engine, listener and service are not shared.
 */
using System.Text;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine;
using Zelvora.Platform.Net;

namespace Zelvora.App.Tests.Net;

public sealed class HttpServiceTests : IAsyncLifetime
{
    private readonly GameEngine _engine = new();
    private readonly ScriptedListener _listener = new();
    private HttpService _http = null!;

    public Task InitializeAsync()
    {
        _http = new HttpService(_engine.MainThread);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _listener.DisposeAsync();
    }

    /// <summary>
    /// Sleeps and ticks in turn until the exchange is done, for at most 2000 rounds of 5 ms, which
    /// is at least ten seconds. Without the tick the exchange would never complete and the
    /// assertion would report "no reply".
    /// </summary>
    private HttpReply Run(HttpCall call)
    {
        var exchange = _http.Send(call);
        for (int i = 0; i < 2000 && !exchange.IsDone; i++)
        {
            Thread.Sleep(5);
            _engine.Tick(1f / 60);
        }
        Assert.True(exchange.IsDone, "no reply");
        return exchange.Reply;
    }

    [Fact]
    public void Reply_is_handed_over_on_the_main_thread_only()
    {
        _listener.Reply(200, "{\"result\":\"true\"}");
        var exchange = _http.Send(HttpCall.Post(_listener.Address + "x", [1]));
        // InFlight drops to zero without a tick, so after this loop the transfer is over and only
        // the handover is outstanding. That is why IsDone must still be false before the tick and
        // true after it.
        for (int i = 0; i < 2000 && _http.InFlight > 0; i++) Thread.Sleep(5);

        Assert.False(exchange.IsDone);
        _engine.Tick(1f / 60);
        Assert.True(exchange.IsDone);
        Assert.Equal("{\"result\":\"true\"}", exchange.Reply.Text);
    }

    [Fact]
    public void A_request_waits_for_the_server_to_be_ready_before_it_is_sent_and_before_its_time_limit_runs()
    {
        var ready = new TaskCompletionSource();
        using var gated = new HttpService(_engine.MainThread, sendAfter: ready.Task);
        _listener.Reply(200, "{\"result\":\"true\"}");
        var exchange = gated.Send(new HttpCall("POST", _listener.Address + "x") { Body = [1], Timeout = TimeSpan.FromMilliseconds(300) });
        var cancelled = gated.Send(HttpCall.Post(_listener.Address + "y", [1]));

        // The wait of 800 ms is far longer than the 300 ms limit, so a clock started by Send would
        // have ended the exchange with a time-out by now.
        Thread.Sleep(800);
        _engine.Tick(1f / 60);
        Assert.False(exchange.IsDone);
        Assert.Empty(_listener.Received);
        // Cancelled while still held back, so only /x may reach the listener once the gate opens.
        cancelled.Cancel();
        ready.SetResult();

        for (int i = 0; i < 2000 && gated.InFlight > 0; i++) Thread.Sleep(5);
        _engine.Tick(1f / 60);
        Assert.Equal("{\"result\":\"true\"}", exchange.Reply.Text);
        Assert.Equal("/x", Assert.Single(_listener.Received).Path);
        Assert.Same(HttpReply.Cancelled, cancelled.Reply);
    }

    [Fact]
    public void Form_without_a_file_is_url_encoded_and_with_one_is_multipart()
    {
        _listener.Reply(200, "{}");
        // The value "Ann & Bo" shows the encoding: spaces become + and the ampersand becomes %26,
        // so it cannot be taken for a field separator.
        Run(HttpCall.PostForm(_listener.Address + "form", new HttpForm().AddField("userid", "7").AddField("name", "Ann & Bo")));
        var plain = _listener.Received[^1];
        Assert.StartsWith("application/x-www-form-urlencoded", plain.Headers["Content-Type"]);
        Assert.Equal("userid=7&name=Ann+%26+Bo", plain.Text);

        var pdf = Encoding.ASCII.GetBytes("%PDF-1.4 tiny");
        Run(HttpCall.PostForm(_listener.Address + "form", new HttpForm().AddField("userid", "7").AddFile("cv_resume", pdf, "CV.pdf", "application/pdf")));
        var multi = _listener.Received[^1];
        Assert.StartsWith("multipart/form-data; boundary=", multi.Headers["Content-Type"]);
        Assert.Contains("name=userid", multi.Text);
        Assert.Contains("name=cv_resume; filename=CV.pdf", multi.Text);
        Assert.Contains("Content-Type: application/pdf", multi.Text);
        Assert.Contains("%PDF-1.4 tiny", multi.Text);
    }

    [Fact]
    public void Bodiless_post_still_sends_its_content_type_and_other_headers()
    {
        _listener.Reply(200, "{}");
        // Content-Type describes a body and is easily lost when there is none, so it is checked
        // beside an ordinary header.
        Run(new HttpCall("POST", _listener.Address + "c") { Headers = [new("Content-Type", "application/json"), new("Authorization", "Bearer abc")] });
        var got = _listener.Received[^1];
        Assert.Equal("POST", got.Method);
        Assert.Equal("application/json", got.Headers["Content-Type"]);
        Assert.Equal("Bearer abc", got.Headers["Authorization"]);
        Assert.Empty(got.Body);
    }

    [Fact]
    public void Error_status_keeps_its_body_and_names_the_status()
    {
        _listener.Reply(500, "{\"result\":\"false\"}");
        var reply = Run(HttpCall.Post(_listener.Address + "e", []));
        Assert.Equal(500, reply.Status);
        Assert.True(reply.IsHttpError);
        Assert.Equal("{\"result\":\"false\"}", reply.Text);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", reply.Error);
    }

    [Fact]
    public void Refused_connection_and_silence_past_the_time_out_give_an_empty_reply()
    {
        var refused = Run(HttpCall.Post(ClosedPort.Address, []));
        Assert.True(refused.IsNetworkError);
        Assert.Equal("", refused.Text);
        Assert.Equal("Cannot connect to destination host", refused.Error);

        // The listener now accepts requests but does not answer, so only the 300 ms limit can end
        // this call.
        _listener.Silent = true;
        var silent = Run(new HttpCall("POST", _listener.Address + "s") { Timeout = TimeSpan.FromMilliseconds(300) });
        Assert.True(silent.IsNetworkError);
        Assert.Equal("Request timeout", silent.Error);
    }

    [Fact]
    public void Local_files_are_read_by_file_address_and_by_absolute_path()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "logo.png");
        File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47]);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, Run(HttpCall.Get(new Uri(path).AbsoluteUri)).Body);
        Assert.Equal(4, Run(HttpCall.Get(path)).Body.Length);
        // A missing file comes back as a network error in the reply instead of an exception.
        Assert.True(Run(HttpCall.Get(path + ".missing")).IsNetworkError);
    }
}
