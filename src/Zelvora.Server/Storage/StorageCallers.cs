namespace Zelvora.Server.Storage;

/// <summary>Who is calling: the user behind the request's bearer token, if any.</summary>
internal sealed class StorageCallers
{
    public async Task<int?> UserIdAsync(HttpContext context)
    {
        var token = BearerToken(context.Request.Headers.Authorization.ToString());
        if (token is null) return null;
        // From the request's scope: the accounts feature's authorizer may well depend on a per-request database context.
        var authorizer = context.RequestServices.GetService<IStorageAuthorizer>();
        if (authorizer is null) return null;
        return await authorizer.UserIdForBearerAsync(token, context.RequestAborted);
    }

    private static string? BearerToken(string header)
    {
        // The storage SDKs send "Firebase <token>"; the rest of the app sends "Bearer <token>".
        foreach (var scheme in (ReadOnlySpan<string>)["Bearer ", "Firebase "])
        {
            if (header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            {
                var token = header[scheme.Length..].Trim();
                return token.Length > 0 ? token : null;
            }
        }
        return null;
    }
}
