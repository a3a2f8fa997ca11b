using System.Net;
using System.Net.Http.Headers;

namespace Zelvora.Server.Tests.Fixtures;

/// <summary>Puts objects into the server's cloud storage the way the app's uploader does.</summary>
public static class Uploads
{
    public static async Task<string> UploadAsync(this ApiClient api, SignedInUser user, string folder, byte[] content, string contentType, string? fileName = null)
    {
        fileName ??= $"{DateTime.UtcNow:yyyy_MMM_dd_HH_mm_ss}_{Guid.NewGuid():N}{(contentType == "image/png" ? ".png" : ".mp4")}";
        using var request = new HttpRequestMessage(HttpMethod.Post,
            $"v0/b/zelvora/o?uploadType=media&name={Uri.EscapeDataString(folder + fileName)}")
        {
            Content = new ByteArrayContent(content),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
        using var response = await api.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return fileName;
    }

    /// <summary>A video CV in place: the MP4 and its thumbnail stored and registered, as the video CV scene leaves it.</summary>
    public static async Task<(string Video, string Thumbnail)> GiveVideoCvAsync(this ApiClient api, SignedInUser user, byte[]? video = null)
    {
        var videoName = await api.UploadAsync(user, "cv_video/", video ?? TestMedia.FakeMp4, "video/mp4");
        var thumbName = await api.UploadAsync(user, "cv_thumb/", TestMedia.TinyPng, "image/png");
        var reply = await api.PostAsync<Zelvora.Contracts.Upload_VideoCV_Response>("api/cv/video_cv_firebase",
            new Zelvora.Contracts.Upload_VideoCV_Request { userid = user.Id, cv_file = videoName, cv_cover_img = thumbName }, user.Token);
        Assert.Equal("true", reply.Reply.result);
        return (videoName, thumbName);
    }
}

public static class TestMedia
{
    /// <summary>Bytes that only need to be stored and served back exactly, not played.</summary>
    public static readonly byte[] FakeMp4 = Enumerable.Range(0, 50_000).Select(i => (byte)(i * 7 % 251)).ToArray();

    /// <summary>A 1 × 1 PNG.</summary>
    public static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    public static readonly byte[] TinyPdf = "%PDF-1.4\n1 0 obj<<>>endobj\ntrailer<<>>\n%%EOF\n"u8.ToArray();
}
