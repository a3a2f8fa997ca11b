using System.Security.Cryptography;

namespace Zelvora.Server.Accounts;

/// <summary>Random tokens handed out once; the database keeps only their SHA-256, so a leaked table grants nothing.</summary>
internal static class SecretTokens
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
