/*
 * Plays a short recording in headless Chromium from a server that holds back the last quarter of
 * the file, and checks what let that quarter go. The shared RecordedAnswer supplies the file, used
 * as it is or remuxed by ffmpeg with its index last. The page keeps its results in window.started,
 * window.ended and window.failed; the test polls those, then compares them with the server's
 * request log and release cause. The server must be listening before the browser opens its
 * address.
 */
using System.Diagnostics;
using System.Text.Json;
using Zelvora.Platform.Tests.Recording.Browser;
using Zelvora.Testing;

namespace Zelvora.Platform.Tests.Recording;

/// <summary>A recording opened in a real headless Chromium, as someone following a shared video link would.</summary>
public sealed class BrowserPlaybackTests(RecordedAnswer answer) : IClassFixture<RecordedAnswer>
{
    /// <summary>
    /// The relative addresses answer.mp4 and playing resolve against the page at the server's root,
    /// so they must match the routes TailHoldingServer maps. Only the first playing event is
    /// reported, since a later one finds window.started set.
    /// </summary>
    private const string Page = """
        <!doctype html>
        <meta charset="utf-8">
        <video id="player" src="answer.mp4" muted preload="auto"></video>
        <script>
          const v = document.getElementById('player');
          // Play pressed at once, as a viewer does: autoplay would wait until the browser guesses the download can
          // keep up, which a held-back end never lets it guess.
          v.play().catch(e => { window.failed = 'play refused: ' + e; });
          v.addEventListener('playing', () => {
            if (window.started) return;
            window.started = { readyState: v.readyState, width: v.videoWidth, height: v.videoHeight, duration: v.duration };
            fetch('playing', { method: 'POST' }).catch(e => { window.failed = 'the report of playing was lost: ' + e; });
          });
          v.addEventListener('ended', () => { window.ended = true; });
          v.addEventListener('error', () => { window.failed = 'media error ' + (v.error && v.error.code) + ' ' + (v.error && v.error.message); });
        </script>
        """;

    /// <summary>
    /// The last quarter of the file is held back until the page plays. With the index first the browser starts on
    /// what it has; the same file with the index moved behind the media makes it ask for the end first, which shows
    /// the hold-back would catch a writer that left its index at the end.
    /// </summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_recording_plays_and_starts_before_its_end_arrives_only_with_the_index_first(bool indexFirst)
    {
        var path = indexFirst ? answer.Path : WithIndexAtTheEnd(answer.Path);
        var boxes = MediaProbe.TopLevelBoxes(path).ToList();
        // Checks the premise of both cases, so that a wrongly laid out input fails here and not as
        // a puzzling browser result.
        Assert.Equal(indexFirst, boxes.IndexOf("moov") < boxes.IndexOf("mdat"));

        // Multiplying before dividing keeps the integer result exact to the byte: a 1,001-byte
        // file is held from byte 750.
        await using var server = await TailHoldingServer.StartAsync(path, Page, heldFrom: new FileInfo(path).Length * 3 / 4);
        await using var browser = await HeadlessChromium.StartAsync();
        await browser.OpenAsync(server.PageAddress.ToString());
        try
        {
            // Waiting for window.failed as well ends the wait at once on a media error, instead of
            // after the full minute.
            await browser.WaitForAsync("window.ended || window.failed", timeoutMs: 60_000);
        }
        catch (TimeoutException e)
        {
            var state = await browser.EvaluateAsync("""
                JSON.stringify({ started: window.started, readyState: v.readyState, networkState: v.networkState, paused: v.paused, currentTime: v.currentTime,
                  buffered: Array.from({ length: v.buffered.length }, (_, i) => [v.buffered.start(i), v.buffered.end(i)]) })
                """);
            throw new TimeoutException($"{e.Message}\nThe player: {state}\nThe server, {server.BytesSent} of {server.FileLength} bytes sent:\n{server.Log}", e);
        }

        // JSON.stringify leaves out undefined values, so the failed property exists only if the
        // page set it, and its absence means success.
        using var outcome = JsonDocument.Parse((await browser.EvaluateAsync("JSON.stringify({ started: window.started, failed: window.failed })")).GetString()!);
        Assert.False(outcome.RootElement.TryGetProperty("failed", out var failed), failed.ToString());
        var started = outcome.RootElement.GetProperty("started");
        Assert.True(started.GetProperty("readyState").GetInt32() >= 2, started.ToString());
        Assert.Equal((RecordedAnswer.Width, RecordedAnswer.Height), (started.GetProperty("width").GetInt32(), started.GetProperty("height").GetInt32()));
        // The stamp in Seconds comes from a real-time clock, so the length is compared with half a
        // second of leeway either way.
        Assert.InRange(started.GetProperty("duration").GetDouble(), answer.Seconds - 0.5, answer.Seconds + 0.5);

        Assert.Equal(new MediaRequest("bytes=0-", 206), server.Requests[0]);
        // The server keeps the first cause of release, so a later request into the tail cannot
        // overwrite Playing.
        Assert.True(server.ReleasedBy == (indexFirst ? TailRelease.Playing : TailRelease.TailRequested), server.Log);
    }

    /// <summary>The same streams, copied into a file whose index follows the media.</summary>
    private static string WithIndexAtTheEnd(string path)
    {
        var moved = Path.Combine(TestMedia.TempFolder(), "index-last.mp4");
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        // Stream copy leaves the encoded media untouched, and without the faststart flag ffmpeg's
        // MP4 muxer writes moov after mdat.
        foreach (var a in new[] { "-v", "error", "-y", "-i", path, "-map", "0", "-c", "copy", moved }) start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start)!;
        // Read to the end before waiting: a full error pipe would block ffmpeg, and the wait would
        // never return.
        var errors = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        if (ffmpeg.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not copy the file: " + errors);
        return moved;
    }
}
