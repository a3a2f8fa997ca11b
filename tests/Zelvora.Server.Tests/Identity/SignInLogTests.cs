/*
 * Signs in with Google and Facebook tokens on a server that logs at debug level, then searches the
 * captured lines for a piece of each token. VerboseSqliteServer attaches its log in Configure,
 * which the base fixture calls before it starts the server. The test collects the secrets as it
 * goes and reads the log only after both sign-ins and their replays.
 */
using Microsoft.Extensions.Logging;
using Zelvora.Contracts;
using Zelvora.Server.Tests.Fixtures;

namespace Zelvora.Server.Tests.Identity;

/// <summary>A server that logs everything down to debug, and keeps the lines for the test.</summary>
public sealed class VerboseSqliteServer : SqliteServer
{
    public CapturedLog Log { get; } = new();

    protected override void Configure(EmbeddedServerOptions options)
    {
        options.MinimumLogLevel = LogLevel.Debug;
        options.ExtraLogger = Log;
    }
}

public sealed class SignInLogTests(VerboseSqliteServer fixture) : IClassFixture<VerboseSqliteServer>
{
    [SkippableFact]
    public async Task No_code_or_token_of_a_provider_sign_in_reaches_the_server_s_log()
    {
        var server = fixture.Server;
        var secrets = new List<string>();
        async Task SignInAsync(string clientId, string type, bool facebook)
        {
            var tokens = await ProviderTokens.SignInAsync(server, clientId, "Amara Okafor", $"log-{Guid.NewGuid():N}@example.org");
            // Empty values are left out, because every line contains the empty string and the
            // search below would then fail.
            secrets.AddRange(new[] { tokens.IdToken, tokens.AccessToken, tokens.Code }.Where(t => t.Length > 0));
            // Facebook sign-ins are checked by access token and Google ones by ID token; both
            // travel in provider_token.
            var token = facebook ? tokens.AccessToken : tokens.IdToken;
            var accepted = await fixture.Api.PostAsync<SocialLoginResponse>("api/auth/signup",
                new SocialLoginRequest { type = type, social_id = tokens.Subject, password = tokens.Subject, provider_token = token });
            Assert.Equal("true", accepted.Reply.result);
            secrets.Add(accepted.Reply.data.token);
            // The same token again is refused, and the refusal is logged too.
            var replayed = await fixture.Api.PostAsync<SocialLoginResponse>("api/auth/signup",
                new SocialLoginRequest { type = facebook ? "3" : type, social_id = tokens.Subject, provider_token = token });
            Assert.Equal("false", replayed.Reply.result);
        }

        await SignInAsync(TestIdentityProvider.GoogleClientId, "3", facebook: false);
        await SignInAsync(TestIdentityProvider.FacebookAppId, "2", facebook: true);

        var lines = fixture.Log.Lines;
        // Proves that the log captured the sign-ins; with an empty log the searches below would
        // pass without showing anything.
        Assert.Contains(lines, l => l.Contains("sign-in was refused", StringComparison.Ordinal));
        // A 90-character token is searched for by 24 characters from index 30, a 30-character one
        // by 10 from index 10.
        foreach (var secret in secrets)
        {
            // Any stretch of a token would do to find it again; the middle third of each is looked for.
            var part = secret.Substring(secret.Length / 3, Math.Min(24, secret.Length / 3));
            Assert.DoesNotContain(lines, l => l.Contains(part, StringComparison.Ordinal));
        }

        // JWTs normally begin with eyJ, the encoded start of their JSON header, so this also
        // catches tokens the test did not collect.
        Assert.DoesNotContain(lines, l => l.Contains("eyJ", StringComparison.Ordinal));
    }
}
