using Zelvora.Server.Api;

namespace Zelvora.Server.Hosting;

internal static class StartupGate
{
    /// <summary>
    /// Holds every request until the database is set up, so a server listening early serves nothing from a database
    /// still being made; when the setup failed, each is refused with 503.
    /// </summary>
    public static IApplicationBuilder UseStartupGate(this IApplicationBuilder app, Task databaseReady) =>
        app.Use(async (http, next) =>
        {
            if (!databaseReady.IsCompletedSuccessfully)
            {
                try
                {
                    await databaseReady.WaitAsync(http.RequestAborted);
                }
                catch (Exception)
                {
                    // A caller that gave up, or a server stopping, needs no answer.
                    if (!http.RequestAborted.IsCancellationRequested)
                    {
                        await Reply.Refuse("The server could not set up its database.", StatusCodes.Status503ServiceUnavailable, "not_ready").ExecuteAsync(http);
                    }

                    return;
                }
            }

            await next(http);
        });
}
