using System.Diagnostics.CodeAnalysis;

namespace Tessara.Engine.Platform;

/// <summary>
/// The addresses the game may hand to the system: absolute http and https addresses with a host and without
/// user information (which can disguise the real host), and mailto addresses. Files, scripts, custom schemes and
/// relative paths are refused.
/// </summary>
public static class UrlPolicy
{
    public const int MaximumLength = 4096;

    public static bool IsAllowed(string? url) => TryAccept(url, out _, out _);

    /// <summary>Checks <paramref name="url"/>; on success <paramref name="uri"/> is the parsed address to open.</summary>
    public static bool TryAccept(string? url, [NotNullWhen(true)] out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return false;
        }
        if (url.Length > MaximumLength)
        {
            reason = $"the address is longer than {MaximumLength} characters";
            return false;
        }
        if (url.AsSpan().ContainsAnyInRange('\0', '\x1f') || url.Contains('\x7f', StringComparison.Ordinal))
        {
            reason = "the address contains control characters";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "it is not an absolute address";
            return false;
        }
        var scheme = parsed.Scheme;
        if (scheme != Uri.UriSchemeHttp && scheme != Uri.UriSchemeHttps && scheme != Uri.UriSchemeMailto)
        {
            reason = $"the scheme '{scheme}' is not allowed";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the address has no host";
            return false;
        }
        if (scheme != Uri.UriSchemeMailto && parsed.UserInfo.Length > 0)
        {
            reason = "the address carries user information";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }
}
