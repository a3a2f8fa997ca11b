using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Accounts;

/// <summary>
/// PBKDF2-SHA256 with a random salt per password, stored as "pbkdf2-sha256$iterations$salt$hash". The iteration
/// count travels with each hash, so a change of setting affects new hashes and old ones still verify.
/// </summary>
internal sealed class PasswordHasher(ServerSettings settings)
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly Lazy<string> _decoy = new(() => Hash(settings, "decoy password for unknown accounts"));

    public int Iterations => settings.Accounts.PasswordIterations;

    public string Hash(string password) => Hash(settings, password);

    public bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
        {
            return false;
        }

        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Spends the time of one verification, so an unknown address answers no faster than a known one.</summary>
    public void VerifyDecoy(string password) => Verify(password, _decoy.Value);

    public bool NeedsRehash(string stored) =>
        stored.Split('$') is [Scheme, var count, _, _] && count != Iterations.ToString(CultureInfo.InvariantCulture);

    private static string Hash(ServerSettings settings, string password)
    {
        var iterations = settings.Accounts.PasswordIterations;
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Create(CultureInfo.InvariantCulture, $"{Scheme}${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}");
    }
}
