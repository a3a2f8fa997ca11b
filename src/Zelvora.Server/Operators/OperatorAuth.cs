using System.Text;
using Microsoft.Net.Http.Headers;
using Zelvora.Server.Accounts;
using Zelvora.Server.Data;

namespace Zelvora.Server.Operators;

/// <summary>
/// The gate of the operator endpoints and pages: an admin token as <c>Authorization: Bearer</c> (scripts) or as the
/// password of HTTP Basic (a browser asks for it; the user name is not looked at).
/// </summary>
internal static class OperatorAuth
{
    public const string Realm = "Zelvora operator";

    public static string? PresentedToken(HttpRequest request)
    {
        if (BearerCheck.BearerToken(request) is { } bearer) return bearer;
        var header = request.Headers[HeaderNames.Authorization].ToString();
        const string basic = "Basic ";
        if (!header.StartsWith(basic, StringComparison.OrdinalIgnoreCase)) return null;
        try
        {
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(header[basic.Length..].Trim()));
            var colon = pair.IndexOf(':');
            return colon < 0 ? null : pair[(colon + 1)..];
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Route-group filter: refuses with 401 (and a Basic challenge, so a browser offers a sign-in) unless an admin token is presented.</summary>
    public static RouteGroupBuilder RequireOperator(this RouteGroupBuilder group)
    {
        group.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var db = http.RequestServices.GetRequiredService<ZelvoraDb>();
            if (await OperatorTokens.FindAsync(db, OperatorTokens.AdminScope, PresentedToken(http.Request), http.RequestAborted) is null)
            {
                http.Response.Headers.WWWAuthenticate = $"Basic realm=\"{Realm}\", charset=\"UTF-8\"";
                return Results.Text("An operator token is needed.", "text/plain", statusCode: StatusCodes.Status401Unauthorized);
            }

            return await next(context);
        });
        return group;
    }
}
