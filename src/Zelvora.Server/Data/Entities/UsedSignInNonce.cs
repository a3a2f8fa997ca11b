namespace Zelvora.Server.Data.Entities;

/// <summary>
/// A nonce of an ID token that has already signed someone in; kept until the token would have expired, so a token
/// seen once is refused when it comes again.
/// </summary>
public sealed class UsedSignInNonce
{
    public int Id { get; set; }
    public string NonceHash { get; set; } = "";
    public long ExpiresAtMs { get; set; }
}
