namespace Tessara.Game.Backend;

/// <summary>
/// Why a backend call failed: the service's own error name and message, or one of <see cref="BackendErrorCodes"/>
/// when the failure happened on the way. <see cref="ErrorMessage"/> is meant to be shown to the player.
/// </summary>
public sealed class BackendError
{
    public BackendError(string error, string errorMessage, int httpStatus = 0)
    {
        Error = error;
        ErrorMessage = errorMessage;
        HttpStatus = httpStatus;
    }

    /// <summary>A short name such as "NameTaken".</summary>
    public string Error { get; }

    public string ErrorMessage { get; }

    /// <summary>The HTTP status of the answer; 0 when none arrived.</summary>
    public int HttpStatus { get; }

    /// <summary>One line for the log with everything known about the failure.</summary>
    public string GenerateErrorReport() =>
        HttpStatus == 0 ? $"{Error}: {ErrorMessage}" : $"{Error} ({HttpStatus}): {ErrorMessage}";

    public override string ToString() => GenerateErrorReport();

    internal static BackendError Timeout(TimeSpan limit) =>
        new(BackendErrorCodes.Timeout, $"The server did not answer within {limit.TotalSeconds:0.#} seconds.");

    internal static BackendError ConnectionFailed(string detail) =>
        new(BackendErrorCodes.ConnectionFailed, $"Could not reach the server: {detail}");

    internal static BackendError InvalidAnswer(string detail, int httpStatus = 200) =>
        new(BackendErrorCodes.InvalidAnswer, $"The server's answer could not be used: {detail}", httpStatus);

    internal static BackendError ServerStarting(TimeSpan limit) =>
        new(BackendErrorCodes.ServerStarting, $"The game server was still starting after {limit.TotalSeconds:0.#} seconds.");

    internal static BackendError Offline() =>
        new(BackendErrorCodes.Offline, "This computer is not connected to a network.");

    internal static BackendError NotLoggedIn() =>
        new(BackendErrorCodes.NotLoggedIn, "Not logged in to the server.");

    internal static BackendError Unexpected(Exception e) =>
        new(BackendErrorCodes.Unexpected, $"The call failed: {e.GetType().Name}: {e.Message}");
}
