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
    private static Action<RulesLogLevel, string> sink = static (_, _) => { };

    public static Action<RulesLogLevel, string> Sink
    {
        get => sink;
        set => sink = value ?? (static (_, _) => { });
    }

    public static void Info(string message) => sink(RulesLogLevel.Info, message);

    public static void Warning(string message) => sink(RulesLogLevel.Warning, message);

    public static void Error(string message) => sink(RulesLogLevel.Error, message);
}
