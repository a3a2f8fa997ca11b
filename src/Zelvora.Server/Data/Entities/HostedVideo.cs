namespace Zelvora.Server.Data.Entities;

/// <summary>A video entry of the video-hosting service, created before its bytes arrive through its tus upload.</summary>
public sealed class HostedVideo
{
    public int Id { get; set; }
    public int OperatorTokenId { get; set; }
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public string UploadId { get; set; } = "";
    public long CreatedAtMs { get; set; }
}
