/*
 * Collects log lines in memory so that a test can search them. Every Logger that CreateLogger
 * hands out writes to the provider's one queue, so Lines mixes all categories.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tessara.Server.Tests.Support;

/// <summary>Keeps every log line a server writes.</summary>
public sealed class CapturingLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, since a server may log from several threads while a test reads.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    public ILogger CreateLogger(string categoryName) => new Logger(lines, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(ConcurrentQueue<string> lines, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception's full text is kept too, so a search also covers it.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
