using System.Globalization;
using Microsoft.Net.Http.Headers;
using Zelvora.Server.Api;

namespace Zelvora.Server.Accounts;

/// <summary>
/// The rule of every user-scoped endpoint: the request carries the bearer token of the very user its body names.
/// A wrong or missing token is refused the same way whether or not the named user exists.
/// </summary>
internal sealed class BearerCheck(SessionTokens sessions)
{
    public const string SignInAgain = "Your session has expired. Please sign in again.";
    public const string NotYours = "You can only use your own account.";

    public async Task<(int UserId, Problem? Problem)> RequireAsync(HttpContext http, string userIdText, CancellationToken ct)
    {
        var token = BearerToken(http.Request);
        if (token is null)
        {
            return (0, Problem.Unauthorised(SignInAgain));
        }

        var owner = await sessions.UserIdForAsync(token, ct);
        if (owner is null)
        {
            return (0, Problem.Unauthorised(SignInAgain));
        }

        if (!TryParseId(userIdText, out var named) || named != owner)
        {
            return (0, Problem.Forbidden(NotYours));
        }

        return (owner.Value, null);
    }

    /// <summary>The user behind the request's token, for endpoints whose body names a record instead of a user.</summary>
    public async Task<(int UserId, Problem? Problem)> CallerAsync(HttpContext http, CancellationToken ct)
    {
        var owner = BearerToken(http.Request) is { } token ? await sessions.UserIdForAsync(token, ct) : null;
        return owner is null ? (0, Problem.Unauthorised(SignInAgain)) : (owner.Value, null);
    }

    public static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers[HeaderNames.Authorization].ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var token = header[scheme.Length..].Trim();
        return token.Length == 0 ? null : token;
    }

    /// <summary>Decimal digits only: "+5", " 5" or "5.0" name no user.</summary>
    public static bool TryParseId(string text, out int id) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;
}
