namespace Zelvora.Server.Data.Entities;

/// <summary>A single-use link sent by mail; only its hash is kept.</summary>
public sealed class PasswordResetToken
{
    public int Id { get; set; }
    public int UserId { get; set; }
    public string TokenHash { get; set; } = "";
    public long CreatedAtMs { get; set; }
    public long ExpiresAtMs { get; set; }
    public long? UsedAtMs { get; set; }
}
