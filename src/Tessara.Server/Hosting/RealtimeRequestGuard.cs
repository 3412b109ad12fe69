using Tessara.Contracts;
using Tessara.Realtime.Wire;

namespace Tessara.Server.Hosting;

/// <summary>
/// The real-time endpoint refuses a plain HTTP request that names no connection with a text of its own; this
/// answers it first with the API's error body, as every other refused request is answered.
/// </summary>
internal sealed class RealtimeRequestGuard(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.Path.Equals(HubNames.Path, StringComparison.OrdinalIgnoreCase)
            && !context.WebSockets.IsWebSocketRequest && !request.Query.ContainsKey("id"))
        {
            return ApiErrorMiddleware.WriteAsync(context, StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest,
                "The real-time service takes a WebSocket, or a connection id from its negotiation.");
        }
        return next(context);
    }
}
