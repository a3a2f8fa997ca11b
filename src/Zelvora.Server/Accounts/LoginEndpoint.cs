/*
 * Signs a user in with email and password and answers with a session token and profile data. The
 * handler first refuses malformed input, then takes one attempt for the account and one for the
 * client address, and only then has the password checked on the hashing queue. A failure keeps
 * both attempts and may lock the keys; a success settles them before the token is issued.
 */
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
        HttpContext http, ZelvoraDb db, PasswordWork passwords, LoginThrottling throttling, SessionTokens sessions,
        PublicAddress address, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<LoginRequestClass>(http, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var request = body.Value!;
        // The email is trimmed but the password is not, so a password of spaces goes on to the
        // check.
        if (request.email.Trim().Length == 0 || request.password.Length == 0)
        {
            return Reply.Refuse("Email and password are required.");
        }

        // Oversized input gets the answer of a wrong password, before it costs an attempt or a
        // hash.
        if (request.password.Length > FieldLimits.Password || request.email.Length > FieldLimits.Email)
        {
            return Reply.Refuse(WrongCredentials);
        }

        var normalised = EmailRule.Normalise(request.email);
        var accountKey = LoginThrottling.AccountKey(normalised, http);
        var clientKey = LoginThrottling.ClientKey(http);
        // Unknown addresses count too, so the lock does not tell which addresses have accounts.
        if (await throttling.TakeAsync(accountKey, normalised, throttling.AccountRule, ct) is { } accountWait)
        {
            return LoginThrottling.Refuse(http, accountWait, TooManyFailures);
        }

        if (await throttling.TakeAsync(clientKey, null, throttling.ClientRule, ct) is { } clientWait)
        {
            return LoginThrottling.Refuse(http, clientWait, TooManyFailures);
        }

        var user = await db.Users.FirstOrDefaultAsync(u => u.NormalizedEmail == normalised, ct);
        // The decoy returns false, so past the check below the user is never null.
        var verified = user is not null ? await passwords.VerifyAsync(request.password, user.PasswordHash) : await passwords.VerifyDecoyAsync(request.password);
        if (!verified)
        {
            // The attempts were already taken above; this only locks a key that is used up. With a
            // limit of 5, four failures change nothing here and the fifth locks.
            await throttling.CountAsync(accountKey, throttling.AccountRule, ct);
            await throttling.CountAsync(clientKey, throttling.ClientRule, ct);
            return Reply.Refuse(WrongCredentials);
        }

        // The account's count is dropped whole, but the client key gets back just one attempt, so
        // signing in to one account does not erase failures against others.
        await throttling.ForgetAsync(accountKey, ct);
        await throttling.GiveBackAsync(clientKey, ct);
        // Only a sign-in has the plain password at hand to rebuild a hash made with another
        // iteration count.
        if (passwords.NeedsRehash(user!.PasswordHash))
        {
            user.PasswordHash = await passwords.HashAsync(request.password);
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

    public const string TooManyFailures = "Too many failed sign-ins.";
}
