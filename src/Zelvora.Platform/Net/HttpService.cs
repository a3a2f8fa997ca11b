using System.Net;
using Zelvora.Engine.Core;

namespace Zelvora.Platform.Net;

/// <summary>
/// <see cref="IHttpService"/> over one shared <see cref="HttpClient"/>. Replies are handed to the main thread through
/// the engine's queue, so an exchange completes between frames like every other callback.
/// </summary>
public sealed class HttpService : IHttpService, IDisposable
{
    private readonly HttpClient _client;
    private readonly MainThreadQueue _mainThread;
    private readonly Task? _sendAfter;
    private int _inFlight;

    /// <param name="sendAfter">
    /// Requests wait for it before they are sent and before their time limit starts: an embedded server still making
    /// its database is not one that cannot be reached.
    /// </param>
    public HttpService(MainThreadQueue mainThread, HttpMessageHandler? handler = null, Task? sendAfter = null)
    {
        _mainThread = mainThread;
        _sendAfter = sendAfter;
        _client = new HttpClient(handler ?? new SocketsHttpHandler
        {
            ConnectTimeout = TransportLimits.Connect,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            // Each request carries its own limit; the client-wide one would cut the longest of them.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>Requests whose reply has not yet been queued for the main thread; tests wait on it before advancing.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public HttpExchange Send(HttpCall call)
    {
        var exchange = new HttpExchange(call);
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            HttpReply reply;
            try
            {
                // A failed start is not waited on again: the request goes and meets the server's own refusal.
                if (_sendAfter is { IsCompleted: false } gate) await Task.WhenAny(gate).WaitAsync(exchange.Token).ConfigureAwait(false);
                reply = await Transfer(call, exchange.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (exchange.Token.IsCancellationRequested)
            {
                reply = HttpReply.Cancelled;
            }
            catch (Exception e)
            {
                // Whatever went wrong, the exchange must complete, or its step would wait for ever.
                reply = new HttpReply(0, [], e.Message);
            }
            _mainThread.Post(() => exchange.Complete(reply), "HttpReply");
            Interlocked.Decrement(ref _inFlight);
        });
        return exchange;
    }

    private async Task<HttpReply> Transfer(HttpCall call, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(call.Timeout ?? TransportLimits.Read);
        try
        {
            if (LocalFile.TryPath(call, out var path)) return await LocalFile.Read(path, limit.Token).ConfigureAwait(false);
            using var request = BuildRequest(call);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            string? error = status >= 400 ? $"HTTP/{response.Version} {status} {response.ReasonPhrase}" : null;
            return new HttpReply(status, body, error);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return HttpReply.Cancelled;
        }
        catch (OperationCanceledException)
        {
            return new HttpReply(0, [], "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return new HttpReply(0, [], e.HttpRequestError == HttpRequestError.ConnectionError ? "Cannot connect to destination host" : e.Message);
        }
    }

    private static HttpRequestMessage BuildRequest(HttpCall call)
    {
        var request = new HttpRequestMessage(new HttpMethod(call.Method), call.Url);
        HttpContent? content = call.Form?.ToContent() ?? (call.Body != null ? new ByteArrayContent(call.Body) : null);
        // A bodiless POST may still name its content type; it then goes out with an empty body.
        if (content == null && call.Headers.Any(h => h.Key.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))) content = new ByteArrayContent([]);
        request.Content = content;
        foreach (var (name, value) in call.Headers)
        {
            if (content != null && name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                // A form's own Content-Type carries the multipart boundary; a caller's header must not replace it.
                if (call.Form != null && name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) continue;
                content.Headers.Remove(name);
                content.Headers.TryAddWithoutValidation(name, value);
                continue;
            }
            request.Headers.TryAddWithoutValidation(name, value);
        }
        return request;
    }

    public void Dispose() => _client.Dispose();
}
