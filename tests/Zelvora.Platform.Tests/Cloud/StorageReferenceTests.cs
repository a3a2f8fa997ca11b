/*
 * Checks how texts become storage references, with no server running. Parse accepts full gs and
 * http addresses and throws on others, while the client's GetReference also takes a bare path and
 * puts it in the default bucket. ToString gives the gs form, which leaves out the host, so the
 * tests compare Host separately.
 */
using Zelvora.Platform.Cloud;

namespace Zelvora.Platform.Tests.Cloud;

public sealed class StorageReferenceTests
{
    /// <summary>
    /// A gs address is kept as text: "a/../b" is not collapsed, the bucket keeps its capitals, and
    /// the host is null. In an http address the name is percent-decoded, "cv_video%2Fa%20b.mp4"
    /// giving "cv_video/a b.mp4", and the query is dropped.
    /// </summary>
    [Theory]
    [InlineData("gs://zelvora/interview_recordings/2020_Oct_19_18_42_48.mp4", "zelvora", "interview_recordings/2020_Oct_19_18_42_48.mp4", null)]
    [InlineData("gs://zelvora/2020_Oct_19_18_42_48.mp4", "zelvora", "2020_Oct_19_18_42_48.mp4", null)]
    [InlineData("gs://zelvora/", "zelvora", "", null)]
    [InlineData("gs://Zelvora.Example/a/../b", "Zelvora.Example", "a/../b", null)]
    [InlineData("https://files.example.org/v0/b/zelvora/o/cv_video%2Fa%20b.mp4", "zelvora", "cv_video/a b.mp4", "https://files.example.org/")]
    [InlineData("http://127.0.0.1:5000/v0/b/zelvora/o/cv_thumb/x.png?alt=media", "zelvora", "cv_thumb/x.png", "http://127.0.0.1:5000/")]
    public void Addresses_name_bucket_object_and_host(string address, string bucket, string name, string? host)
    {
        var reference = StorageReference.Parse(address);
        Assert.Equal(bucket, reference.Bucket);
        Assert.Equal(name, reference.Name);
        Assert.Equal(host, reference.Host?.ToString());
    }

    /// <summary>
    /// In turn: an empty bucket, no scheme, a foreign scheme, and an http address without the
    /// bucket and object path.
    /// </summary>
    [Theory]
    [InlineData("gs:///x")]
    [InlineData("interview_recordings/x.mp4")]
    [InlineData("ftp://zelvora/x")]
    [InlineData("https://example.org/some/page")]
    public void Other_texts_are_not_storage_addresses(string address) =>
        Assert.Throws<FormatException>(() => StorageReference.Parse(address));

    /// <summary>
    /// A leading slash on a bare path is dropped, and a full address keeps its own bucket.
    /// </summary>
    [Theory]
    [InlineData("interview_recordings/a.mp4", "gs://zelvora/interview_recordings/a.mp4", null)]
    [InlineData("/cv_video/a.mp4", "gs://zelvora/cv_video/a.mp4", null)]
    [InlineData("gs://other/cv_video/a.mp4", "gs://other/cv_video/a.mp4", null)]
    [InlineData("https://files.example.org/v0/b/zelvora/o/cv_thumb%2Fa.png", "gs://zelvora/cv_thumb/a.png", "https://files.example.org/")]
    public void A_location_becomes_a_reference_in_its_own_bucket_or_the_default_one(string location, string expected, string? host)
    {
        // The client's own host does not show up in the references: they carry the host of an http
        // location, or null.
        using var client = new CloudStorageClient(new CloudStorageOptions { Host = new Uri("http://127.0.0.1:1/") });
        var reference = client.GetReference(location);
        Assert.Equal(expected, reference.ToString());
        Assert.Equal(host, reference.Host?.ToString());
    }

    [Fact]
    public void A_folder_reference_takes_a_child() =>
        Assert.Equal("gs://zelvora/cv_video/a.mp4", StorageReference.Parse("gs://zelvora/cv_video/").Child("a.mp4").ToString());
}
