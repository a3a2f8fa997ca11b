using Duende.IdentityModel;
using Duende.IdentityModel.Client;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Browser;
using Zelvora.Platform.Net;

namespace Zelvora.Platform.SignIn;

/// <summary>
/// The native-app sign-in: the authorize page opens in the system browser, the provider sends the browser back to a
/// loopback listener of this process, and the code is exchanged with PKCE, so no client secret lives in the app.
/// </summary>
public sealed class BrowserProviderSignIn(IBrowserOpener opener) : IProviderSignIn
{
    public async Task<ProviderSignInResult> SignInAsync(ProviderSignInRequest request, CancellationToken ct)
    {
        using var redirect = new LoopbackRedirect();
        var browser = new LoopbackBrowser(opener, redirect, request.Timeout);
        var options = new OidcClientOptions
        {
            ClientId = request.ClientId,
            ClientSecret = request.ClientSecret.Length > 0 ? request.ClientSecret : null,
            Scope = request.Scope,
            RedirectUri = redirect.Address,
            Browser = browser,
            IdentityTokenValidator = new SignedIdTokenValidator(),
            LoadProfile = false,
            DisablePushedAuthorization = true,
        };
        if (request.IsOpenIdConnect)
        {
            options.Authority = request.Authority;
        }
        else
        {
            options.Authority = request.AuthorizeEndpoint;
            options.ProviderInformation = new ProviderInformation
            {
                IssuerName = request.Provider,
                AuthorizeEndpoint = request.AuthorizeEndpoint,
                TokenEndpoint = request.TokenEndpoint,
                KeySet = new Duende.IdentityModel.Jwk.JsonWebKeySet(),
            };
        }

        // The ID token must carry this nonce back: it ties the token to this sign-in, and the server takes each once.
        var nonce = request.IsOpenIdConnect ? CryptoRandom.CreateUniqueId(32) : "";
        LoginResult result;
        try
        {
            var extra = new Parameters();
            foreach (var (key, value) in request.AuthorizeParameters) extra.Add(key, value);
            if (nonce.Length > 0) extra.Add("nonce", nonce);
            result = await new OidcClient(options).LoginAsync(new LoginRequest { FrontChannelExtraParameters = extra }, ct);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return ProviderSignInResult.Failure(ProviderSignInOutcome.Cancelled, "cancelled in the app");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or IOException or TaskCanceledException)
        {
            return ProviderSignInResult.Failure(ProviderSignInOutcome.Failed, e.GetType().Name + ": " + e.Message);
        }

        if (browser.Outcome is { } ended) return ProviderSignInResult.Failure(ended, browser.OutcomeText);
        if (result.IsError)
        {
            // A user who declines at the provider comes back with access_denied: that is a cancel, not a fault.
            var declined = result.Error.Contains("access_denied", StringComparison.Ordinal) || result.Error.Contains("cancel", StringComparison.OrdinalIgnoreCase);
            return ProviderSignInResult.Failure(declined ? ProviderSignInOutcome.Cancelled : ProviderSignInOutcome.Failed, result.Error);
        }

        string Claim(string type) => result.User?.FindFirst(type)?.Value ?? "";
        // Read from the token itself: the library drops protocol claims such as the nonce from its user.
        if (nonce.Length > 0 && NonceOf(result.IdentityToken) != nonce)
            return ProviderSignInResult.Failure(ProviderSignInOutcome.Failed, "the ID token does not carry this sign-in's nonce");
        return new ProviderSignInResult
        {
            Outcome = ProviderSignInOutcome.Succeeded,
            IdToken = result.IdentityToken ?? "",
            AccessToken = result.AccessToken ?? "",
            Subject = Claim("sub"),
            Name = Claim("name"),
            Email = Claim("email"),
            Picture = Claim("picture"),
        };
    }

    private static string NonceOf(string? idToken)
    {
        if (string.IsNullOrEmpty(idToken)) return "";
        var token = new Microsoft.IdentityModel.JsonWebTokens.JsonWebToken(idToken);
        return token.TryGetPayloadValue<string>("nonce", out var value) && value is not null ? value : "";
    }

    /// <summary>Opens the start address in the system browser and waits for the loopback redirect, a cancel or the time-out.</summary>
    private sealed class LoopbackBrowser(IBrowserOpener opener, LoopbackRedirect redirect, TimeSpan limit) : IBrowser
    {
        public ProviderSignInOutcome? Outcome { get; private set; }
        public string OutcomeText { get; private set; } = "";

        public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            timeout.CancelAfter(limit);
            opener.Open(options.StartUrl);
            try
            {
                var parameters = await redirect.WaitAsync(timeout.Token);
                return new BrowserResult { ResultType = BrowserResultType.Success, Response = redirect.Address + parameters };
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                (Outcome, OutcomeText) = (ProviderSignInOutcome.TimedOut, "the browser did not come back in time");
                return new BrowserResult { ResultType = BrowserResultType.Timeout, Error = OutcomeText };
            }
            catch (OperationCanceledException)
            {
                (Outcome, OutcomeText) = (ProviderSignInOutcome.Cancelled, "cancelled in the app");
                return new BrowserResult { ResultType = BrowserResultType.UserCancel, Error = OutcomeText };
            }
        }
    }
}
