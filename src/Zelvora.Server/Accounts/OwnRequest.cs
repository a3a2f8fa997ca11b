using Zelvora.Server.Api;

namespace Zelvora.Server.Accounts;

/// <summary>A user-scoped request body, read and checked against the caller's token; <see cref="Refusal"/> when either failed.</summary>
internal readonly record struct OwnRequest<T>(T Request, int UserId, Problem? Refusal);

internal static class OwnRequests
{
    /// <summary>Reads the JSON body and requires the bearer token of the user that <paramref name="userIdOf"/> names in it.</summary>
    public static async Task<OwnRequest<T>> ReadOwnAsync<T>(this BearerCheck bearer, HttpContext http, Func<T, string> userIdOf, CancellationToken ct)
        where T : class, new()
    {
        var body = await JsonBody.ReadAsync<T>(http, ct);
        if (body.Problem is { } problem)
        {
            return new(null!, 0, problem);
        }

        var check = await bearer.RequireAsync(http, userIdOf(body.Value!), ct);
        return new(body.Value!, check.UserId, check.Problem);
    }
}
