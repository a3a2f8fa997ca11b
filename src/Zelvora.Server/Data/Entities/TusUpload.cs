namespace Zelvora.Server.Data.Entities;

/// <summary>A resumable upload: its declared length and the bytes durably received so far.</summary>
public sealed class TusUpload
{
    /// <summary>The unguessable id in the upload's address; holding the address is what allows the upload.</summary>
    public string Id { get; set; } = "";
    public long Length { get; set; }
    public long Offset { get; set; }
    public string Metadata { get; set; } = "";
    public long CreatedAtMs { get; set; }
    public long? CompletedAtMs { get; set; }
}
