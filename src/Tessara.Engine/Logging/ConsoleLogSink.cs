namespace Tessara.Engine.Logging;

/// <summary>Writes log lines to the console: errors to the error stream, the rest to the output stream.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private const string TimeFormat = "HH:mm:ss.fff";

    private readonly Lock gate = new();
    private readonly TextWriter output;
    private readonly TextWriter errors;

    public ConsoleLogSink()
        : this(Console.Out, Console.Error)
    {
    }

    /// <summary>Writes to the given writers in place of the console.</summary>
    public ConsoleLogSink(TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        this.output = output;
        this.errors = errors;
    }

    public void Write(LogLevel level, DateTimeOffset time, string message)
    {
        var line = LogFormat.Line(level, time, message, TimeFormat);
        var writer = level >= LogLevel.Error ? errors : output;
        lock (gate)
            writer.WriteLine(line);
    }
}
