using System.Net;
using System.Text;
using Microsoft.AspNetCore;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using OpenIddict.Abstractions;
using OpenIddict.Server;
using OpenIddict.Server.AspNetCore;
using Zelvora.Contracts;

namespace Zelvora.Server.Identity.TestProvider;

/// <summary>
/// The test provider's own pages and the Graph stand-ins. OpenIddict has already validated an authorize request
/// before it reaches <see cref="HandleAsync"/>; everything else it did not answer ends here too.
/// </summary>
internal static class TestProviderPages
{
    /// <summary>
    /// Both fields travel in the same form as the OAuth parameters, so neither name may equal one
    /// of those, such as "state" or "scope".
    /// </summary>
    public const string NameField = "test_identity_name";
    public const string EmailField = "test_identity_email";

    /// <summary>
    /// Map has moved the prefix into PathBase, so Path holds only the rest: "/authorize" becomes
    /// "authorize" and matches the constants, which have no leading slash. An unlisted path gets an
    /// empty 404.
    /// </summary>
    public static Task HandleAsync(HttpContext http)
    {
        var path = http.Request.Path.Value?.TrimStart('/') ?? "";
        return path switch
        {
            TestIdentityProviderServer.AuthorizePath or TestIdentityProviderServer.FacebookDialogPath => AuthorizeAsync(http),
            TestIdentityProviderServer.FacebookMePath => MeAsync(http),
            TestIdentityProviderServer.FacebookInspectionPath => InspectAsync(http),
            "style.css" => StyleAsync(http),
            _ => NotFoundAsync(http),
        };
    }

    /// <summary>
    /// Serves both steps of the sign-in: a GET shows the page, and a form post either completes the
    /// sign-in or shows the page again with an error. Without an OpenIddict request attached to the
    /// context there is no client or redirect to work with, so the answer is 404.
    /// </summary>
    private static async Task AuthorizeAsync(HttpContext http)
    {
        var request = http.GetOpenIddictServerRequest();
        if (request is null)
        {
            await NotFoundAsync(http);
            return;
        }

        if (HttpMethods.IsPost(http.Request.Method) && http.Request.HasFormContentType)
        {
            var form = await http.Request.ReadFormAsync(http.RequestAborted);
            var name = form[NameField].ToString().Trim();
            var email = form[EmailField].ToString().Trim();
            // The server repeats the page's limits because a post need not come from that page.
            // Both values are trimmed first, so a name of spaces only has length 0 and is refused.
            if (name.Length is > 0 and <= 100 && Accounts.EmailRule.IsValid(email))
            {
                // Principal also records an Apple subject as seen and leaves out name and email
                // from its second call on, so call it only for an accepted form and once per
                // sign-in.
                var principal = TestIdentityProviderServer.Principal(TestIdentity.For(name, email), request);
                await http.SignInAsync(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme, principal);
                return;
            }

            await PageAsync(http, request, "Please give a name and a valid email address.");
            return;
        }

        await PageAsync(http, request, "");
    }

    /// <summary>
    /// Builds the page for a first visit (empty error, status 200) and for a refused form (error
    /// shown, status 400). The client id only picks the provider name in the text, with Google as
    /// the fallback. The request's parameters are written into each form as hidden inputs, because
    /// the post must again be a complete authorize request for OpenIddict to accept.
    /// </summary>
    private static Task PageAsync(HttpContext http, OpenIddictRequest request, string error)
    {
        var facebook = request.ClientId == TestIdentityProvider.FacebookAppId;
        var provider = facebook ? "Facebook" : request.ClientId == TestIdentityProvider.AppleClientId ? "Apple" : "Google";
        var hidden = new StringBuilder();
        foreach (var (key, value) in request.GetParameters())
        {
            // After a refused post the parameters include the submitted name and email. Copied
            // along, they would sit beside the form's own inputs of the same name, and reading the
            // field would join both values with a comma.
            if (key is NameField or EmailField)
            {
                continue;
            }

            hidden.Append("<input type=\"hidden\" name=\"").Append(Encode(key)).Append("\" value=\"").Append(Encode(value.ToString() ?? "")).Append("\">");
        }

        var body = new StringBuilder()
            .Append("<h1>Sign in to Zelvora</h1>")
            .Append("<p class=\"muted\">This is the Zelvora test identity provider, standing in for ").Append(Encode(provider))
            .Append(". Choose who to sign in as; no real account is used.</p>");
        if (error.Length > 0)
        {
            body.Append("<p class=\"error\" id=\"error\">").Append(Encode(error)).Append("</p>");
        }

        foreach (var identity in TestIdentity.Presets)
        {
            body.Append("<form method=\"post\" class=\"identity\">").Append(hidden)
                .Append("<input type=\"hidden\" name=\"").Append(NameField).Append("\" value=\"").Append(Encode(identity.Name)).Append("\">")
                .Append("<input type=\"hidden\" name=\"").Append(EmailField).Append("\" value=\"").Append(Encode(identity.Email)).Append("\">")
                .Append("<button type=\"submit\" data-email=\"").Append(Encode(identity.Email)).Append("\"><strong>").Append(Encode(identity.Name))
                .Append("</strong><span>").Append(Encode(identity.Email)).Append("</span></button></form>");
        }

        body.Append("<form method=\"post\" id=\"typed\"><h2>Someone else</h2>").Append(hidden)
            .Append("<label for=\"name\">Name</label><input id=\"name\" name=\"").Append(NameField).Append("\" type=\"text\" maxlength=\"100\" required>")
            .Append("<label for=\"email\">Email</label><input id=\"email\" name=\"").Append(EmailField).Append("\" type=\"email\" maxlength=\"254\" required>")
            .Append("<button type=\"submit\" id=\"continue\">Continue</button></form>");

        var html = "<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">"
            + "<title>Sign in · Zelvora test identity provider</title><link rel=\"stylesheet\" href=\"style.css\"></head><body>"
            + "<header>Zelvora · test identity provider</header><main><div class=\"card\">" + body + "</div></main></body></html>";
        var headers = http.Response.Headers;
        // The chosen identity's form ends in a redirect to the app's loopback listener, on a port of its own.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; form-action 'self' http://127.0.0.1:* http://localhost:* http://[::1]:*; base-uri 'none'; frame-ancestors 'none'";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = "no-store";
        http.Response.StatusCode = error.Length > 0 ? StatusCodes.Status400BadRequest : StatusCodes.Status200OK;
        http.Response.ContentType = "text/html; charset=utf-8";
        return http.Response.WriteAsync(html);
    }

    /// <summary>
    /// Stands in for Graph "me". The token is read from the query string alone, and an expired one
    /// is refused here, unlike in InspectAsync. A claim the token lacks is returned as an empty
    /// string, not left out.
    /// </summary>
    private static async Task MeAsync(HttpContext http)
    {
        var token = await ReadAccessTokenAsync(http, http.Request.Query["access_token"].ToString());
        if (token is null)
        {
            await GraphErrorAsync(http, "Invalid OAuth access token.");
            return;
        }

        var fields = http.Request.Query["fields"].ToString();
        var wanted = fields.Length == 0 ? ["id", "name"] : fields.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var name = Claim(token, OpenIddictConstants.Claims.Name);
        // Splits at the first space: "Ana Maria Silva" gives "Ana" and "Maria Silva", while "Ana"
        // alone gives an empty last name.
        var space = name.IndexOf(' ', StringComparison.Ordinal);
        var values = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["id"] = token.Subject,
            ["name"] = name,
            ["first_name"] = space < 0 ? name : name[..space],
            ["last_name"] = space < 0 ? "" : name[(space + 1)..],
            ["email"] = Claim(token, OpenIddictConstants.Claims.Email),
        };
        // Unknown field names are dropped without an error, and the id is added even when not
        // asked for: "email,picture" returns email and id.
        var reply = wanted.Where(values.ContainsKey).ToDictionary(f => f, f => values[f]);
        reply["id"] = token.Subject;
        await http.Response.WriteAsJsonAsync(reply);
    }

    /// <summary>
    /// Stands in for Graph token inspection. The caller proves itself with the app token
    /// "id|secret", whose secret comes from the same singleton SocialProviders puts into the test
    /// app's settings, so both sides agree until the process restarts. A wrong app token gets
    /// status 400; a bad input token gets status 200 with is_valid false, so callers must read the
    /// body.
    /// </summary>
    private static async Task InspectAsync(HttpContext http)
    {
        var secret = http.RequestServices.GetRequiredService<TestAppSecret>().Value;
        var appToken = http.Request.Query["access_token"].ToString();
        if (!string.Equals(appToken, TestIdentityProvider.FacebookAppId + "|" + secret, StringComparison.Ordinal))
        {
            await GraphErrorAsync(http, "Invalid app access token.");
            return;
        }

        // Lifetime is left unchecked so that an expired but otherwise genuine token is still
        // described in full. Inspected 61 minutes after a one-hour token was issued, it yields its
        // app and user, an expires_at one minute past, and is_valid false.
        var token = await ReadAccessTokenAsync(http, http.Request.Query["input_token"].ToString(), requireLifetime: false);
        if (token is null)
        {
            await http.Response.WriteAsJsonAsync(new { data = new { is_valid = false, error = new { code = 190, message = "Invalid OAuth access token." } } });
            return;
        }

        var expires = new DateTimeOffset(token.ValidTo, TimeSpan.Zero).ToUnixTimeSeconds();
        var now = http.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow().ToUnixTimeSeconds();
        await http.Response.WriteAsJsonAsync(new
        {
            data = new
            {
                app_id = ClientOf(token),
                type = "USER",
                application = "Zelvora (test)",
                expires_at = expires,
                is_valid = expires > now,
                scopes = Claim(token, "scope").Split(' ', StringSplitOptions.RemoveEmptyEntries),
                user_id = token.Subject,
            },
        });
    }

    /// <summary>An access token this provider issued, checked against its own signing keys; null for anything else.</summary>
    private static async Task<JsonWebToken?> ReadAccessTokenAsync(HttpContext http, string text, bool requireLifetime = true)
    {
        var options = http.RequestServices.GetRequiredService<IOptionsMonitor<OpenIddictServerOptions>>().CurrentValue;
        var handler = new JsonWebTokenHandler { MapInboundClaims = false };
        if (text.Length == 0 || !handler.CanReadToken(text))
        {
            return null;
        }

        var result = await handler.ValidateTokenAsync(text, new TokenValidationParameters
        {
            ValidIssuer = Issuer(http),
            ValidateAudience = false,
            ValidateLifetime = requireLifetime,
            IssuerSigningKeys = options.SigningCredentials.Select(c => c.Key),
            ValidTypes = [OpenIddictConstants.JsonWebTokenTypes.AccessToken],
        });
        return result.IsValid ? (JsonWebToken)result.SecurityToken : null;
    }

    // As OpenIddict sets it when no issuer is configured: the address the request came to, with the provider's path.
    private static string Issuer(HttpContext http) => $"{http.Request.Scheme}://{http.Request.Host}{http.Request.PathBase}";

    /// <summary>
    /// Prefers the client_id claim and falls back to the authorized party; with neither present the
    /// result is empty.
    /// </summary>
    private static string ClientOf(JsonWebToken token) =>
        Claim(token, OpenIddictConstants.Claims.ClientId) is { Length: > 0 } client ? client : Claim(token, OpenIddictConstants.Claims.AuthorizedParty);

    /// <summary>
    /// Turns a missing claim into an empty string, which lets callers split or search the result
    /// without null checks.
    /// </summary>
    private static string Claim(JsonWebToken token, string name) =>
        token.TryGetPayloadValue<string>(name, out var value) && value is not null ? value : "";

    /// <summary>
    /// Every Graph failure sent through here has status 400 and code 190; only the message differs.
    /// </summary>
    private static Task GraphErrorAsync(HttpContext http, string message)
    {
        http.Response.StatusCode = StatusCodes.Status400BadRequest;
        return http.Response.WriteAsJsonAsync(new { error = new { message, type = "OAuthException", code = 190 } });
    }

    /// <summary>
    /// The shared stylesheet comes first, so the rules in Style win where specificity is equal.
    /// Style also uses the variables --navy, --slate and --teal without defining them, so it relies
    /// on the shared sheet for their values.
    /// </summary>
    private static Task StyleAsync(HttpContext http)
    {
        http.Response.ContentType = "text/css; charset=utf-8";
        return http.Response.WriteAsync(Pages.HtmlPage.Stylesheet + Style);
    }

    private static Task NotFoundAsync(HttpContext http)
    {
        http.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Request parameters and typed text are echoed into the page, so pass each through here before
    /// appending. It escapes double quotes too, which the attribute values in PageAsync depend on.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);

    private const string Style = """
        form.identity button { display: flex; flex-direction: column; align-items: flex-start; gap: 4px; margin-top: 12px; background: white; color: var(--navy); border: 1px solid #CBD5E1; text-align: left; }
        form.identity button span { color: var(--slate); font-size: 15px; }
        h2 { font-size: 20px; margin: 32px 0 0; }
        input[type=text], input[type=email] { width: 100%; padding: 12px; font-size: 16px; border: 1px solid var(--slate); border-radius: 8px; }
        input[type=text]:focus, input[type=email]:focus { outline: 3px solid var(--teal); border-color: var(--teal); }
        """;
}
