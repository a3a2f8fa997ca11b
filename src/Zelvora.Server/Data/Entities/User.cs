namespace Zelvora.Server.Data.Entities;

public sealed class User
{
    public int Id { get; set; }
    public string Email { get; set; } = "";

    /// <summary>Trimmed and lower-cased; the unique key that makes one account per address.</summary>
    public string NormalizedEmail { get; set; } = "";
    public string Name { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    public long CreatedAtMs { get; set; }
}
