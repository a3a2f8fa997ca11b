/*
 * Drives one Chromium page over the DevTools protocol, either in a browser it starts itself or in
 * one that is already running. StartAsync launches the process, learns its port from standard
 * error and connects; AttachAsync polls a known port until a matching page appears. Both look up
 * the page's WebSocket address in the HTTP target list, and after that all traffic uses that one
 * socket. OpenAsync and EvaluateAsync go through SendAsync, which pairs a command with its reply
 * by id, so commands must run one after another. DisposeAsync ends the browser in a way that
 * depends on who started it.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Zelvora.Testing;

/// <summary>A real headless Chromium driven over the DevTools protocol: open a page, run script in it, read the answer.</summary>
public sealed partial class HeadlessChromium : IAsyncDisposable
{
    public const string Binary = "/usr/bin/chromium";

    // Null for a browser another program started (see AttachAsync): that one is closed over the protocol.
    private readonly Process? _process;
    /// <summary>
    /// Set together with _process and null together with it; DisposeAsync relies on that pairing
    /// when it deletes the folder.
    /// </summary>
    private readonly string? _profile;
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// Incremented before use, so the first command carries id 1.
    /// </summary>
    private int _nextId;

    private HeadlessChromium(Process? process, string? profile)
    {
        _process = process;
        _profile = profile;
    }

    /// <summary>
    /// The command line of a headless Chromium that another program (the app, as its browser) starts with the address
    /// to open, listening for the DevTools protocol on <paramref name="port"/> so <see cref="AttachAsync"/> can drive it.
    /// </summary>
    public static string CommandFor(int port, string profile)
    {
        // Without the binary, a CI run fails while any other machine only skips the test, so CI
        // cannot pass with the browser checks silently left out.
        if (!File.Exists(Binary))
        {
            if (Environment.GetEnvironmentVariable("CI") == "true")
            {
                throw new InvalidOperationException("chromium is not installed: CI must run the browser checks in a real browser.");
            }

            throw new SkipException("chromium is not installed here; the browser checks are skipped.");
        }

        var words = new List<string>
        {
            Binary, "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
            "--disable-sync", "--remote-debugging-port=" + port, "--user-data-dir=" + profile,
        };
        if (Environment.UserName == "root")
        {
            words.Add("--no-sandbox");
        }

        // The words are joined without quoting, so a profile path containing a space would read as
        // two arguments.
        return string.Join(' ', words);
    }

    /// <summary>Connects to the page of a running Chromium (started from <see cref="CommandFor"/>) whose address passes <paramref name="page"/>.</summary>
    public static async Task<HeadlessChromium> AttachAsync(int port, Func<string, bool> page, TimeSpan timeout)
    {
        using var http = new HttpClient();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // The attempt comes before the clock check, so even a zero timeout gets one try. A
            // refused connection counts as "not yet", as does a list without a matching page.
            try
            {
                using var targets = JsonDocument.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list"));
                var found = targets.RootElement.EnumerateArray().FirstOrDefault(t =>
                    t.GetProperty("type").GetString() == "page" && page(t.GetProperty("url").GetString() ?? ""));
                // JsonElement is a struct, so FirstOrDefault yields an element of kind Undefined,
                // not null, when nothing matches.
                if (found.ValueKind == JsonValueKind.Object)
                {
                    var browser = new HeadlessChromium(null, null);
                    // The address is read from found while targets is still undisposed; the
                    // element is unusable after that.
                    await browser._socket.ConnectAsync(new Uri(found.GetProperty("webSocketDebuggerUrl").GetString()!), CancellationToken.None);
                    return browser;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet: the browser is still starting.
            }

            if (clock.Elapsed > timeout)
            {
                throw new TimeoutException($"No browser page on port {port} opened the expected address within {timeout.TotalSeconds} s.");
            }

            await Task.Delay(100);
        }
    }

    public static async Task<HeadlessChromium> StartAsync()
    {
        const string binary = Binary;
        if (!File.Exists(binary))
        {
            if (Environment.GetEnvironmentVariable("CI") == "true")
            {
                throw new InvalidOperationException("chromium is not installed: CI must run the browser checks in a real browser.");
            }

            throw new SkipException("chromium is not installed here; the browser checks are skipped.");
        }

        var profile = Directory.CreateTempSubdirectory("zelvora-chromium-").FullName;
        var start = new ProcessStartInfo(binary)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so parallel browsers do not collide; the number
        // chosen is known only from the line DevToolsPortAsync reads.
        foreach (var argument in new[]
        {
            "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
            "--disable-sync", "--autoplay-policy=no-user-gesture-required", "--remote-debugging-port=0",
            "--user-data-dir=" + profile,
        })
        {
            start.ArgumentList.Add(argument);
        }

        // Chromium refuses to run as root inside its sandbox; anyone else keeps the sandbox.
        if (Environment.UserName == "root")
        {
            start.ArgumentList.Add("--no-sandbox");
        }

        start.ArgumentList.Add("about:blank");

        var process = Process.Start(start)!;
        var browser = new HeadlessChromium(process, profile);
        // This must come before the HTTP request: it supplies the port and shows that the browser
        // is listening.
        var endpoint = await browser.DevToolsPortAsync();
        using var http = new HttpClient();
        using var targets = JsonDocument.Parse(await http.GetStringAsync($"http://127.0.0.1:{endpoint}/json/list"));
        var page = targets.RootElement.EnumerateArray().First(t => t.GetProperty("type").GetString() == "page");
        await browser._socket.ConnectAsync(new Uri(page.GetProperty("webSocketDebuggerUrl").GetString()!), CancellationToken.None);
        return browser;
    }

    public async Task OpenAsync(string url)
    {
        await SendAsync("Page.navigate", new { url });
        // The blank start page is itself already 'complete', so the address test keeps the wait
        // from ending there before the navigation has taken effect.
        await WaitForAsync("document.readyState === 'complete' && location.href !== 'about:blank'");
    }

    /// <summary>Runs an expression in the page (promises are awaited) and returns its value.</summary>
    public async Task<JsonElement> EvaluateAsync(string expression)
    {
        // returnByValue asks for the value as JSON instead of a handle to an object in the page.
        // For "1+1" the reply holds result.result.value = 2, hence the two nested "result"
        // lookups.
        var reply = await SendAsync("Runtime.evaluate", new { expression, awaitPromise = true, returnByValue = true });
        var result = reply.GetProperty("result");
        if (result.TryGetProperty("exceptionDetails", out var error))
        {
            throw new InvalidOperationException("Script failed in the page: " + error);
        }

        // An expression that gives undefined has no "value" property; the caller then gets an
        // element of kind Undefined.
        return result.GetProperty("result").TryGetProperty("value", out var value) ? value.Clone() : default;
    }

    /// <summary>
    /// Polls about every 50 ms. A condition that throws in the page ends the wait at once through
    /// EvaluateAsync, so guard against elements that do not exist yet. The limit is checked between
    /// polls and does not interrupt a running one.
    /// </summary>
    public async Task WaitForAsync(string condition, int timeoutMs = 15_000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            // The !! turns any truthy result, such as a found element, into true, the only value
            // accepted here.
            if (await EvaluateAsync($"!!({condition})") is { ValueKind: JsonValueKind.True })
            {
                return;
            }

            await Task.Delay(50);
        }

        throw new TimeoutException($"The page never met: {condition}");
    }

    public async ValueTask DisposeAsync()
    {
        if (_process is null)
        {
            // Started by another program: ask it to close, over the page's connection while that still stands.
            try
            {
                // Sent without waiting for a reply, since the browser may drop the connection as
                // it closes.
                var close = JsonSerializer.SerializeToUtf8Bytes(new { id = Interlocked.Increment(ref _nextId), method = "Browser.close" });
                await _socket.SendAsync(close, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
            }
            catch (WebSocketException)
            {
                // Already gone.
            }

            _socket.Dispose();
            return;
        }

        _socket.Dispose();
        if (!_process.HasExited)
        {
            // Chromium runs helper processes, so the whole tree is killed, and the exit is awaited
            // before the profile they write to is deleted.
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
        Directory.Delete(_profile!, recursive: true);
    }

    /// <summary>
    /// Reads standard error line by line until the port is announced. The end of the stream leads
    /// to the exception below; 20 seconds without the line cancels the read.
    /// </summary>
    private async Task<int> DevToolsPortAsync()
    {
        var process = _process ?? throw new InvalidOperationException("Only a browser this helper started has its own pipes.");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (await process.StandardError.ReadLineAsync(timeout.Token) is { } line)
        {
            var match = DevToolsLine().Match(line);
            if (match.Success)
            {
                // Keep both pipes drained: a browser blocked on a full pipe stops answering.
                _ = process.StandardError.ReadToEndAsync();
                _ = process.StandardOutput.ReadToEndAsync();
                return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidOperationException("chromium exited before it opened its DevTools port.");
    }

    private async Task<JsonElement> SendAsync(string method, object parameters)
    {
        var id = Interlocked.Increment(ref _nextId);
        var message = JsonSerializer.SerializeToUtf8Bytes(new { id, method, @params = parameters });
        await _socket.SendAsync(message, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
        // The browser also sends events, which have no id; those and replies to other ids are
        // discarded here. Two overlapping calls could therefore swallow each other's replies.
        while (true)
        {
            using var reply = JsonDocument.Parse(await ReceiveAsync());
            if (reply.RootElement.TryGetProperty("id", out var replyId) && replyId.GetInt32() == id)
            {
                // Cloned because the document is disposed on return, which would invalidate its
                // elements.
                return reply.RootElement.Clone();
            }
        }
    }

    private async Task<string> ReceiveAsync()
    {
        var buffer = new byte[64 * 1024];
        using var text = new MemoryStream();
        WebSocketReceiveResult received;
        do
        {
            // One message may span several reads: 150,000 bytes need at least three with this
            // 65,536-byte buffer. Only the first Count bytes belong to the current read.
            received = await _socket.ReceiveAsync(buffer, CancellationToken.None);
            text.Write(buffer, 0, received.Count);
        }
        while (!received.EndOfMessage);
        // Decoded only once complete, as a multi-byte character may be split between two reads.
        return Encoding.UTF8.GetString(text.ToArray());
    }

    [GeneratedRegex(@"DevTools listening on ws://127\.0\.0\.1:(\d+)/")]
    private static partial Regex DevToolsLine();
}
