using System.Security.Cryptography;

namespace Zelvora.Server.ShortLinks;

/// <summary>Random codes: 12 letters and digits, about 71 bits, so short links cannot be found by trying codes.</summary>
internal static class ShortLinkCodes
{
    public const int Length = 12;
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    public static bool IsWellFormed(string code) => code.Length == Length && code.All(c => Alphabet.Contains(c, StringComparison.Ordinal));
}
