namespace Zelvora.Server.Data.Entities;

/// <summary>
/// One installation of the app known to the push channel. The registration token is an address (the app posts it
/// with its user id); the installation secret is what lets the app open the channel, and only its hash is kept.
/// </summary>
public sealed class PushInstallation
{
    public int Id { get; set; }
    public string InstallationId { get; set; } = "";
    public string SecretHash { get; set; } = "";
    public string Token { get; set; } = "";
    public long TokenIssuedAtMs { get; set; }
    public long CreatedAtMs { get; set; }
    public long LastSeenAtMs { get; set; }
}
