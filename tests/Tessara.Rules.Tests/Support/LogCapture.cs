namespace Tessara.Rules.Tests.Support;

/// <summary>Collects what the rules log while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<RulesLogLevel, string> previous;

    public LogCapture()
    {
        previous = RulesLog.Sink;
        RulesLog.Sink = (level, message) => Lines.Add((level, message));
    }

    public List<(RulesLogLevel Level, string Message)> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == RulesLogLevel.Error).Select(l => l.Message);

    public void Dispose() => RulesLog.Sink = previous;
}
