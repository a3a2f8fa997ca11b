namespace Zelvora.Server.Data.Entities;

public sealed class Interview
{
    public int Id { get; set; }
    public int CategoryId { get; set; }
    public string Name { get; set; } = "";

    /// <summary>"1" when answers may be uploaded.</summary>
    public string EnableRecording { get; set; } = "1";

    /// <summary>Set for a user's own interview; null for the catalogue.</summary>
    public int? OwnerUserId { get; set; }
}
