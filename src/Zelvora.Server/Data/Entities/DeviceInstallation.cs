namespace Zelvora.Server.Data.Entities;

/// <summary>A push registration: the device token currently held by one user's device.</summary>
public sealed class DeviceInstallation
{
    public int Id { get; set; }
    public int UserId { get; set; }
    public string DeviceToken { get; set; } = "";
    public string DeviceType { get; set; } = "";
    public string AppVersion { get; set; } = "";
    public string InstallationId { get; set; } = "";
    public string Timezone { get; set; } = "";
    public long UpdatedAtMs { get; set; }
}
