using System.Net;
using Tessara.Contracts;

namespace Tessara.Server.Hosting;

/// <summary>
/// A server that listens on loopback only (the game's embedded server, a default local server) answers only
/// requests addressed to a loopback name. A web page can point a host name of its own at 127.0.0.1 (DNS
/// rebinding) and would otherwise reach this server as if from the same site; its requests carry that name in
/// "Host" and are refused here. A server given a public or LAN address serves every name it is reached by.
/// </summary>
internal sealed class LoopbackHostFilter(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context)
    {
        var host = context.Request.Host;
        if (!host.HasValue || IsLoopbackName(host.Host))
            return next(context);
        return ApiErrorMiddleware.WriteAsync(context, StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest,
            "This server answers only requests addressed to localhost.");
    }

    /// <summary>True when every address the server listens on is a loopback one.</summary>
    public static bool ListensOnLoopbackOnly(IEnumerable<string> urls) =>
        urls.All(url => Uri.TryCreate(url.Replace("*", "wildcard.invalid").Replace("+", "wildcard.invalid"), UriKind.Absolute, out var uri)
            && IsLoopbackName(uri.Host));

    public static bool IsLoopbackName(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        var literal = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        return IPAddress.TryParse(literal, out var address) && IPAddress.IsLoopback(address);
    }
}
