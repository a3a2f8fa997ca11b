/*
 * Answers POST /api/auth/configuration with the version and message held in ServerSettings.
 * MapConfigurationApi registers the route; Version reads the JSON body, refuses one that cannot be
 * used or that names another device type, and otherwise builds the reply without touching the
 * database.
 */
using Zelvora.Contracts;
using Zelvora.Server.Api;
using Zelvora.Server.Hosting;

namespace Zelvora.Server.Configuration;

/// <summary>The version check the app makes at start-up; public.</summary>
internal static class ConfigurationApi
{
    /// <summary>
    /// Compared as text, so "4" matches while "04" or a missing device_type is refused. The reply
    /// carries the same value back.
    /// </summary>
    public const string AppDeviceType = "4";

    public static IEndpointRouteBuilder MapConfigurationApi(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/api/auth/configuration", Version)
            .WithTags("Configuration")
            .Accepts<AppVersion_Request>("application/json")
            .Produces<AppVersion_Response>();
        return routes;
    }

    private static async Task<IResult> Version(HttpContext http, ServerSettings settings, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<AppVersion_Request>(http, ct);
        if (body.Problem is { } problem)
        {
            return Reply.Refuse(problem);
        }

        // Value is read only after the Problem check above has returned for a body that failed to
        // parse.
        if (body.Value!.device_type != AppDeviceType)
        {
            return Reply.Refuse("This device type has no published version.");
        }

        return Reply.Json(new AppVersion_Response
        {
            result = "true",
            message = "Version found.",
            data = new AppVersion_Response_Data
            {
                id = "1",
                device_type = AppDeviceType,
                version = settings.App.Version,
                version_message = settings.App.VersionMessage,
            },
        });
    }
}
