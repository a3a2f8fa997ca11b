/*
 * Builds the error replies that endpoints return and that StorageFailures makes from exceptions.
 * The named helpers go through Reply, which puts the same status in the HTTP response and in the
 * body.
 */
namespace Zelvora.Server.Storage;

/// <summary>Error replies in the storage protocol's JSON shape: {"error":{"code":…,"message":…}}.</summary>
internal static class StorageErrors
{
    public static IResult Reply(int status, string message) =>
        Results.Json(new ErrorBody(new ErrorDetail(status, message)), StorageJson.Options, statusCode: status);

    public static IResult From(ObjectStoreRefusal refusal) => Reply(refusal.HttpStatus, refusal.Message);

    public static IResult NotFound() => Reply(StatusCodes.Status404NotFound, "Not Found.");

    public static IResult Unauthenticated() =>
        Reply(StatusCodes.Status401Unauthorized, "Authentication required. Send the signed-in user's bearer token.");

    public static IResult Forbidden() => Reply(StatusCodes.Status403Forbidden, "Permission denied.");

    public static IResult BadRequest(string message) => Reply(StatusCodes.Status400BadRequest, message);

    /// <summary>
    /// Member names are part of the wire format: StorageJson.Options writes them in camel case, so
    /// renaming one changes what clients parse.
    /// </summary>
    private sealed record ErrorBody(ErrorDetail Error);

    private sealed record ErrorDetail(int Code, string Message);
}
