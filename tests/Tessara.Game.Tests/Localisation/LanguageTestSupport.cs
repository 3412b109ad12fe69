/*
 * Attaches itself to the log's flow sinks on construction and detaches in Dispose, so a test holds
 * it in a using declaration and reads Errors before the end of the scope.
 */
using Tessara.Engine.Logging;

namespace Tessara.Game.Tests.Localisation;

/// <summary>Collects the log lines the test writes while it is alive.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public LogCapture() => Log.AddFlowSink(this);

    public IReadOnlyList<string> Errors
    {
        get
        {
            // Copies under the lock that Write takes, so the result does not change while a test
            // enumerates it.
            lock (lines)
                return [.. lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];
        }
    }

    public void Write(LogLevel level, DateTimeOffset time, string message)
    {
        lock (lines)
            lines.Add((level, message));
    }

    public void Dispose() => Log.RemoveFlowSink(this);
}
