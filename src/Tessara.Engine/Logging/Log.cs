using System.Text.RegularExpressions;

namespace Tessara.Engine.Logging;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go: the console, a file, a test's list.</summary>
public interface ILogSink
{
    void Write(LogLevel level, DateTimeOffset time, string message);
}

/// <summary>
/// The engine log. Messages may carry rich-text colour tags (errors are wrapped in "&lt;color=red&gt;"); sinks that
/// cannot show colour strip them with <see cref="StripTags"/>.
/// </summary>
public static partial class Log
{
    private static readonly Lock Gate = new();
    private static readonly AsyncLocal<ILogSink[]?> flowSinks = new();
    private static ILogSink[] sinks = [];

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            sinks = [.. sinks.Where(s => !ReferenceEquals(s, sink))];
    }

    /// <summary>
    /// Adds a sink that receives only the lines written on the calling flow and the work it starts from now on (a
    /// test's frames and their tasks), so that tests running side by side each see their own lines.
    /// </summary>
    public static void AddFlowSink(ILogSink sink) => flowSinks.Value = [.. flowSinks.Value ?? [], sink];

    public static void RemoveFlowSink(ILogSink sink)
    {
        if (flowSinks.Value is { } local)
            flowSinks.Value = local.Length == 1 && ReferenceEquals(local[0], sink) ? null : [.. local.Where(s => !ReferenceEquals(s, sink))];
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        var now = DateTimeOffset.Now;
        WriteTo(sinks, level, now, message);
        if (flowSinks.Value is { } local)
            WriteTo(local, level, now, message);
    }

    private static void WriteTo(ILogSink[] targets, LogLevel level, DateTimeOffset now, string message)
    {
        foreach (var sink in targets)
        {
            try
            {
                sink.Write(level, now, message);
            }
            catch (IOException)
            {
                // A full disk or a locked file must not take the game down with it.
            }
        }
    }

    /// <summary>Removes rich-text tags such as "&lt;color=red&gt;" and "&lt;/color&gt;" from a log line.</summary>
    public static string StripTags(string message) =>
        message.Contains('<', StringComparison.Ordinal) ? TagPattern().Replace(message, string.Empty) : message;

    [GeneratedRegex(@"</?(color|b|i|size|align)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();
}
