/*
 * Serves a picture or a web page from a scripted local listener and fetches it with RemotePicture
 * through the engine's HTTP service. InitializeAsync registers that service before each test,
 * because the fetch is given only the engine and the address. Fetch then runs the engine by hand
 * until the coroutine ends, and the tests read either the texture or the problem text.
 */
using System.Collections;
using Zelvora.App.Dashboard;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Engine;
using Zelvora.Engine.Core;
using Zelvora.Platform.Net;
using Zelvora.Platform.Pictures;

namespace Zelvora.App.Tests.Dashboard;

/// <summary>A company logo fetched from another server shows whether that server sends PNG, JPEG or WebP.</summary>
public sealed class RemotePictureTests : IAsyncLifetime
{
    private readonly GameEngine _engine = new();
    private readonly ScriptedListener _listener = new();
    private HttpService _http = null!;

    public Task InitializeAsync()
    {
        _http = new HttpService(_engine.MainThread);
        _engine.Services.Set<IHttpService>(_http);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The client goes first, so nothing is still using the listener when it is closed.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _listener.DisposeAsync();
    }

    [Theory]
    [InlineData("image/png")]
    [InlineData("image/jpeg")]
    [InlineData("image/webp")]
    public void A_logo_in_any_common_format_shows_in_its_colours(string type)
    {
        // A navy logo on a teal half: two flat areas, which even a lossy format keeps close.
        var rgba = new byte[32 * 32 * 4];
        for (int i = 0; i < 32 * 32; i++)
        {
            // Columns 0 to 15 are navy and 16 to 31 teal, each pixel being four bytes in the order
            // red, green, blue, alpha.
            bool left = i % 32 < 16;
            (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = left ? ((byte)20, (byte)33, (byte)61, (byte)255) : ((byte)20, (byte)184, (byte)166, (byte)255);
        }
        _listener.ContentType = type;
        _listener.BodyBytes = type switch
        {
            "image/png" => PictureCodec.EncodePng(32, 32, rgba),
            "image/jpeg" => PictureCodec.EncodeJpeg(32, 32, rgba),
            _ => PictureCodec.EncodeWebp(32, 32, rgba),
        };
        var picture = Fetch(_listener.Address + "logo");

        Assert.Equal("", picture.Problem);
        var shown = picture.Texture!.Snapshot(out int w, out int h);
        Assert.Equal((32, 32), (w, h));
        // Samples one pixel inside each half, away from the edge at column 16 where a lossy format
        // may blend the colours.
        foreach (var (x, expected) in new[] { (4, rgba[0..3]), (28, rgba[(28 * 4)..((28 * 4) + 3)]) })
        {
            // Row 16 is sampled: for x = 4 the offset is (512 + 4) * 4 = 2064. Each channel may
            // differ by 8, so a red of 20 passes from 12 to 28.
            int at = ((16 * 32) + x) * 4;
            for (int c = 0; c < 3; c++) Assert.InRange(shown[at + c], expected[c] - 8, expected[c] + 8);
        }
    }

    [Fact]
    public void A_page_in_place_of_a_logo_shows_nothing_and_says_why()
    {
        _listener.ContentType = "text/html";
        _listener.Body = "<html>moved</html>";
        var picture = Fetch(_listener.Address + "logo");
        Assert.Null(picture.Texture);
        // A reply that is no picture ends in a message and a null texture, not in an exception.
        Assert.Equal("not a picture this app can show", picture.Problem);
    }

    private RemotePicture Fetch(string url)
    {
        var picture = new RemotePicture();
        var owner = _engine.Scenes.Active.CreateRoot("Owner").AddComponent<Owner>();
        var step = owner.StartStep(picture.Fetch(_engine, url));
        // The sleep gives the real network time to answer, and each tick lets the engine carry the
        // coroutine on. The limit of 4000 rounds, at least 20 seconds, turns a missing reply into
        // a failure instead of a hang.
        for (int i = 0; i < 4000 && !step.IsDone; i++)
        {
            Thread.Sleep(5);
            _engine.Tick(1f / 60);
        }
        Assert.True(step.IsDone, "no reply");
        return picture;
    }

    /// <summary>
    /// Empty on purpose: a coroutine needs a Behaviour in the scene to run on.
    /// </summary>
    private sealed class Owner : Behaviour
    {
    }
}
