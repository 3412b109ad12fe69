namespace Tessara;

public enum RulesLogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// Where the rules write their diagnostic lines. The host connects <see cref="Sink"/> to its own log at start;
/// until then lines are dropped. Lines are plain text: a host that shows them in colour adds its own markup.
/// </summary>
public static class RulesLog
{
    private static readonly AsyncLocal<Action<RulesLogLevel, string>?> flowSink = new();
    private static Action<RulesLogLevel, string> sink = static (_, _) => { };

    public static Action<RulesLogLevel, string> Sink
    {
        get => sink;
        set => sink = value ?? (static (_, _) => { });
    }

    /// <summary>
    /// Takes the place of <see cref="Sink"/> for the calling flow and the work it starts, until set back to null, so
    /// that callers running side by side (tests) each receive their own lines.
    /// </summary>
    public static Action<RulesLogLevel, string>? FlowSink
    {
        get => flowSink.Value;
        set => flowSink.Value = value;
    }

    public static void Info(string message) => Write(RulesLogLevel.Info, message);

    public static void Warning(string message) => Write(RulesLogLevel.Warning, message);

    public static void Error(string message) => Write(RulesLogLevel.Error, message);

    private static void Write(RulesLogLevel level, string message) => (flowSink.Value ?? sink)(level, message);
}
