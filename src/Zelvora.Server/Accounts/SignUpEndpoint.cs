/*
 * Creates an account with its empty CV profile, or passes the request on to social sign-in when
 * its type names a provider. Checks run from cheap to costly: the fields first, then the lookup of
 * the address, the sign-up limit and only then the password hash. User and profile are stored in
 * one transaction, so neither exists without the other. Success returns the new user's details but
 * no token, so the client still has to sign in.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Accounts;

internal static class SignUpEndpoint
{
    public const string AlreadyRegistered = "This email is already registered. Please sign in.";
    public const string TooManySignUps = "Too many accounts were made from this address.";

    // The sign-up address also receives the social sign-in request, told apart by its provider type.
    public static async Task<IResult> Handle(
        HttpContext http, ZelvoraDb db, PasswordWork passwords, LoginThrottling throttling, TimeProvider time, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<SocialLoginRequest>(http, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        var request = body.Value!;
        switch (request.type)
        {
            case "":
                break;
            case "2" or "3" or "4":
                return await Identity.SocialSignInEndpoint.Handle(http, request, ct);
            default:
                return Reply.Refuse("Unknown sign-up type.");
        }

        // Name and email are trimmed before the checks, so a value of spaces alone counts as
        // missing. The password is taken exactly as sent.
        var name = request.name.Trim();
        var email = request.email.Trim();
        if (name.Length == 0)
        {
            return Reply.Refuse("Name is required");
        }

        if (email.Length == 0)
        {
            return Reply.Refuse("Email is required");
        }

        if (request.password.Length == 0)
        {
            return Reply.Refuse("Password is required");
        }

        if (name.Length > FieldLimits.Name)
        {
            return Reply.Refuse($"The name is too long (at most {FieldLimits.Name} characters).");
        }

        if (!EmailRule.IsValid(email))
        {
            return Reply.Refuse("Invalid Email");
        }

        if (PasswordEndpoints.NewPasswordProblem(request.password) is { } weak)
        {
            return Reply.Refuse(weak);
        }

        var normalised = EmailRule.Normalise(email);
        // An early answer for the common case, given before the limit is consulted or a hash
        // computed. It cannot rule out a second sign-up arriving at the same moment; the insert
        // below settles that.
        if (await db.Users.AnyAsync(u => u.NormalizedEmail == normalised, ct))
        {
            return Reply.Refuse(AlreadyRegistered);
        }

        var signUpKey = LoginThrottling.SignUpKey(http);
        if (await throttling.TakeAsync(signUpKey, null, throttling.SignUpRule, ct) is { } wait)
        {
            return LoginThrottling.Refuse(http, wait, TooManySignUps);
        }

        var hash = await passwords.HashAsync(request.password);
        // Counted only once hashing has succeeded, so a request that fails in HashAsync does not
        // reach this count. An insert that loses to a simultaneous sign-up has already been
        // counted.
        await throttling.CountAsync(signUpKey, throttling.SignUpRule, ct);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var user = new User { Email = email, NormalizedEmail = normalised, Name = name, PasswordHash = hash, CreatedAtMs = now };
        try
        {
            await using var transaction = await db.Database.BeginTransactionAsync(ct);
            db.Users.Add(user);
            // The first save makes the database assign user.Id, which the profile row needs. If
            // the second save fails, the transaction is disposed without a commit and the user row
            // is rolled back as well.
            await db.SaveChangesAsync(ct);
            db.CvProfiles.Add(new CvProfile { UserId = user.Id, Name = name, Email = email, UpdatedAtMs = now });
            await db.SaveChangesAsync(ct);
            await transaction.CommitAsync(ct);
        }
        catch (DbUpdateException)
        {
            // The unique address index decides between simultaneous sign-ups: exactly one of them is stored.
            return Reply.Refuse(AlreadyRegistered);
        }

        return Reply.Json(new RegisterResponseClass
        {
            result = "true",
            message = "Your account has been created. Please sign in.",
            data = new RegisterResponseClassData { id = user.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), name = user.Name, email = user.Email },
        });
    }
}
