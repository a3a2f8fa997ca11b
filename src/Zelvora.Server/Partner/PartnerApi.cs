/*
 * Registers the partner services and maps the endpoint that hands an installation its credential.
 * A caller who presents a known token gets it back; anyone else is issued a new one through
 * GuestCredentials, within a limit per client.
 */
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Storage;

namespace Zelvora.Server.Partner;

/// <summary>The partner edition's one endpoint of its own: the credential each installation uploads its answers with.</summary>
internal static class PartnerApi
{
    public const string TooMany = "Too many new installations from this network. Please try again later.";

    public static IServiceCollection AddPartner(this IServiceCollection services)
    {
        // Scoped like the database context it uses, which is why the singleton
        // GuestStorageAuthorizer opens a scope to reach it.
        services.AddScoped<GuestCredentials>();
        // Storage asks one authorizer, and it must know both kinds of token: this one wraps the accounts' own.
        services.AddSingleton<StorageAuthorizer>();
        // The accounts' authorizer is registered under its own class, so the wrapper can take it
        // as a dependency without asking for the interface it implements itself.
        services.AddSingleton<IStorageAuthorizer, GuestStorageAuthorizer>();
        return services;
    }

    public static IEndpointRouteBuilder MapPartnerApi(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/api/partner/guest_credential", IssueAsync)
            .WithTags("Partner")
            .Produces<GuestCredentialResponse>()
            .DisableAntiforgery();
        return routes;
    }

    private static async Task<IResult> IssueAsync(HttpContext http, GuestCredentials guests, CancellationToken ct)
    {
        // Returning a known token makes the call repeatable: it adds no guest and takes nothing
        // from the client's share.
        if (BearerCheck.BearerToken(http.Request) is { } presented && await guests.GuestIdForAsync(presented, ct) is not null)
        {
            return Reply.Json(new GuestCredentialResponse { result = "true", message = "This installation is known.", data = { token = presented } });
        }

        var token = await guests.IssueAsync(LoginThrottling.ClientKey(http), ct);
        return token is null
            ? Reply.Refuse(TooMany, StatusCodes.Status429TooManyRequests)
            : Reply.Json(new GuestCredentialResponse { result = "true", message = "This installation is ready.", data = { token = token } });
    }
}
