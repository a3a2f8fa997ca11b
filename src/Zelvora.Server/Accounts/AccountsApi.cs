using Zelvora.Contracts;

namespace Zelvora.Server.Accounts;

/// <summary>Sign-up, sign-in, password reset and change, and the signed-in user's details.</summary>
internal static class AccountsApi
{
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
        group.MapPost("/refresh_user", RefreshUserEndpoint.Handle)
            .Accepts<Refresh_User_Request>("application/json")
            .Produces<Refresh_User_Response>();
        return routes;
    }
}
