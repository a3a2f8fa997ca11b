/*
 * Registers the account endpoints as POST routes and declares their JSON body and reply types as
 * endpoint metadata. MapAccountsApi sends the routes under /api/auth to handlers in other classes.
 * The Apple route alone is handled here, by AppleUser, which answers with a refusal whatever the
 * body holds.
 */
using Zelvora.Contracts;

namespace Zelvora.Server.Accounts;

/// <summary>Sign-up, sign-in, password reset and change, and the signed-in user's details.</summary>
internal static class AccountsApi
{
    /// <summary>
    /// The answer to a request whose body reads without a problem; a bad body gets its own message
    /// instead.
    /// </summary>
    public const string AppleDetailsNotShared = "Apple account details are not shared by this server. Please sign in with Apple again.";

    public static IEndpointRouteBuilder MapAccountsApi(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/api/auth").WithTags("Accounts");
        group.MapPost("/signup", SignUpEndpoint.Handle)
            .Accepts<RegisterRequestClass>("application/json")
            .Produces<RegisterResponseClass>();
        group.MapPost("/login", LoginEndpoint.Handle)
            .Accepts<LoginRequestClass>("application/json")
            .Produces<LoginResponseClass>();
        group.MapPost("/forgotpassword", PasswordEndpoints.Forgot)
            .Accepts<ForgotPasswordRequest>("application/json")
            .Produces<ForgotPasswordResponse>();
        group.MapPost("/changepassword", PasswordEndpoints.Change)
            .Accepts<ResetPasswordRequest>("application/json")
            .Produces<ResetPasswordResponse>();
        group.MapPost("/logout", SignOutEndpoint.Handle)
            .Produces<SignOutResponse>();
        group.MapPost("/refresh_user", RefreshUserEndpoint.Handle)
            .Accepts<Refresh_User_Request>("application/json")
            .Produces<Refresh_User_Response>();
        // Mapped on routes rather than the group, so its path stays outside /api/auth and it has
        // to set the Accounts tag itself.
        routes.MapPost("/api/apple_user", AppleUser)
            .WithTags("Accounts")
            .Accepts<AppleUserInfo_Request>("application/json")
            .Produces<AppleUserInfo_Response>();
        // Returned so that calls mapping further routes can be chained.
        return routes;
    }

    // An Apple user id is no secret: answering it with the person's name and address would hand them to anyone.
    private static async Task<IResult> AppleUser(HttpContext http, CancellationToken ct)
    {
        // The body is read only to tell a malformed request from a proper one; nothing in it is
        // looked up.
        var body = await Api.JsonBody.ReadAsync<AppleUserInfo_Request>(http, ct);
        return body.Problem is { } problem ? Api.Reply.Refuse(problem) : Api.Reply.Refuse(AppleDetailsNotShared);
    }
}
