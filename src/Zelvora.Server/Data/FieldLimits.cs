namespace Zelvora.Server.Data;

/// <summary>Column sizes; the endpoints refuse longer values with a message instead of letting the database fail.</summary>
public static class FieldLimits
{
    public const int Email = 254;
    public const int Name = 100;
    public const int Password = 1024;
    public const int ShortText = 200;
    public const int LongText = 4000;
    public const int ObjectName = 200;
    public const int Slug = 40;
    public const int DeviceToken = 4096;
    public const int TokenHash = 64;

    /// <summary>A kind, an account's address and a client's address (IPv6 with a zone at most).</summary>
    public const int ThrottleKey = Email + 80;
    public const int PushToken = 64;
    public const int CrashText = 64_000;
    public const int TusId = 32;
    public const int ShortLinkCode = 16;
}
