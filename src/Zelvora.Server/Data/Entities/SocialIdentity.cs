namespace Zelvora.Server.Data.Entities;

/// <summary>A provider's account that signs in as one of our users; the provider and its subject id make it unique.</summary>
public sealed class SocialIdentity
{
    public int Id { get; set; }
    public int UserId { get; set; }

    /// <summary>"google", "facebook" or "apple".</summary>
    public string Provider { get; set; } = "";

    /// <summary>The provider's id of the user, as its verified token names it.</summary>
    public string Subject { get; set; } = "";
    public long CreatedAtMs { get; set; }
}
