/*
 * Stores a device's push token for the calling user through one POST route. Register checks the
 * request, then SaveAsync removes conflicting rows and inserts or updates the row for the token.
 * The unique index on DeviceToken settles races between parallel requests: the losing save throws,
 * and Register runs SaveAsync again.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Accounts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Data.Entities;

namespace Zelvora.Server.Devices;

/// <summary>Push registrations: which device token reaches which user.</summary>
internal static class DevicesApi
{
    public static IEndpointRouteBuilder MapDevicesApi(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/api/auth/app_installation", Register)
            .WithTags("Push")
            .Accepts<SendTokenRequest>("application/json")
            .Produces<SendTokenResponse>();
        return routes;
    }

    private static async Task<IResult> Register(HttpContext http, ZelvoraDb db, BearerCheck bearer, TimeProvider time, CancellationToken ct)
    {
        var (request, userId, refusal) = await bearer.ReadOwnAsync<SendTokenRequest>(http, r => r.user_id, ct);
        if (refusal is not null)
        {
            return Reply.Refuse(refusal);
        }

        if (request.device_token.Length == 0)
        {
            return Reply.Refuse("The device token is missing.");
        }

        // Checked before saving because SQLite does not enforce column lengths; a text of exactly
        // the limit passes.
        if (request.device_token.Length > FieldLimits.DeviceToken || request.device_type.Length > FieldLimits.Name
            || request.app_version.Length > FieldLimits.Name || request.installation_id.Length > FieldLimits.ShortText
            || request.timezone.Length > FieldLimits.Name)
        {
            return Reply.Refuse("The device registration is too long.");
        }

        // Attempts 0 and 1 are retried after a DbUpdateException; on attempt 2 the filter is false
        // and the exception leaves the method, so SaveAsync runs at most three times.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                await SaveAsync(db, userId, request, time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
                return Reply.Json(new SendTokenResponse { result = "true", message = "Device registered." });
            }
            catch (DbUpdateException) when (attempt < 2)
            {
                // The same token was registered by a parallel request; register again over its row.
                db.ChangeTracker.Clear();
            }
        }
    }

    private static async Task SaveAsync(ZelvoraDb db, int userId, SendTokenRequest request, long now, CancellationToken ct)
    {
        // A token addresses one device, which one user holds at a time: it leaves whoever registered it before.
        await db.DeviceInstallations.Where(d => d.DeviceToken == request.device_token && d.UserId != userId).ExecuteDeleteAsync(ct);
        // An empty id must skip this step, or it would match the user's other devices stored
        // without an id and delete them.
        if (request.installation_id.Length > 0)
        {
            // A renewed token of a known installation replaces the old one.
            await db.DeviceInstallations
                .Where(d => d.UserId == userId && d.InstallationId == request.installation_id && d.DeviceToken != request.device_token)
                .ExecuteDeleteAsync(ct);
        }

        // The deletes above take effect at once, before SaveChangesAsync, so a row found here is
        // normally this user's own and UserId needs no update.
        var device = await db.DeviceInstallations.FirstOrDefaultAsync(d => d.DeviceToken == request.device_token, ct);
        if (device is null)
        {
            device = new DeviceInstallation { UserId = userId, DeviceToken = request.device_token };
            db.DeviceInstallations.Add(device);
        }

        device.DeviceType = request.device_type;
        device.AppVersion = request.app_version;
        device.InstallationId = request.installation_id;
        device.Timezone = request.timezone;
        device.UpdatedAtMs = now;
        await db.SaveChangesAsync(ct);
    }
}
