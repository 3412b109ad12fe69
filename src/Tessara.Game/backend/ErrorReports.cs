using Tessara.Contracts;
using Tessara.Engine.Logging;
using Tessara.Game.Backend.Client;
using static Tessara.Game.Backend.BackendCalls;

namespace Tessara.Game.Backend;

/// <summary>Error reports to the backend. The facade <see cref="BackendController"/> offers them.</summary>
internal static class ErrorReports
{
    /// <summary>Reports a failure to the backend, at once and without an answer for the caller. A report that fails is logged and dropped.</summary>
    public static void SendError(short returnCode, string message) =>
        CallFunction(FunctionNames.SendErrorEvent, new SendErrorEventArgs(returnCode, message ?? string.Empty), FunctionJson.Default.SendErrorEventArgs,
            generateServerEvent: true,
            _ => Log.Info("Send error successful"),
            error => Log.Warning($"Cant send error: {error?.Error}"));
}
