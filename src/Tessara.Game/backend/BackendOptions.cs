using Tessara.Contracts;

namespace Tessara.Game.Backend;

/// <summary>Where the backend is and how long the game waits for it.</summary>
public sealed class BackendOptions
{
    public const string DefaultTitleId = BackendDefaults.TitleId;
    public const string DefaultServerUrl = BackendDefaults.LocalUrl;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The server's base address (http or https).</summary>
    public string ServerUrl { get; set; } = DefaultServerUrl;

    /// <summary>The title the account belongs to; when empty, a log-in uses <see cref="DefaultTitleId"/>.</summary>
    public string? TitleId { get; set; }

    /// <summary>How long one call may take, from sending to the whole answer.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The validated base address; throws when the settings cannot work.</summary>
    internal Uri ValidatedServerUri()
    {
        if (!Uri.TryCreate(ServerUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The backend address '{ServerUrl}' is not an http or https address.", nameof(ServerUrl));
        if (Timeout <= TimeSpan.Zero || Timeout == System.Threading.Timeout.InfiniteTimeSpan)
            throw new ArgumentException("The backend time-out must be positive and finite.", nameof(Timeout));
        return uri;
    }
}
