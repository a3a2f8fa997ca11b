/*
 * Gives failures the same JSON envelope as ordinary refusals, and adds two small steps to the
 * request pipeline: a response header and a path rewrite. UseEnvelopeErrors covers exceptions
 * thrown by whatever is registered after it, and error statuses that were left without a body.
 * Each method affects only later middleware, so the order of registration matters.
 */
using Microsoft.AspNetCore.Diagnostics;

namespace Zelvora.Server.Api;

/// <summary>Failures outside the endpoints' own checks still answer with the envelope, never with a trace.</summary>
internal static class ErrorReplies
{
    public static IApplicationBuilder UseEnvelopeErrors(this IApplicationBuilder app)
    {
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = async http =>
            {
                var error = http.Features.Get<IExceptionHandlerFeature>()?.Error;
                if (error is Accounts.HashingQueueFull)
                {
                    // Tells the client to wait two seconds; it is set before the reply runs
                    // because headers cannot change once the body has started.
                    http.Response.Headers.RetryAfter = "2";
                }

                // The arms are tried from the top, so the 413 case must stand before the general
                // BadHttpRequestException, which would otherwise take it. Other bad requests keep
                // the status the exception carries. Unknown errors get a fixed sentence, without
                // the exception's text.
                var reply = error switch
                {
                    Accounts.HashingQueueFull => Reply.Refuse("The server is busy. Please try again in a moment.", StatusCodes.Status503ServiceUnavailable, "busy"),
                    BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge } =>
                        Reply.Refuse(Problem.TooLarge("The request is too large.")),
                    BadHttpRequestException bad => Reply.Refuse("The request could not be read.", bad.StatusCode, "bad_request"),
                    OperationCanceledException => Reply.Refuse("The request was cancelled.", StatusCodes.Status400BadRequest, "cancelled"),
                    _ => Reply.Refuse("Something went wrong on the server. Please try again.", StatusCodes.Status500InternalServerError, "server_error"),
                };
                await reply.ExecuteAsync(http);
            },
        });

        // Acts only on error statuses whose response has no body, content type or length yet.
        // Refusals written through Reply set all of these and pass unchanged, even with a 404.
        app.UseStatusCodePages(async context =>
        {
            var http = context.HttpContext;
            var message = http.Response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "There is nothing at this address.",
                StatusCodes.Status405MethodNotAllowed => "This address only answers POST requests.",
                _ => "The request could not be served.",
            };
            await Reply.Refuse(message, http.Response.StatusCode, "no_route").ExecuteAsync(http);
        });

        return app;
    }

    /// <summary>Stored objects come from users; no browser may read one as anything but its declared type.</summary>
    public static IApplicationBuilder UseNoSniff(this IApplicationBuilder app) =>
        app.Use((http, next) =>
        {
            http.Response.Headers.XContentTypeOptions = "nosniff";
            return next(http);
        });

    /// <summary>Two of the app's addresses carry a double slash after "/api"; they name the same endpoints.</summary>
    public static IApplicationBuilder UseApiDoubleSlash(this IApplicationBuilder app) =>
        app.Use((http, next) =>
        {
            var path = http.Request.Path.Value ?? "";
            if (path.StartsWith("/api//", StringComparison.Ordinal))
            {
                // Drops one slash: "/api//login" becomes "/api/login", while "/api///login" still
                // keeps two. This must run before routing, which matches on the rewritten path.
                http.Request.Path = "/api/" + path["/api//".Length..];
            }

            return next(http);
        });
}
