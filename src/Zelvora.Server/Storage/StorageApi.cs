/*
 * Maps the storage routes in one group whose filter, StorageFailures.ReplyAsync, wraps the upload,
 * read and delete handlers, so a handler may throw and the client still gets a protocol error.
 */
namespace Zelvora.Server.Storage;

public static class StorageApi
{
    /// <summary>Serves the cloud-storage REST surface under "/v0/b/{bucket}/o".</summary>
    public static IEndpointRouteBuilder MapStorageApi(this IEndpointRouteBuilder app)
    {
        var objects = app.MapGroup("/v0/b/{bucket}/o").AddEndpointFilter(StorageFailures.ReplyAsync).ExcludeFromDescription();
        objects.MapPost("", UploadEndpoints.PostAsync);
        objects.MapGet("/{**name}", ObjectEndpoints.GetAsync);
        objects.MapDelete("/{**name}", ObjectEndpoints.DeleteAsync);
        return app;
    }
}
