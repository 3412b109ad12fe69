namespace Tessara.Rules.Tests.Support;

/// <summary>Collects what the rules log on the test's flow while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<RulesLogLevel, string>? previous;

    public LogCapture()
    {
        previous = RulesLog.FlowSink;
        RulesLog.FlowSink = (level, message) =>
        {
            // The board applies a state on several threads at once.
            lock (Lines)
                Lines.Add((level, message));
        };
    }

    public List<(RulesLogLevel Level, string Message)> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == RulesLogLevel.Error).Select(l => l.Message);

    public void Dispose() => RulesLog.FlowSink = previous;
}
