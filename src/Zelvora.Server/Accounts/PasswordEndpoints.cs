/*
 * Handles two ways to a new password: asking for a reset link by mail, and changing the password
 * while signed in. The first needs only an email address and leaves the link to PasswordResets.
 * The second needs the bearer token, the matching email and the current password, and shares its
 * attempt count with sign-in.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;

namespace Zelvora.Server.Accounts;

internal static class PasswordEndpoints
{
    public const string ResetMailSent = "If an account exists for this email, we have sent a link to reset your password.";
    public const int MinimumLength = 8;

    public static async Task<IResult> Forgot(HttpContext http, ZelvoraDb db, PasswordResets resets, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<ForgotPasswordRequest>(http, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var email = body.Value!.email.Trim();
        if (email.Length == 0)
        {
            return Reply.Refuse("Email is required");
        }

        if (!EmailRule.IsValid(email))
        {
            return Reply.Refuse("Invalid Email");
        }

        var normalised = EmailRule.Normalise(email);
        var user = await db.Users.FirstOrDefaultAsync(u => u.NormalizedEmail == normalised, ct);
        // An unknown address skips the mail but gets the same reply, so the text does not reveal
        // which accounts exist.
        if (user is not null)
        {
            await resets.SendLinkAsync(user, ct);
        }

        return Reply.Json(new ForgotPasswordResponse { result = "true", message = ResetMailSent });
    }

    public static async Task<IResult> Change(
        HttpContext http, ZelvoraDb db, BearerCheck bearer, PasswordWork passwords, LoginThrottling throttling,
        SessionTokens sessions, CancellationToken ct)
    {
        var (request, userId, refusal) = await bearer.ReadOwnAsync<ResetPasswordRequest>(http, r => r.userid, ct);
        if (refusal is not null)
        {
            return Reply.Refuse(refusal);
        }

        var user = await db.Users.FirstAsync(u => u.Id == userId, ct);
        if (EmailRule.Normalise(request.email) != user.NormalizedEmail)
        {
            return Reply.Refuse("The email does not match this account.");
        }

        // The same key as at sign-in, so wrong guesses here and there add up to one limit.
        var accountKey = LoginThrottling.AccountKey(user.NormalizedEmail, http);
        if (await throttling.TakeAsync(accountKey, user.NormalizedEmail, throttling.AccountRule, ct) is { } wait)
        {
            return LoginThrottling.Refuse(http, wait, LoginEndpoint.TooManyFailures);
        }

        // The length test comes first, so an oversized password counts as a failure without being
        // hashed.
        if (request.current_password.Length > FieldLimits.Password || !await passwords.VerifyAsync(request.current_password, user.PasswordHash))
        {
            await throttling.CountAsync(accountKey, throttling.AccountRule, ct);
            return Reply.Refuse("The current password is not correct.");
        }

        // The current password was right, so the count is cleared before the new one is judged; a
        // weak new password costs no attempt.
        await throttling.ForgetAsync(accountKey, ct);
        if (NewPasswordProblem(request.new_password) is { } weak)
        {
            return Reply.Refuse(weak);
        }

        user.PasswordHash = await passwords.HashAsync(request.new_password);
        await db.SaveChangesAsync(ct);
        // The caller's own token is passed as the one to keep, so this session is meant to outlast
        // the others.
        await sessions.RevokeAllAsync(user.Id, keepToken: BearerCheck.BearerToken(http.Request), ct);
        // Reset links mailed earlier stop working, otherwise one could still replace the password
        // just set.
        await db.PasswordResetTokens.Where(r => r.UserId == user.Id).ExecuteDeleteAsync(ct);
        return Reply.Json(new ResetPasswordResponse { result = "true", message = "Your password has been changed." });
    }

    /// <summary>
    /// Null means acceptable. The arms run in order, so 0 gets its own message, 7 is too short, and
    /// 8 up to and including FieldLimits.Password passes.
    /// </summary>
    public static string? NewPasswordProblem(string password) => password.Length switch
    {
        0 => "New Password is required",
        < MinimumLength => "Minimum 8 characters are required",
        > FieldLimits.Password => $"The password is too long (at most {FieldLimits.Password} characters).",
        _ => null,
    };
}
