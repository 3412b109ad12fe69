namespace Tessara.Game.Backend;

/// <summary>Error names of failures that happen before or after the service has answered.</summary>
public static class BackendErrorCodes
{
    /// <summary>No answer within the configured time.</summary>
    public const string Timeout = "Timeout";

    /// <summary>The server could not be reached.</summary>
    public const string ConnectionFailed = "ConnectionFailed";

    /// <summary>An answer arrived but lacks what the game relies on.</summary>
    public const string InvalidAnswer = "InvalidAnswer";

    /// <summary>The server this program runs itself was not ready within the time-out, so the call never went out.</summary>
    public const string ServerStarting = "ServerStarting";

    /// <summary>The machine has no network, so the call never went out.</summary>
    public const string Offline = "Offline";

    /// <summary>A call that needs a session was made before a log-in succeeded.</summary>
    public const string NotLoggedIn = "NotLoggedIn";

    /// <summary>The session was refused (HTTP 401) without an error body.</summary>
    public const string Unauthorized = "Unauthorized";

    /// <summary>Anything else that went wrong on the way.</summary>
    public const string Unexpected = "Unexpected";
}
