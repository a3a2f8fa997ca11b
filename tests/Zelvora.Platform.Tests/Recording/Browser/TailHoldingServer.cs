using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zelvora.Platform.Tests.Recording.Browser;

/// <summary>What let the held-back end of the file go out.</summary>
internal enum TailRelease
{
    NotYet,

    /// <summary>The page said it was playing.</summary>
    Playing,

    /// <summary>The browser asked for a range that starts inside the held-back end.</summary>
    TailRequested,
}

/// <summary>One request for the video as it arrived: its Range header and the status it was answered with.</summary>
internal sealed record MediaRequest(string? Range, int Status);

/// <summary>
/// A loopback server for one MP4 and a page that plays it. Ranges are honoured, but no byte from
/// <see cref="HeldFrom"/> on leaves before the page reports playing (POST /playing) or the browser asks for a range
/// starting there: so a browser that needs the file's end to start cannot start, and the log says which came first.
/// </summary>
internal sealed partial class TailHoldingServer : IAsyncDisposable
{
    private const string PagePath = "/";
    private const string VideoPath = "/answer.mp4";

    private readonly WebApplication _app;
    private readonly byte[] _file;
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<MediaRequest> _requests = [];
    private readonly List<string> _events = [];
    private readonly object _gate = new();
    private TailRelease _releasedBy;
    private long _bytesSent;

    private TailHoldingServer(WebApplication app, byte[] file, long heldFrom)
    {
        _app = app;
        _file = file;
        HeldFrom = heldFrom;
    }

    public Uri PageAddress { get; private set; } = null!;
    public long HeldFrom { get; }
    public long FileLength => _file.Length;

    public TailRelease ReleasedBy
    {
        get
        {
            lock (_gate) return _releasedBy;
        }
    }

    /// <summary>Bytes of the video handed to the connection so far, over all requests.</summary>
    public long BytesSent => Interlocked.Read(ref _bytesSent);

    public IReadOnlyList<MediaRequest> Requests
    {
        get
        {
            lock (_gate) return _requests.ToArray();
        }
    }

    /// <summary>Requests, the page's report and the release, in the order the server saw them.</summary>
    public string Log
    {
        get
        {
            lock (_gate) return string.Join("\n", _events);
        }
    }

    public static async Task<TailHoldingServer> StartAsync(string videoPath, string page, long heldFrom)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        // Nothing from the environment or an appsettings file may move the address or add middleware.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel().UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new TailHoldingServer(app, await File.ReadAllBytesAsync(videoPath), heldFrom);
        app.MapGet(PagePath, () => Results.Content(page, "text/html; charset=utf-8"));
        app.MapGet(VideoPath, server.ServeVideoAsync);
        app.MapPost("/playing", () =>
        {
            server.Note("the page reports playing");
            server.Release(TailRelease.Playing);
            return Results.NoContent();
        });
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.PageAddress = new Uri(bound.TrimEnd('/') + PagePath);
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        // Unblocks any response still waiting for the end, so the host can stop.
        Release(TailRelease.NotYet);
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task ServeVideoAsync(HttpContext context)
    {
        string? range = context.Request.Headers.Range.Count > 0 ? context.Request.Headers.Range.ToString() : null;
        long first = 0, last = _file.Length - 1;
        int status = StatusCodes.Status200OK;
        if (range != null)
        {
            var match = ByteRange().Match(range);
            if (!match.Success || long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) >= _file.Length)
            {
                Record(range, StatusCodes.Status416RangeNotSatisfiable);
                context.Response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                context.Response.Headers.ContentRange = $"bytes */{_file.Length}";
                return;
            }
            first = long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            if (match.Groups[2].Length > 0) last = Math.Min(last, long.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
            status = StatusCodes.Status206PartialContent;
            context.Response.Headers.ContentRange = $"bytes {first}-{last}/{_file.Length}";
        }
        Record(range, status);
        if (first >= HeldFrom) Release(TailRelease.TailRequested);

        context.Response.StatusCode = status;
        context.Response.ContentType = "video/mp4";
        context.Response.Headers.AcceptRanges = "bytes";
        context.Response.ContentLength = last - first + 1;
        try
        {
            long at = await SendAsync(context, first, Math.Min(last + 1, HeldFrom));
            if (at > last) return;
            // Flushed first: the browser must hold everything before the end while the end is held back.
            await context.Response.Body.FlushAsync(context.RequestAborted);
            await _released.Task.WaitAsync(context.RequestAborted);
            await SendAsync(context, at, last + 1);
        }
        catch (OperationCanceledException)
        {
            // The browser dropped the request; it asks again for what it still needs.
            Note($"the request for {range ?? "the whole file"} was dropped by the browser");
        }
    }

    /// <summary>Writes bytes [from, to) and returns where it stopped.</summary>
    private async Task<long> SendAsync(HttpContext context, long from, long to)
    {
        const int Chunk = 64 * 1024;
        for (long at = from; at < to; at += Chunk)
        {
            int count = (int)Math.Min(Chunk, to - at);
            await context.Response.Body.WriteAsync(_file.AsMemory((int)at, count), context.RequestAborted);
            Interlocked.Add(ref _bytesSent, count);
        }
        return Math.Max(from, to);
    }

    private void Record(string? range, int status)
    {
        lock (_gate)
        {
            _requests.Add(new MediaRequest(range, status));
            _events.Add($"GET {VideoPath} Range: {range ?? "(none)"} -> {status}");
        }
    }

    private void Note(string what)
    {
        lock (_gate) _events.Add(what);
    }

    private void Release(TailRelease by)
    {
        lock (_gate)
        {
            if (_releasedBy == TailRelease.NotYet && by != TailRelease.NotYet)
            {
                _releasedBy = by;
                _events.Add($"the end of the file is released ({by}) after {BytesSent} of {_file.Length} bytes");
            }
        }
        _released.TrySetResult();
    }

    [GeneratedRegex(@"^bytes=(\d+)-(\d*)$")]
    private static partial Regex ByteRange();
}
