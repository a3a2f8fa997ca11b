using Zelvora.Contracts;

namespace Zelvora.Server.Accounts;

/// <summary>Sign-up, sign-in, password reset and change, and the signed-in user's details.</summary>
internal static class AccountsApi
{
    public const string SocialNotAvailable = "Signing in with Facebook, Google or Apple is not available yet. Please sign up with your email address.";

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
        routes.MapPost("/api/apple_user", AppleUser)
            .WithTags("Accounts")
            .Accepts<AppleUserInfo_Request>("application/json")
            .Produces<AppleUserInfo_Response>();
        return routes;
    }

    // No account is made through a provider until the server can verify provider tokens, so no Apple user is known.
    private static async Task<IResult> AppleUser(HttpContext http, CancellationToken ct)
    {
        var body = await Api.JsonBody.ReadAsync<AppleUserInfo_Request>(http, ct);
        return body.Problem is { } problem ? Api.Reply.Refuse(problem) : Api.Reply.Refuse(SocialNotAvailable);
    }
}
