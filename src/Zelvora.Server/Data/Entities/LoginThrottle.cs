namespace Zelvora.Server.Data.Entities;

/// <summary>
/// Attempts counted under one key (an account from one address, an address, sign-ups from an address), kept in the
/// database so that every instance of the server counts together.
/// </summary>
public sealed class LoginThrottle
{
    public string Key { get; set; } = "";

    /// <summary>The normalised address of the account the key guards, so a password reset can lift all its locks.</summary>
    public string? Account { get; set; }

    /// <summary>Attempts taken since <see cref="WindowStartMs"/>, each counted before its password is checked.</summary>
    public int Attempts { get; set; }

    public long WindowStartMs { get; set; }
    public long LockedUntilMs { get; set; }

    /// <summary>How long the next lock lasts; it doubles with every lock, up to the setting's maximum.</summary>
    public long NextLockMs { get; set; }
}
