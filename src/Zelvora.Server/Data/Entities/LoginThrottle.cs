namespace Zelvora.Server.Data.Entities;

/// <summary>Failed sign-ins counted per client address or per account, kept in the database so every instance sees them.</summary>
public sealed class LoginThrottle
{
    public string Key { get; set; } = "";
    public int Failures { get; set; }
    public long WindowStartMs { get; set; }
    public long LockedUntilMs { get; set; }
}
