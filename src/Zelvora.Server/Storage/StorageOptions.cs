namespace Zelvora.Server.Storage;

/// <summary>The "Storage" section of the server's settings.</summary>
public sealed class StorageOptions
{
    public const string SectionName = "Storage";

    /// <summary>Where objects live; empty means "storage" under the server's data folder.</summary>
    public string RootFolder { get; set; } = "";

    public long MaxObjectBytes { get; set; } = 500L * 1024 * 1024;

    /// <summary>The bytes each user (and each partner installation) may keep, open uploads included; 0 sets no limit.</summary>
    public long QuotaBytesPerUser { get; set; } = 5L * 1024 * 1024 * 1024;

    /// <summary>Buckets served; the first is the default one that the app's "gs://" address names.</summary>
    public string[] Buckets { get; set; } = ["zelvora"];
}
