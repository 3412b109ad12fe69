/*
 * Adapts the backend facade to the result panel's interface, turning each match answer into raw
 * JSON text and each failure into a message string.
 */
using Tessara.Game.GameUi;

namespace Tessara.Game.Backend;

/// <summary>The result panel's backend calls, made through the facade.</summary>
public sealed class MatchResultRequests : IMatchResultRequests
{
    public static MatchResultRequests Instance { get; } = new();

    public void WinMatchRequest(WinType winType, Action<string, WinType> onSuccess, Action<string> onFailure)
    {
        // Checked here because the facade sees only the wrapping lambdas, so a null callback would
        // otherwise surface when the answer arrives.
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        BackendController.WinMatchRequest(winType, (result, type) => onSuccess(result.Result.GetRawText(), type), error => onFailure(MessageOf(error)));
    }

    public void LoseMatchRequest(WinType winType, Action<string, WinType> onSuccess, Action<string> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        // The text is the function's whole result; one without a readable reward has already gone
        // to onFailure.
        BackendController.LoseMatchRequest(winType, (result, type) => onSuccess(result.Result.GetRawText(), type), error => onFailure(MessageOf(error)));
    }

    /// <summary>Codes travel as 16-bit numbers; a wider one keeps its low 16 bits.</summary>
    public void SendError(int code, string message) => BackendController.SendError(unchecked((short)code), message);

    /// <summary>
    /// The fallback covers both a null error and a null message.
    /// </summary>
    private static string MessageOf(BackendError? error) => error?.ErrorMessage ?? "The server's answer could not be used.";
}
