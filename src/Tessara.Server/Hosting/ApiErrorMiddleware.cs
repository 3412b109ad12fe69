/*
 * Wraps the rest of the request pipeline and answers its exceptions with a JSON error body.
 * InvokeAsync sorts faults into malformed requests, departed clients and everything else, while
 * WriteStatusCodeBodyAsync covers answers that carry only a status. Both end in WriteAsync, which
 * other middleware also calls to refuse a request.
 */
using Microsoft.AspNetCore.Diagnostics;
using Tessara.Contracts;

namespace Tessara.Server.Hosting;

/// <summary>Turns malformed requests and unexpected faults into the API's error body.</summary>
internal sealed class ApiErrorMiddleware(RequestDelegate next, ILogger<ApiErrorMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            // Once the response has started, its status and headers are already sent, so the
            // HasStarted filters let the exception pass on instead of writing a second answer.
            await next(context);
        }
        catch (BadHttpRequestException exception) when (!context.Response.HasStarted)
        {
            await WriteAsync(context, exception.StatusCode, ErrorCodes.InvalidRequest, "The request is malformed.");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (Exception exception) when (!context.Response.HasStarted)
        {
            // Details go to the log only; the client gets a fixed text.
            logger.LogError(exception, "{Method} {Path} failed", context.Request.Method, context.Request.Path);
            await WriteAsync(context, StatusCodes.Status500InternalServerError, ErrorCodes.InternalError,
                "The server could not complete the request.");
        }
    }

    /// <summary>Gives an error body to answers that the framework sends without one (404, 405, 415).</summary>
    public static Task WriteStatusCodeBodyAsync(StatusCodeContext context)
    {
        // The status is read before WriteAsync clears the response, then set again, so a 405 stays
        // a 405.
        var status = context.HttpContext.Response.StatusCode;
        return status == StatusCodes.Status404NotFound
            ? WriteAsync(context.HttpContext, status, ErrorCodes.NotFound, "There is no such route.")
            : WriteAsync(context.HttpContext, status, ErrorCodes.InvalidRequest, "The request is not accepted.");
    }

    public static Task WriteAsync(HttpContext context, int status, string code, string message)
    {
        // Clearing drops headers and any buffered body left by the failed handler; it throws if
        // the response has started.
        context.Response.Clear();
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorResponse(code, message));
    }
}
