using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;
using Zelvora.Server.Profiles;

namespace Zelvora.Server.Identity;

/// <summary>
/// Signs a user in, or up, with a provider's token. Nothing in the request is taken on trust: the provider id, the
/// e-mail and the name come from the verified token, and the request's id must be the one the token names.
/// </summary>
internal static class SocialSignInEndpoint
{
    public const string NotVerified = "We could not verify your sign-in with the provider. Please try again.";
    public const string ProviderOff = "Signing in with this provider is not set up on this server. Please sign in with your email.";
    public const string AddressTaken = "This email is already registered. Please sign in with your email and password.";

    public static async Task<IResult> Handle(HttpContext http, SocialLoginRequest request, CancellationToken ct)
    {
        var services = http.RequestServices;
        var provider = SocialProviders.ForType(request.type)!;
        var log = services.GetRequiredService<ILoggerFactory>().CreateLogger("Zelvora.Server.Identity.SocialSignIn");
        var db = services.GetRequiredService<ZelvoraDb>();
        var providers = services.GetRequiredService<SocialProviders>();
        var verification = await VerifyAsync(services, providers, provider, request.provider_token, db, ct);
        if (verification is null)
        {
            return Reply.Refuse(ProviderOff);
        }

        if (verification.Identity is not { } identity)
        {
            log.LogWarning("A {Provider} sign-in was refused: {Reason}.", provider, verification.Reason);
            return Reply.Refuse(NotVerified, StatusCodes.Status401Unauthorized, "unverified");
        }

        if (identity.Subject.Length > FieldLimits.ShortText)
        {
            log.LogWarning("A {Provider} sign-in was refused: the token's subject is longer than any provider's ids.", provider);
            return Reply.Refuse(NotVerified, StatusCodes.Status401Unauthorized, "unverified");
        }

        if (!string.Equals(identity.Subject, request.social_id, StringComparison.Ordinal))
        {
            log.LogWarning("A {Provider} sign-in was refused: the request names another user than its token.", provider);
            return Reply.Refuse(NotVerified, StatusCodes.Status401Unauthorized, "unverified");
        }

        var time = services.GetRequiredService<TimeProvider>();
        var user = await FindOrCreateAsync(db, identity, request, time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        if (user is null)
        {
            return Reply.Refuse(AddressTaken);
        }

        var token = await services.GetRequiredService<SessionTokens>().IssueAsync(user.Id, ct);
        return Reply.Json(new SocialLoginResponse
        {
            result = "true",
            message = "Signed in successfully.",
            data = new SocialLoginResponseData
            {
                id = CvDetails.Text(user.Id),
                email = user.Email,
                name = user.Name,
                type = request.type,
                social_id = identity.Subject,
                token = token,
            },
        });
    }

    /// <summary>Null when the provider is not set up here.</summary>
    private static async Task<Verification?> VerifyAsync(
        IServiceProvider services, SocialProviders providers, string provider, string token, ZelvoraDb db, CancellationToken ct)
    {
        if (provider == SocialProviders.Facebook)
        {
            if (providers.FacebookApp() is not { } app)
            {
                return null;
            }

            return token.Length == 0
                ? Verification.Refused("no token was sent")
                : await services.GetRequiredService<FacebookTokenVerifier>().VerifyAsync(app, token, ct);
        }

        if (providers.Oidc(provider) is not { } oidc)
        {
            return null;
        }

        return token.Length == 0
            ? Verification.Refused("no token was sent")
            : await services.GetRequiredService<IdTokenVerifier>().VerifyAsync(provider, oidc, token, db, ct);
    }

    /// <summary>The user the identity signs in as, made on its first sign-in; null when its address belongs to an account it may not join.</summary>
    private static async Task<User?> FindOrCreateAsync(ZelvoraDb db, VerifiedIdentity identity, SocialLoginRequest request, long now, CancellationToken ct)
    {
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (await LinkedUserAsync(db, identity, ct) is { } linked)
            {
                return linked;
            }

            // An address no account could hold is no address to sign up with.
            var email = identity.Email.Trim() is { Length: <= FieldLimits.Email } given && EmailRule.IsValid(given) ? given : "";
            var normalised = email.Length > 0 ? EmailRule.Normalise(email) : "";
            var existing = normalised.Length > 0 ? await db.Users.FirstOrDefaultAsync(u => u.NormalizedEmail == normalised, ct) : null;
            if (existing is not null && !identity.EmailVerified)
            {
                // A parallel first sign-in of this identity may have made the account and linked it since the look above.
                return await LinkedUserAsync(db, identity, ct);
            }

            try
            {
                await using var transaction = await db.Database.BeginTransactionAsync(ct);
                var user = existing ?? await CreateUserAsync(db, identity, request, email, normalised, now, ct);
                db.SocialIdentities.Add(new SocialIdentity { UserId = user.Id, Provider = identity.Provider, Subject = identity.Subject, CreatedAtMs = now });
                await db.SaveChangesAsync(ct);
                await transaction.CommitAsync(ct);
                return user;
            }
            catch (DbUpdateException)
            {
                // A parallel first sign-in of the same identity (or address) won; look again and join it.
                db.ChangeTracker.Clear();
            }
        }

        return null;
    }

    private static async Task<User?> LinkedUserAsync(ZelvoraDb db, VerifiedIdentity identity, CancellationToken ct)
    {
        var linked = await db.SocialIdentities.AsNoTracking()
            .Where(i => i.Provider == identity.Provider && i.Subject == identity.Subject)
            .Select(i => (int?)i.UserId).FirstOrDefaultAsync(ct);
        return linked is { } id ? await db.Users.FirstAsync(u => u.Id == id, ct) : null;
    }

    private static async Task<User> CreateUserAsync(
        ZelvoraDb db, VerifiedIdentity identity, SocialLoginRequest request, string email, string normalised, long now, CancellationToken ct)
    {
        var name = (identity.Name.Length > 0 ? identity.Name : request.name).Trim();
        if (name.Length == 0)
        {
            name = "Zelvora user";
        }

        name = name.Length > FieldLimits.Name ? name[..FieldLimits.Name] : name;
        // An account without an address still needs a unique key; this one can never be typed as an address.
        var key = normalised.Length > 0 ? normalised : "#" + identity.Provider + ":" + identity.Subject;
        var user = new User { Email = email, NormalizedEmail = key, Name = name, PasswordHash = "", CreatedAtMs = now };
        db.Users.Add(user);
        await db.SaveChangesAsync(ct);
        db.CvProfiles.Add(new CvProfile { UserId = user.Id, Name = name, Email = email, UpdatedAtMs = now });
        await db.SaveChangesAsync(ct);
        return user;
    }
}
