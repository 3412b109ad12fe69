/*
 * Sets up ASP.NET Core's rate limiter with two policies that endpoints choose by name and one
 * global limiter. A request must get a permit from the global limiter and then from its endpoint's
 * policy; if either refuses, OnRejected logs it and writes the answer. Each partition key has its
 * own fixed-window counter, with limits made by Window.
 */
using System.Threading.RateLimiting;
using Tessara.Contracts;
using Tessara.Server.Api;

namespace Tessara.Server.Hosting;

/// <summary>
/// Built-in limits: log-ins per client address, error reports per account and per client address. Refusals answer
/// 429 and are logged at information level with the route and address, never a token or a body.
/// </summary>
internal static class ServerRateLimits
{
    public const string LoginPolicy = "login";
    public const string ErrorEventPolicy = "error-events";

    public static IServiceCollection AddServerRateLimits(this IServiceCollection services, RateLimitOptions limits) =>
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // The middleware has set the status already. The Retry-After header must go in before
            // the body, because writing the body starts the response and closes the headers.
            options.OnRejected = async (context, cancellation) =>
            {
                var http = context.HttpContext;
                http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ServerRateLimits))
                    .LogInformation("Refused {Method} {Path} from {Address}: too many requests",
                        http.Request.Method, http.Request.Path, http.Connection.RemoteIpAddress);
                // Rounded up so that a client does not come back too early: 12.2 seconds left is
                // sent as 13, where a plain cast would give 12.
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var failure = ApiFailure.TooManyRequests;
                await context.HttpContext.Response.WriteAsJsonAsync(new ErrorResponse(failure.Code, failure.Message), cancellation);
            };
            // Requests without a remote address share the partition "" and so one counter.
            options.AddPolicy(LoginPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => Window(limits.LoginPermits, limits.LoginWindow)));
            // Keyed by account, wherever its requests come from; requests without an account share
            // the partition "".
            options.AddPolicy(ErrorEventPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                CurrentAccount.Of(context) ?? "",
                _ => Window(limits.ErrorEventPermits, limits.ErrorEventWindow)));
            // An endpoint takes one policy: the limit by address, which new accounts cannot get around, is global
            // and counts error reports only.
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                IsErrorEvent(context.Request)
                    ? RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "",
                        _ => Window(limits.ErrorEventPermitsPerAddress, limits.ErrorEventWindow))
                    : RateLimitPartition.GetNoLimiter(""));
        });

    /// <summary>
    /// Case is ignored because routing ignores it too: a path in other capitals reaches the same
    /// endpoint and must be counted as well.
    /// </summary>
    private static bool IsErrorEvent(HttpRequest request) =>
        HttpMethods.IsPost(request.Method)
        && request.Path.Equals(BackendRoutes.Api + "/functions/" + FunctionNames.SendErrorEvent, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The limiter's constructor throws on a permit count or window of zero or less, so both are
    /// corrected here. Permits of 0 become 1, which means a zero does not switch the limit off, and
    /// a zero window becomes one minute. With no queue, a request over the limit is refused at once
    /// instead of waiting.
    /// </summary>
    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = window > TimeSpan.Zero ? window : TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
