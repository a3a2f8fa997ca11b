namespace Zelvora.Server.Data.Entities;

/// <summary>A message for one installation, kept until the app acknowledges it so that an offline app gets it later.</summary>
public sealed class PushMessage
{
    public long Id { get; set; }
    public int PushInstallationId { get; set; }
    public string Title { get; set; } = "";
    public string Body { get; set; } = "";
    public string Link { get; set; } = "";
    public string ChannelId { get; set; } = "";
    public string From { get; set; } = "";

    /// <summary>The message's data pairs as a JSON object.</summary>
    public string DataJson { get; set; } = "{}";
    public long CreatedAtMs { get; set; }
    public long? DeliveredAtMs { get; set; }
}
