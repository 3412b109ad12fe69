using Tessara.Engine;

namespace Tessara;

/// <summary>Sends the rules' diagnostic lines to the engine log.</summary>
public static class RulesLogBridge
{
    private static readonly Action<RulesLogLevel, string> Sink = static (level, message) =>
        Log.Write(level switch
        {
            RulesLogLevel.Error => LogLevel.Error,
            RulesLogLevel.Warning => LogLevel.Warning,
            _ => LogLevel.Info,
        }, message);

    /// <summary>Connects the rules' log to the engine's; calling it again changes nothing.</summary>
    public static void Connect()
    {
        if (!ReferenceEquals(RulesLog.Sink, Sink))
            RulesLog.Sink = Sink;
    }
}
