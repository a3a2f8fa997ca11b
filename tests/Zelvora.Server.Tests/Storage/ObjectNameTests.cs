/*
 * Tries object names against the server over HTTP and against ObjectName.Validate directly. Names
 * that climb out of the storage folder, hold forbidden characters or lie outside the known folders
 * must be refused, and unusual but legal ones must come back unchanged. Each test case runs on its
 * own server, which is stopped before its data folder is deleted.
 */
using System.Net;
using Zelvora.Server.Storage;
using static Zelvora.Server.Tests.Storage.StorageTestData;

namespace Zelvora.Server.Tests.Storage;

public sealed class ObjectNameTests : IAsyncLifetime
{
    private StorageServer _server = null!;

    public async Task InitializeAsync() => _server = await StorageServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _server.DeleteData();
    }

    /// <summary>Hostile names as they travel on the wire, percent-encoded once.</summary>
    public static TheoryData<string> HostileNames => new()
    {
        "..%2Fx",
        "%2Fetc%2Fpasswd",
        "interview_recordings%2F..%2F..%2Fx",
        "interview_recordings%2F%2e%2e%2F%2e%2e%2Fx",
        "%2e%2e%2F%2e%2e%2Fetc%2Fpasswd",
        "cv_video%2Fa%5Cb",
        "cv_video%2F..%5C..%5Cx",
        "cv_thumb%2Fa%00b.png",
        "cv_thumb%2Fa%0Ab.png",
        "interview_recordings%2F" + new string('a', 1100) + ".mp4",
        "cv_video%2F..",
        "cv_video%2F.",
        "cv_video%2F",
        "cv_video%2Fnested%2Fx.mp4",
        "interview_recordings%2F%2Fx.mp4",
        "profile_pictures%2Fx.png",
        "x.mp4",
        "",
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public async Task Hostile_names_are_refused_for_every_upload_kind_and_for_reads(string encodedName)
    {
        var token = await _server.SignInAsync();
        var body = Bytes(100);

        // The name goes into the address as it stands because it is already encoded. Escaping it
        // again would turn %2F into %252F and test a different, harmless name.
        using var media = await _server.Http.SendAsync(_server.Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o?uploadType=media&name={encodedName}", token, new ByteArrayContent(body)));
        await AssertErrorAsync(media, 400);

        // The refusal must come at the start command, before a session exists that could take
        // bytes.
        var start = _server.Request(HttpMethod.Post, $"v0/b/{StorageServer.Bucket}/o?name={encodedName}", token);
        start.Headers.Add("X-Goog-Upload-Protocol", "resumable");
        start.Headers.Add("X-Goog-Upload-Command", "start");
        using var resumable = await _server.Http.SendAsync(start);
        await AssertErrorAsync(resumable, 400);

        // Here the name is part of the path, and the empty one leaves no segment at all, so the
        // check asks for anything but OK instead of one fixed status.
        using var read = await _server.Http.SendAsync(_server.Request(HttpMethod.Get, $"v0/b/{StorageServer.Bucket}/o/{encodedName}?alt=media", token));
        Assert.NotEqual(HttpStatusCode.OK, read.StatusCode);

        // Nothing may have landed anywhere: not beside the storage root, and no object inside it.
        var parent = Path.GetDirectoryName(_server.Root)!;
        // From the storage root, "../x" resolves to this path.
        Assert.False(File.Exists(Path.Combine(parent, "x")));
        Assert.False(File.Exists(Path.Combine(parent, "x.mp4")));
        Assert.DoesNotContain(Directory.EnumerateFiles(_server.Root, "*", SearchOption.AllDirectories), f => !f.Contains("uploads", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last name holds literal percent signs. Decoded once too often, a%2e%2eb.png would become
    /// a..b.png and the name comparison would fail. The name ..png begins with dots but is not a
    /// parent step.
    /// </summary>
    [Theory]
    [InlineData("interview_recordings/2020_Oct_19_18_42_48.mp4")]
    [InlineData("interview_recordings/2020_Oct_19_18_42_48_u17_k3f9.mp4")]
    [InlineData("cv_video/ünïcödé 視頻.mp4")]
    [InlineData("cv_thumb/..png")]
    [InlineData("cv_thumb/a%2e%2eb.png")]
    public async Task Ordinary_names_round_trip(string name)
    {
        var token = await _server.SignInAsync();
        var body = Bytes(300);
        using var put = await _server.UploadAsync(name, body, token, name.StartsWith("cv_thumb/", StringComparison.Ordinal) ? "image/png" : "video/mp4");
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        Assert.Equal(name, (await JsonAsync(put)).GetProperty("name").GetString());

        using var get = await _server.Http.SendAsync(_server.Request(HttpMethod.Get, StorageServer.ObjectPath(name) + "?alt=media", token));
        Assert.Equal(body, await get.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public void Validation_explains_each_refusal()
    {
        // Null means the name is accepted; otherwise the result is the text of the refusal.
        Assert.Null(ObjectName.Validate("cv_video/a.mp4"));
        Assert.Contains("backslash", ObjectName.Validate("cv_video/a\\b"));
        Assert.Contains("control", ObjectName.Validate("cv_video/a\0b"));
        // The limit counts UTF-8 bytes: 600 two-byte letters and the 9-byte prefix make 1,209,
        // although the string has just 609 characters.
        Assert.Contains("1024", ObjectName.Validate("cv_video/" + new string('é', 600)));
        Assert.Contains("interview_recordings/", ObjectName.Validate("/etc/passwd"));
        // A lone high surrogate is not valid Unicode text and has no UTF-8 form.
        Assert.Contains("text", ObjectName.Validate("cv_video/a\ud800b"));
    }
}
