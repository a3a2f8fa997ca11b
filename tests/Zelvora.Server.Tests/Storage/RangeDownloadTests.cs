/*
 * Reads parts of one stored 10,000-byte object, first through HTTP Range headers and then through
 * the store's own offset and length. InitializeAsync uploads the object to a new server for each
 * test case, and the expected bytes are cut from the same static array.
 */
using System.Net;
using System.Net.Http.Headers;
using static Zelvora.Server.Tests.Storage.StorageTestData;

namespace Zelvora.Server.Tests.Storage;

public sealed class RangeDownloadTests : IAsyncLifetime
{
    private const string Name = "cv_video/range.mp4";
    private static readonly byte[] Body = Bytes(10_000);
    private StorageServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await StorageServer.StartAsync();
        using var put = await _server.UploadAsync(Name, Body, await _server.SignInAsync());
        put.EnsureSuccessStatusCode();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _server.DeleteData();
    }

    /// <summary>
    /// Both ends of an HTTP range are inclusive, so 0 to 0 asks for one byte. An open end, or one
    /// past the object, stops at the last byte.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(0L, 99L)]
    [InlineData(4321L, 8765L)]
    [InlineData(9999L, 9999L)]
    [InlineData(9000L, null)]
    [InlineData(9000L, 20000L)]
    public async Task A_range_returns_exactly_those_bytes(long from, long? to)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, StorageServer.ObjectPath(Name) + "?alt=media");
        request.Headers.Range = new RangeHeaderValue(from, to);
        using var response = await _server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // For 9000 to 20000 this gives 9999. The slice below adds one because a C# range excludes
        // its end, so 1,000 bytes are expected.
        var last = Math.Min(to ?? long.MaxValue, Body.Length - 1);
        Assert.Equal(Body[(int)from..(int)(last + 1)], await response.Content.ReadAsByteArrayAsync());
        // Content-Range reports the size of the whole object, not of the part.
        Assert.Equal(Body.Length, response.Content.Headers.ContentRange?.Length);
    }

    [Fact]
    public async Task A_suffix_range_returns_the_tail()
    {
        var request = new HttpRequestMessage(HttpMethod.Get, StorageServer.ObjectPath(Name) + "?alt=media");
        // Without a start, 500 is a count from the end: bytes 9500 to 9999.
        request.Headers.Range = new RangeHeaderValue(null, 500);
        using var response = await _server.Http.SendAsync(request);
        Assert.Equal(Body[^500..], await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_range_past_the_end_is_unsatisfiable()
    {
        var request = new HttpRequestMessage(HttpMethod.Get, StorageServer.ObjectPath(Name) + "?alt=media");
        // The last byte is at 9,999, so this start is the first one with nothing to return.
        request.Headers.Range = new RangeHeaderValue(10_000, 10_500);
        using var response = await _server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
    }

    [Theory]
    [InlineData(0L, null)]
    [InlineData(9990L, 5L)]
    [InlineData(9990L, 500L)]
    [InlineData(12000L, 5L)]
    public async Task The_store_opens_ranges_for_the_server_features(long offset, long? length)
    {
        await using var stream = await _server.Store.OpenReadAsync(StorageServer.Bucket, Name, offset, length);
        // An offset past the end still opens a stream, an empty one; null is the answer for a
        // missing object.
        Assert.NotNull(stream);
        using var copy = new MemoryStream();
        await stream.CopyToAsync(copy);
        var from = (int)Math.Min(offset, Body.Length);
        // The third argument is a length, not an end position: 9990 with 5 gives bytes 9990 to
        // 9994, and with 500 the ten that remain.
        var to = (int)Math.Min(Body.Length, from + (length ?? Body.Length));
        Assert.Equal(Body[from..to], copy.ToArray());
    }
}
