namespace Zelvora.Server.Identity;

/// <summary>Who a provider's verified token says the user is.</summary>
internal sealed record VerifiedIdentity(string Provider, string Subject, string Email, bool EmailVerified, string Name);

/// <summary>The outcome of a verification: the identity, or why the token was refused (for the server's log; it never holds the token).</summary>
internal sealed record Verification(VerifiedIdentity? Identity, string Reason)
{
    public static Verification Refused(string reason) => new(null, reason);

    public static Verification Verified(VerifiedIdentity identity) => new(identity, "");
}
