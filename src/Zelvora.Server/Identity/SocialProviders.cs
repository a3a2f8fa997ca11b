using Zelvora.Contracts;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Identity;

/// <summary>The provider addresses and ids in force: the configured ones, or the test identity provider's where it stands in.</summary>
internal sealed class SocialProviders(SocialSettings settings, PublicAddress address, TestAppSecret testSecret)
{
    public const string Google = "google";
    public const string Facebook = "facebook";
    public const string Apple = "apple";

    /// <summary>The provider of a sign-in request's <c>type</c>: "2" Facebook, "3" Google, "4" Apple.</summary>
    public static string? ForType(string type) => type switch
    {
        "2" => Facebook,
        "3" => Google,
        "4" => Apple,
        _ => null,
    };

    public bool TestProviderOn => settings.TestIdentityProviderEnabled;

    public string TestIssuer => address.Link(TestIdentityProvider.Issuer);

    public OidcProviderSettings? Oidc(string provider)
    {
        var (configured, testClient) = provider switch
        {
            Google => (settings.Google, TestIdentityProvider.GoogleClientId),
            Apple => (settings.Apple, TestIdentityProvider.AppleClientId),
            _ => (null, ""),
        };
        if (configured is null)
        {
            return null;
        }

        if (configured.ClientId.Length > 0)
        {
            return configured;
        }

        return TestProviderOn ? new OidcProviderSettings { Authority = TestIssuer, ClientId = testClient } : null;
    }

    public FacebookSettings? FacebookApp()
    {
        if (settings.Facebook.AppId.Length > 0)
        {
            return settings.Facebook;
        }

        return TestProviderOn
            ? new FacebookSettings
            {
                GraphUrl = address.Link(TestIdentityProvider.Path + TestIdentityProvider.FacebookPath),
                AppId = TestIdentityProvider.FacebookAppId,
                AppSecret = testSecret.Value,
                AddressesUnconfirmed = true,
            }
            : null;
    }
}

/// <summary>
/// The test Facebook app's secret: made afresh at each start and known only inside this process, where both the
/// test provider and the verifier read it, so no secret is built in.
/// </summary>
internal sealed class TestAppSecret
{
    public string Value { get; } = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24));
}
