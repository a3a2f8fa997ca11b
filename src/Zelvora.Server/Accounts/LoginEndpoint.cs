using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Hosting;
using Zelvora.Server.Profiles;

namespace Zelvora.Server.Accounts;

internal static class LoginEndpoint
{
    public const string WrongCredentials = "Invalid email or password.";

    public static async Task<IResult> Handle(
        HttpContext http, ZelvoraDb db, PasswordHasher hasher, LoginThrottling throttling, SessionTokens sessions,
        ServerSettings settings, PublicAddress address, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<LoginRequestClass>(http, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var request = body.Value!;
        if (request.email.Trim().Length == 0 || request.password.Length == 0)
        {
            return Reply.Refuse("Email and password are required.");
        }

        if (request.password.Length > FieldLimits.Password || request.email.Length > FieldLimits.Email)
        {
            return Reply.Refuse(WrongCredentials);
        }

        var normalised = EmailRule.Normalise(request.email);
        var clientKey = LoginThrottling.ClientKey(http);
        var accountKey = LoginThrottling.AccountKey(normalised);
        if (await throttling.LockedMinutesAsync([clientKey, accountKey], ct) is { } minutes)
        {
            return Reply.Refuse(TooManyAttempts(minutes));
        }

        var user = await db.Users.FirstOrDefaultAsync(u => u.NormalizedEmail == normalised, ct);
        var verified = user is not null && hasher.Verify(request.password, user.PasswordHash);
        if (user is null)
        {
            hasher.VerifyDecoy(request.password);
        }

        if (!verified)
        {
            // Unknown addresses count too, so the lock does not tell which addresses have accounts.
            await throttling.RecordFailureAsync(clientKey, settings.Accounts.MaxFailuresPerClient, ct);
            await throttling.RecordFailureAsync(accountKey, settings.Accounts.MaxFailuresPerAccount, ct);
            return Reply.Refuse(WrongCredentials);
        }

        await throttling.ForgetAsync(accountKey, ct);
        if (hasher.NeedsRehash(user!.PasswordHash))
        {
            user.PasswordHash = hasher.Hash(request.password);
            await db.SaveChangesAsync(ct);
        }

        var token = await sessions.IssueAsync(user.Id, ct);
        var profile = await CvDetails.ForUserAsync(db, user.Id, ct);
        return Reply.Json(new LoginResponseClass
        {
            result = "true",
            message = "Signed in successfully.",
            data = new LoginResponse_Data
            {
                id = CvDetails.Text(user.Id),
                name = user.Name,
                email = user.Email,
                cv_details = new LoginResponse_cv_details { cv_sharable_url = CvDetails.SharableUrl(profile, address) },
                token = token,
            },
        });
    }

    public static Problem TooManyAttempts(int minutes) => new(
        $"Too many failed sign-ins. Please try again in {minutes} minute{(minutes == 1 ? "" : "s")}.",
        StatusCodes.Status429TooManyRequests, "throttled");
}
