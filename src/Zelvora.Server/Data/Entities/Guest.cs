namespace Zelvora.Server.Data.Entities;

/// <summary>
/// One installation of the partner edition, which has no account: its bearer credential (only the hash is kept)
/// and the client address it was issued to, by which issuing is limited.
/// </summary>
public sealed class Guest
{
    public int Id { get; set; }
    public string TokenHash { get; set; } = "";
    public string IssuedTo { get; set; } = "";
    public long CreatedAtMs { get; set; }
}
