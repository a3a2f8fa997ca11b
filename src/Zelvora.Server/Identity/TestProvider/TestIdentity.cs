using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Zelvora.Server.Identity.TestProvider;

/// <summary>A person the test identity provider can sign in as: picked from the list or typed on its page.</summary>
internal sealed record TestIdentity(string Subject, string Name, string Email)
{
    public static readonly TestIdentity[] Presets =
    [
        For("Amara Okafor", "amara.okafor@example.org"),
        For("Lena Fischer", "lena.fischer@example.org"),
        For("Diego Alvarez", "diego.alvarez@example.org"),
    ];

    /// <summary>
    /// The same address always gives the same subject, so a typed identity signs in as the same user next time. The
    /// subject is all digits, as Facebook's user ids are.
    /// </summary>
    public static TestIdentity For(string name, string email)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(email.Trim().ToLowerInvariant()));
        var number = new BigInteger(digest.AsSpan(0, 8), isUnsigned: true);
        var subject = (number % BigInteger.Pow(10, 17)).ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(17, '0');
        return new TestIdentity("1" + subject, name.Trim(), email.Trim());
    }
}
