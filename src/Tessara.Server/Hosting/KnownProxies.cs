using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Tessara.Server.Hosting;

/// <summary>
/// The reverse proxies the operator names: a request from one of them is taken as coming from the address it added
/// last to X-Forwarded-For. Nobody else is believed, the framework's default of trusting loopback included.
/// </summary>
internal static class KnownProxies
{
    /// <summary>Configures forwarded headers when proxies are named; false when there are none.</summary>
    public static bool AddKnownProxies(this IServiceCollection services, IEnumerable<string> proxies)
    {
        List<IPAddress> addresses = [.. proxies.Select(proxy => IPAddress.TryParse(proxy.Trim(), out var address)
            ? address
            : throw new StartupFailure($"The setting Server:KnownProxies holds \"{proxy}\", which is not an IP address.",
                StartupFailure.BadSetting))];
        if (addresses.Count == 0)
            return false;
        services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            forwarded.ForwardLimit = 1;
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var address in addresses)
                forwarded.KnownProxies.Add(address);
        });
        return true;
    }
}
