using Tessara.Backend;
using Tessara.Contracts;
using Tessara.Engine;

namespace Tessara;

// Error reports to the backend.
public sealed partial class BackendController
{
    /// <summary>Reports a failure to the backend, at once and without an answer for the caller. A report that fails is logged and dropped.</summary>
    public static void SendError(short returnCode, string message) =>
        CallFunction(FunctionNames.SendErrorEvent, new SendErrorEventArgs(returnCode, message ?? string.Empty), FunctionJson.Default.SendErrorEventArgs,
            generateServerEvent: true,
            _ => Log.Info("Send error successful"),
            error => Log.Warning($"Cant send error: {error?.Error}"));
}
