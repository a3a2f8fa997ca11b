using Zelvora.Contracts;
using Zelvora.Server.Api;

namespace Zelvora.Server.Accounts;

/// <summary>Ends the session of the token the request carries, so a token copied before sign-out grants nothing after it.</summary>
internal static class SignOutEndpoint
{
    public const string SignedOut = "You have been signed out.";

    public static async Task<IResult> Handle(HttpContext http, SessionTokens sessions, CancellationToken ct)
    {
        if (BearerCheck.BearerToken(http.Request) is not { } token)
        {
            return Reply.Refuse(Problem.Unauthorised(BearerCheck.SignInAgain));
        }

        // A token that has already lapsed is signed out as well; the reply does not tell which tokens were valid.
        await sessions.RevokeAsync(token, ct);
        return Reply.Json(new SignOutResponse { result = "true", message = SignedOut });
    }
}
