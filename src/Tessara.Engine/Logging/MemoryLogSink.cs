namespace Tessara.Engine.Logging;

/// <summary>A line the log received.</summary>
public readonly record struct LogEntry(LogLevel Level, DateTimeOffset Time, string Message);

/// <summary>
/// Keeps log lines in memory for tests. <see cref="Attach"/> adds one to the log of the calling flow until it is
/// disposed, so tests that run side by side do not see each other's lines.
/// </summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly Lock gate = new();
    private readonly List<LogEntry> entries = [];
    private bool attached;

    /// <summary>A sink that receives the lines written on the calling flow from now until it is disposed.</summary>
    public static MemoryLogSink Attach()
    {
        var sink = new MemoryLogSink { attached = true };
        Log.AddFlowSink(sink);
        return sink;
    }

    /// <summary>A copy of the lines so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
                return [.. entries];
        }
    }

    /// <summary>A copy of the messages so far, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
                return [.. entries.Select(e => e.Message)];
        }
    }

    public void Write(LogLevel level, DateTimeOffset time, string message)
    {
        lock (gate)
            entries.Add(new LogEntry(level, time, message));
    }

    /// <summary>True when a line at <paramref name="level"/> or above contains <paramref name="text"/> (ignoring case).</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (gate)
            return entries.Exists(e => e.Level >= level && e.Message.Contains(text, StringComparison.OrdinalIgnoreCase));
    }

    public void Clear()
    {
        lock (gate)
            entries.Clear();
    }

    public void Dispose()
    {
        if (attached)
            Log.RemoveFlowSink(this);
        attached = false;
    }
}
