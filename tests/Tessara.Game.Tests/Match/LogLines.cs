/*
 * Adds itself to the engine log as a sink on construction and takes itself off in Dispose. It
 * keeps the messages without their levels and copies them under the lock that Write uses.
 */
using Tessara.Engine;

namespace Tessara.Game.Tests.MatchScene;

/// <summary>Collects the engine log's lines while it lives.</summary>
internal sealed class LogLines : ILogSink, IDisposable
{
    private readonly List<string> lines = [];

    public LogLines() => Log.AddSink(this);

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
                return [.. lines];
        }
    }

    public void Write(LogLevel level, DateTimeOffset time, string message)
    {
        lock (lines)
            lines.Add(message);
    }

    public void Dispose() => Log.RemoveSink(this);
}
