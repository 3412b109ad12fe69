using System.Globalization;

namespace Tessara.Engine.Logging;

/// <summary>How sinks without colour write a line: time, level, then the message without its rich-text tags.</summary>
internal static class LogFormat
{
    public static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    public static string Line(LogLevel level, DateTimeOffset time, string message, string timeFormat) =>
        $"{time.ToString(timeFormat, CultureInfo.InvariantCulture)} {Label(level)} {Log.StripTags(message)}";
}
