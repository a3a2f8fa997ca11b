/*
 * Tests provider sign-in through api/auth/signup, using the test identity provider that the server
 * itself hosts. ProviderTokens.SignInAsync obtains tokens by signing in there, while Forge makes
 * one with chosen claims; Request wraps a token in the app's message and SignInAsync posts it.
 * Type 3 carries a Google ID token and type 2 a Facebook access token. The tests of a class share
 * one database, so they mostly use new addresses, and they tell refusals apart by the messages on
 * SocialSignInEndpoint.
 */
using System.Net;
using System.Security.Cryptography;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.Tokens;
using OpenIddict.Server;
using Zelvora.Contracts;
using Zelvora.Server.Identity;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Identity;

public abstract class SocialSignInTests(ServerFixture fixture)
{
    private ApiClient Api => fixture.Api;
    private EmbeddedServer Server => fixture.Server;

    /// <summary>
    /// New on each call: an address left over from another test could already belong to an account
    /// and change the outcome to AddressTaken.
    /// </summary>
    private static string NewEmail() => $"social-{Guid.NewGuid():N}@example.org";

    /// <summary>
    /// The social id is sent as the password too. Address and name are empty unless a test gives
    /// them, so what the account then holds must have come from the token.
    /// </summary>
    private static SocialLoginRequest Request(string type, string socialId, string token, string email = "", string name = "") =>
        new() { email = email, password = socialId, name = name, type = type, social_id = socialId, provider_token = token };

    private Task<ApiAnswer<SocialLoginResponse>> SignInAsync(SocialLoginRequest request) =>
        Api.PostAsync<SocialLoginResponse>("api/auth/signup", request);

    [SkippableFact]
    public async Task A_verified_Google_sign_in_signs_up_then_signs_in_as_the_same_user_with_the_token_s_own_name_and_address()
    {
        var email = NewEmail();
        var first = await ProviderTokens.SignInAsync(Server, TestIdentityProvider.GoogleClientId, "Amara Okafor", email);
        // The request's address and name are the app's copy; the server takes the token's.
        var signUp = await SignInAsync(Request("3", first.Subject, first.IdToken, "someone.else@example.org", "Not Amara"));
        Assert.Equal("true", signUp.Reply.result);
        Assert.Equal("3", signUp.Reply.data.type);
        Assert.Equal(first.Subject, signUp.Reply.data.social_id);
        Assert.Equal(email, signUp.Reply.data.email);
        Assert.Equal("Amara Okafor", signUp.Reply.data.name);
        // The request sent the subject as its password, and the reply must not echo it.
        Assert.Equal("", signUp.Reply.data.password);

        // An ID token is accepted only once, so signing in again takes a new one; the same
        // identity must lead back to the same account.
        var second = await ProviderTokens.SignInAsync(Server, TestIdentityProvider.GoogleClientId, "Amara Okafor", email);
        var signIn = await SignInAsync(Request("3", second.Subject, second.IdToken));
        Assert.Equal("true", signIn.Reply.result);
        Assert.Equal(signUp.Reply.data.id, signIn.Reply.data.id);

        // Reads the account back with the token just issued, which shows both that the token works
        // and that the name was stored, not merely repeated in the sign-in reply.
        var details = await Api.PostAsync<Refresh_User_Response>("api/auth/refresh_user",
            new Refresh_User_Request { userid = signIn.Reply.data.id }, signIn.Reply.data.token);
        Assert.Equal("true", details.Reply.result);
        Assert.Equal("Amara Okafor", details.Reply.data.name);
    }

    [SkippableFact]
    public async Task A_Facebook_access_token_is_inspected_for_our_app_and_signs_the_user_in()
    {
        var email = NewEmail();
        var tokens = await ProviderTokens.SignInAsync(Server, TestIdentityProvider.FacebookAppId, "Lena Fischer", email);
        // There is no ID token on this path, which is why the request below carries the access
        // token.
        Assert.Equal("", tokens.IdToken);

        var answer = await SignInAsync(Request("2", tokens.Subject, tokens.AccessToken));
        Assert.Equal("true", answer.Reply.result);
        Assert.Equal("2", answer.Reply.data.type);
        Assert.Equal(email, answer.Reply.data.email);
        Assert.Equal("Lena Fischer", answer.Reply.data.name);

        // Signs in at the provider again for a second access token, which must find the account
        // made above instead of making another.
        var again = await ProviderTokens.SignInAsync(Server, TestIdentityProvider.FacebookAppId, "Lena Fischer", email);
        var signIn = await SignInAsync(Request("2", again.Subject, again.AccessToken));
        Assert.Equal(answer.Reply.data.id, signIn.Reply.data.id);
    }

    [SkippableFact]
    public async Task An_address_typed_on_the_test_provider_never_joins_the_account_that_holds_it()
    {
        // Anyone can type anyone's address there; taken as verified it would hand them that person's account.
        var email = NewEmail();
        // The first sign-in with the address creates the account that holds it.
        var owner = await ProviderTokens.SignInAsync(Server, TestIdentityProvider.FacebookAppId, "Lena Fischer", email);
        Assert.Equal("true", (await SignInAsync(Request("2", owner.Subject, owner.AccessToken))).Reply.result);

        // The same address now arrives through the Google client, as a different kind of sign-in.
        var google = await ProviderTokens.SignInAsync(Server, TestIdentityProvider.GoogleClientId, "Lena Fischer", email);
        var byGoogle = await SignInAsync(Request("3", google.Subject, google.IdToken));
        Assert.Equal("false", byGoogle.Reply.result);
        // AddressTaken and not NotVerified: the token itself passes, and only the address it
        // brings stands in the way.
        Assert.Equal(SocialSignInEndpoint.AddressTaken, byGoogle.Reply.message);
    }

    /// <summary>
    /// The switch in the test below has a case for each member except GoogleTokenAsFacebook, which
    /// is its default. A new member needs its own InlineData row and its own case, or it would not
    /// run, or would run as that default.
    /// </summary>
    public enum Forgery { NoToken, Expired, OtherClientId, OtherKey, OtherUsersId, NoNonce, FacebookTokenOfAnotherApp, GoogleTokenAsFacebook, SubjectTooLong }

    [SkippableTheory]
    [InlineData(Forgery.NoToken)]
    [InlineData(Forgery.Expired)]
    [InlineData(Forgery.OtherClientId)]
    [InlineData(Forgery.OtherKey)]
    [InlineData(Forgery.OtherUsersId)]
    [InlineData(Forgery.NoNonce)]
    [InlineData(Forgery.FacebookTokenOfAnotherApp)]
    [InlineData(Forgery.GoogleTokenAsFacebook)]
    [InlineData(Forgery.SubjectTooLong)]
    public async Task A_sign_in_whose_token_cannot_be_verified_is_refused_and_makes_no_account(Forgery forgery)
    {
        var email = NewEmail();
        // The victim gets a real account first, so the forged requests aim at a subject the server
        // already knows and cannot be refused merely because the user is unknown.
        var victim = await ProviderTokens.SignInAsync(Server, TestIdentityProvider.GoogleClientId, "Diego Alvarez", email);
        var victimAccount = await SignInAsync(Request("3", victim.Subject, victim.IdToken));
        Assert.Equal("true", victimAccount.Reply.result);
        var keys = Server.Services.GetRequiredService<IOptionsMonitor<OpenIddictServerOptions>>().CurrentValue.SigningCredentials;
        // The id of the server's own signing key, which the OtherKey case borrows.
        var kid = keys.First().Key.KeyId;

        SocialLoginRequest request;
        switch (forgery)
        {
            case Forgery.NoToken:
                request = Request("3", victim.Subject, "");
                break;
            case Forgery.Expired:
                // Expired five minutes ago, but made for the right client and subject and with a
                // nonce.
                request = Request("3", victim.Subject, ProviderTokens.Forge(Server, TestIdentityProvider.GoogleClientId, victim.Subject, DateTime.UtcNow.AddMinutes(-5), "n-" + Guid.NewGuid()));
                break;
            case Forgery.OtherClientId:
                // A token really issued by the provider, but to the Apple client, while type 3
                // expects one for the Google client.
                var apple = await ProviderTokens.SignInAsync(Server, TestIdentityProvider.AppleClientId, "Diego Alvarez", email);
                request = Request("3", apple.Subject, apple.IdToken);
                break;
            case Forgery.OtherKey:
                // A new RSA key under the server's key id. Looking the key up by id finds a match,
                // so it is the signature that has to give the forgery away.
                var other = new RsaSecurityKey(RSA.Create(2048)) { KeyId = kid };
                request = Request("3", victim.Subject, ProviderTokens.Forge(Server, TestIdentityProvider.GoogleClientId, victim.Subject, DateTime.UtcNow.AddMinutes(5), "n-" + Guid.NewGuid(), other));
                break;
            case Forgery.OtherUsersId:
                // The token is valid for Mallory, but social_id names the victim. Without
                // comparing the two, anyone with an account could sign in as someone else.
                var attacker = await ProviderTokens.SignInAsync(Server, TestIdentityProvider.GoogleClientId, "Mallory", NewEmail());
                request = Request("3", victim.Subject, attacker.IdToken);
                break;
            case Forgery.NoNonce:
                // The same as a good token except that Forge is given no nonce.
                request = Request("3", victim.Subject, ProviderTokens.Forge(Server, TestIdentityProvider.GoogleClientId, victim.Subject, DateTime.UtcNow.AddMinutes(5), nonce: null));
                break;
            case Forgery.SubjectTooLong:
                // The 300-character id is in both the token and the request, so the two agree and
                // only the length is wrong.
                var longId = new string('7', 300);
                request = Request("3", longId, ProviderTokens.Forge(Server, TestIdentityProvider.GoogleClientId, longId, DateTime.UtcNow.AddMinutes(5), "n-" + Guid.NewGuid()));
                break;
            case Forgery.FacebookTokenOfAnotherApp:
                // The access token was issued to the Google client, so inspecting it for the
                // Facebook app must fail.
                request = Request("2", victim.Subject, victim.AccessToken);
                break;
            default:
                // An ID token sent where type 2 expects an access token.
                request = Request("2", victim.Subject, victim.IdToken);
                break;
        }

        var answer = await SignInAsync(request);
        Assert.Equal("false", answer.Reply.result);
        // The message and status are the same for each forgery, so the reply does not tell the
        // sender which check failed.
        Assert.Equal(SocialSignInEndpoint.NotVerified, answer.Reply.message);
        Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
        Assert.Equal("", answer.Reply.data.token);
    }

    [SkippableFact]
    public async Task A_token_made_like_the_refused_ones_but_with_every_claim_right_is_accepted()
    {
        // The forgeries above each change one thing from this token; this shows that one thing is why they fail.
        var subject = "1" + Random.Shared.NextInt64(10_000_000_000, 99_999_999_999);
        // The subject is a 1 and eleven random digits, and the address is new too, so neither
        // should meet an existing account and the result rests on the token alone.
        var token = ProviderTokens.Forge(Server, TestIdentityProvider.GoogleClientId, subject, DateTime.UtcNow.AddMinutes(5), "n-" + Guid.NewGuid(), email: NewEmail());

        var answer = await SignInAsync(Request("3", subject, token));
        Assert.Equal("true", answer.Reply.result);
        Assert.Equal(subject, answer.Reply.data.social_id);
    }

    [SkippableFact]
    public async Task An_ID_token_signs_in_once_even_when_replayed_in_parallel()
    {
        var tokens = await ProviderTokens.SignInAsync(Server, TestIdentityProvider.GoogleClientId, "Amara Okafor", NewEmail());
        // Six requests carry the same token at once. The server has to check and mark it as used
        // in one step; with a gap between the two, several requests could pass the check.
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => SignInAsync(Request("3", tokens.Subject, tokens.IdToken))));

        // Exactly one request wins, though which one is not fixed. The rest must get the ordinary
        // refusal, not a server error from the collision.
        Assert.Single(answers, a => a.Reply.result == "true");
        Assert.All(answers.Where(a => a.Reply.result != "true"), a => Assert.Equal(SocialSignInEndpoint.NotVerified, a.Reply.message));
    }

    [SkippableFact]
    public async Task Parallel_first_sign_ins_of_one_identity_make_one_account()
    {
        var email = NewEmail();
        // Four separate tokens for one identity, so none is refused as already used and the race
        // is over creating the account.
        var tokens = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => ProviderTokens.SignInAsync(Server, TestIdentityProvider.GoogleClientId, "Lena Fischer", email)));
        var answers = await Task.WhenAll(tokens.Select(t => SignInAsync(Request("3", t.Subject, t.IdToken))));

        // A request that loses the race must still succeed by signing in to the account the winner
        // made, so four successes share a single id.
        Assert.All(answers, a => Assert.Equal("true", a.Reply.result));
        Assert.Single(answers.Select(a => a.Reply.data.id).Distinct());
    }

    [SkippableFact]
    public async Task A_provider_address_joins_the_email_account_that_holds_it_only_when_the_provider_has_verified_it()
    {
        var email = NewEmail();
        var signUp = await Api.PostAsync<RegisterResponseClass>("api/auth/signup", new RegisterRequestClass { email = email, password = "pw-123456", name = "Owner" });
        Assert.Equal("true", signUp.Reply.result);

        // The address is sent in upper case and must still be matched to the account, so a change
        // of case cannot get round the check.
        var unverified = ProviderTokens.Forge(Server, TestIdentityProvider.GoogleClientId, "7770001", DateTime.UtcNow.AddMinutes(5),
            "n-" + Guid.NewGuid(), email: email.ToUpperInvariant(), emailVerified: false);
        var refused = await SignInAsync(Request("3", "7770001", unverified));
        Assert.Equal("false", refused.Reply.result);
        Assert.Equal(SocialSignInEndpoint.AddressTaken, refused.Reply.message);

        // As a provider that has verified the address signs it: the subject joins the e-mail account.
        var verified = ProviderTokens.Forge(Server, TestIdentityProvider.GoogleClientId, "7770002", DateTime.UtcNow.AddMinutes(5),
            "n-" + Guid.NewGuid(), email: email, emailVerified: true);
        // A second subject is used, so this result does not depend on the attempt refused above.
        var linked = await SignInAsync(Request("3", "7770002", verified));
        Assert.Equal("true", linked.Reply.result);
        // The id of the password account: the sign-in was joined to it and no new account was
        // made.
        Assert.Equal(signUp.Reply.data.id, linked.Reply.data.id);
    }

    [SkippableFact]
    public async Task The_test_provider_publishes_discovery_keys_and_userinfo()
    {
        var issuer = new Uri(Server.BaseAddress, TestIdentityProvider.Path);
        // This client has no base address, so the addresses read from the discovery document must
        // be absolute to work.
        using var http = new HttpClient();
        using var discovery = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(new Uri(issuer, ".well-known/openid-configuration")));
        // Compared as text, because clients match a token's issuer against this value exactly.
        Assert.Equal(new Uri(Server.BaseAddress, TestIdentityProvider.Issuer).AbsoluteUri, discovery.RootElement.GetProperty("issuer").GetString());
        // The address of the keys is taken from the discovery document, so a wrong entry there
        // fails the test; the userinfo address below is found the same way.
        using var keys = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(discovery.RootElement.GetProperty("jwks_uri").GetString()));
        Assert.NotEmpty(keys.RootElement.GetProperty("keys").EnumerateArray());

        var email = NewEmail();
        var tokens = await ProviderTokens.SignInAsync(Server, TestIdentityProvider.GoogleClientId, "Diego Alvarez", email);
        using var userinfo = new HttpRequestMessage(HttpMethod.Get, discovery.RootElement.GetProperty("userinfo_endpoint").GetString());
        userinfo.Headers.Authorization = new("Bearer", tokens.AccessToken);
        using var reply = await http.SendAsync(userinfo);
        using var user = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // The access token must lead to the same subject that the sign-in reported, along with the
        // address and name given there.
        Assert.Equal(tokens.Subject, user.RootElement.GetProperty("sub").GetString());
        Assert.Equal(email, user.RootElement.GetProperty("email").GetString());
        Assert.Equal("Diego Alvarez", user.RootElement.GetProperty("name").GetString());
    }
}

public sealed class SocialSignInOnSqlite(SqliteServer fixture) : SocialSignInTests(fixture), IClassFixture<SqliteServer>;

/// <summary>
/// Outside CI, these tests are skipped when ZELVORA_TEST_POSTGRES is not set.
/// </summary>
public sealed class SocialSignInOnPostgres(PostgresServer fixture) : SocialSignInTests(fixture), IClassFixture<PostgresServer>;
