using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tessara.Fuzz.Support;

/// <summary>
/// Keeps the latest error entries of the server's own code, with their exceptions, so that a fault a target sees (an
/// answer of 500, a hub call that threw, a failure the server caught and logged) is reported with its cause. Everything
/// below error is dropped (fuzzing sends many refused requests), and so are the frameworks' entries: the room runtime,
/// for one, logs an error when a one-way notice reaches a connection's observer just after the connection went away.
/// </summary>
public sealed class ErrorLog : ILoggerProvider
{
    private const int Kept = 8;
    private const string OwnCode = "Tessara.";
    private readonly ConcurrentQueue<string> entries = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>The entries since the last call, oldest first.</summary>
    public string Drain()
    {
        var lines = new List<string>();
        while (entries.TryDequeue(out var entry))
            lines.Add(entry);
        return string.Join(Environment.NewLine, lines);
    }

    public void Dispose()
    {
    }

    private void Add(string entry)
    {
        entries.Enqueue(entry);
        while (entries.Count > Kept && entries.TryDequeue(out _))
        {
        }
    }

    private sealed class Logger(ErrorLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error && category.StartsWith(OwnCode, StringComparison.Ordinal);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
                log.Add($"{category}: {formatter(state, exception)}{(exception is null ? "" : Environment.NewLine + exception)}");
        }
    }
}
