/*
 * Turns a Facebook access token into a verified identity with two Graph calls: an inspection made
 * with the app's credentials, then a profile read made with the user's token. The checks run in
 * order and the first failure returns a refusal with its reason. GetJsonAsync reduces failed calls
 * to null, and Text reduces absent values to an empty string, so VerifyAsync handles both as
 * refusals or blanks.
 */
using System.Text.Json;

namespace Zelvora.Server.Identity;

/// <summary>
/// Checks a Facebook access token through the Graph token inspection with our app's own token: valid, issued to our
/// app id, not expired, for the user it names. The user's name and e-mail are then read with the token itself.
/// </summary>
internal sealed class FacebookTokenVerifier(IHttpClientFactory http, TimeProvider time)
{
    public async Task<Verification> VerifyAsync(FacebookSettings app, string accessToken, CancellationToken ct)
    {
        using var client = http.CreateClient(nameof(FacebookTokenVerifier));
        // Without the closing slash, Uri resolution replaces the last path segment: a base ending
        // in "/v1" would lose "v1".
        var graph = new Uri(app.GraphUrl.EndsWith('/') ? app.GraphUrl : app.GraphUrl + "/");
        var inspection = new Uri(graph, "debug_token?input_token=" + Uri.EscapeDataString(accessToken)
            + "&access_token=" + Uri.EscapeDataString(app.AppId + "|" + app.AppSecret));
        using var debug = await GetJsonAsync(client, inspection, ct);
        if (debug is null || !debug.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
        {
            return Verification.Refused("the token inspection gave no answer");
        }

        if (!(data.TryGetProperty("is_valid", out var valid) && valid.ValueKind == JsonValueKind.True))
        {
            return Verification.Refused("the token inspection calls the token invalid");
        }

        if (Text(data, "app_id") != app.AppId)
        {
            return Verification.Refused("the token belongs to another app");
        }

        // An expires_at of 0, or none at all, passes as a token without an expiry. There is no
        // leeway: at 1000, a token expiring at 1000 is refused.
        if (data.TryGetProperty("expires_at", out var expires) && expires.TryGetInt64(out var at)
            && at != 0 && at <= time.GetUtcNow().ToUnixTimeSeconds())
        {
            return Verification.Refused("the token has expired");
        }

        var subject = Text(data, "user_id");
        if (subject.Length == 0)
        {
            return Verification.Refused("the token names no user");
        }

        // The profile must carry the inspected user's id, so the name and e-mail cannot come from
        // a different account.
        using var me = await GetJsonAsync(client, new Uri(graph, "me?fields=id,name,email&access_token=" + Uri.EscapeDataString(accessToken)), ct);
        if (me is null || Text(me.RootElement, "id") != subject)
        {
            return Verification.Refused("the Graph reply does not name the token's user");
        }

        var email = Text(me.RootElement, "email");
        return Verification.Verified(new VerifiedIdentity(SocialProviders.Facebook, subject, email, email.Length > 0 && !app.AddressesUnconfirmed, Text(me.RootElement, "name")));
    }

    private static async Task<JsonDocument?> GetJsonAsync(HttpClient client, Uri address, CancellationToken ct)
    {
        try
        {
            using var reply = await client.GetAsync(address, ct);
            if (!reply.IsSuccessStatusCode)
            {
                return null;
            }

            // The document holds pooled memory, so the caller disposes it.
            return JsonDocument.Parse(await reply.Content.ReadAsStringAsync(ct));
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException && !ct.IsCancellationRequested)
        {
            // The cancellation test covers all three exception types. An HttpClient timeout gives
            // null, while the caller's own cancellation propagates.
            return null;
        }
    }

    /// <summary>
    /// Numbers come back as their raw text, so an id sent as 123 or "123" compares equal.
    /// </summary>
    private static string Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value)
            ? value.ValueKind switch
            {
                JsonValueKind.String => value.GetString() ?? "",
                JsonValueKind.Number => value.GetRawText(),
                _ => "",
            }
            : "";
}
