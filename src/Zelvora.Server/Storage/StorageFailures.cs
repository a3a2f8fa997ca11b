/*
 * Runs around each storage handler as an endpoint filter and picks the reply by the type of
 * exception thrown. The order of the catch clauses matters: BadHttpRequestException is itself an
 * IOException, so the size, abort and malformed-body clauses must stand above the general
 * IOException one, or a client's mistake would be answered with 503.
 */
namespace Zelvora.Server.Storage;

/// <summary>Turns every failure inside a storage request into the protocol's error body; nothing leaks a stack trace.</summary>
internal static class StorageFailures
{
    public static async ValueTask<object?> ReplyAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        try
        {
            // Awaited rather than returned as a task, since otherwise an asynchronous failure
            // would surface outside this try.
            return await next(invocation);
        }
        catch (ObjectStoreRefusal refusal)
        {
            return StorageErrors.From(refusal);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return StorageErrors.Reply(e.StatusCode, "The upload is larger than the server accepts.");
        }
        catch (Exception e) when (context.RequestAborted.IsCancellationRequested && e is IOException or OperationCanceledException or BadHttpRequestException)
        {
            // The client has gone, so there is nobody to answer and nothing is logged. The same
            // OperationCanceledException without an aborted request falls through to the 500
            // clause.
            return Results.Empty;
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            return StorageErrors.BadRequest("The request body is malformed.");
        }
        catch (IOException e)
        {
            Logger(context).LogError("Storage request {Path} failed: {Message}", context.Request.Path, e.Message);
            return StorageErrors.Reply(StatusCodes.Status503ServiceUnavailable, "The storage is unavailable. Try again later.");
        }
        catch (Exception e)
        {
            Logger(context).LogError(e, "Storage request {Path} failed", context.Request.Path);
            return StorageErrors.Reply(StatusCodes.Status500InternalServerError, "An internal error occurred.");
        }
    }

    private static ILogger Logger(HttpContext context) =>
        context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Zelvora.Storage");
}
