using Tessara.Engine.Logging;

namespace Tessara;

/// <summary>
/// Sends the rules' diagnostic lines to the engine log, in the game's colours: errors red, oddities yellow. The
/// rules write plain lines, since they also run where nothing shows colour.
/// </summary>
public static class RulesLogBridge
{
    private static readonly Action<RulesLogLevel, string> Sink = static (level, message) =>
        Log.Write(level switch
        {
            RulesLogLevel.Error => LogLevel.Error,
            RulesLogLevel.Warning => LogLevel.Warning,
            _ => LogLevel.Info,
        }, level switch
        {
            RulesLogLevel.Error => "<color=red>" + message + "</color>",
            RulesLogLevel.Warning => "<color=yellow>" + message + "</color>",
            _ => message,
        });

    /// <summary>Connects the rules' log to the engine's; calling it again changes nothing.</summary>
    public static void Connect()
    {
        if (!ReferenceEquals(RulesLog.Sink, Sink))
            RulesLog.Sink = Sink;
    }
}
