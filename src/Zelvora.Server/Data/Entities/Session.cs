namespace Zelvora.Server.Data.Entities;

/// <summary>A bearer token issued at sign-in; only its hash is kept.</summary>
public sealed class Session
{
    public int Id { get; set; }
    public int UserId { get; set; }
    public string TokenHash { get; set; } = "";
    public long CreatedAtMs { get; set; }
    public long ExpiresAtMs { get; set; }
}
