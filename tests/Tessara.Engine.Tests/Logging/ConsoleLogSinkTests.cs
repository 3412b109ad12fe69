/*
 * Writes one line per level at a fixed time into two in-memory writers, then compares everything
 * each one received, so both the routing and the exact text are checked.
 */
using Tessara.Engine.Logging;

namespace Tessara.Engine.Tests.Logging;

public sealed class ConsoleLogSinkTests
{
    [Fact]
    public void Errors_go_to_the_error_stream_and_tags_are_stripped()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var sink = new ConsoleLogSink(output, errors);
        var time = new DateTimeOffset(2025, 3, 1, 8, 5, 9, 42, TimeSpan.Zero);

        sink.Write(LogLevel.Debug, time, "tick");
        sink.Write(LogLevel.Info, time, "<b>ready</b>");
        sink.Write(LogLevel.Warning, time, "<size=40>slow</size>");
        sink.Write(LogLevel.Error, time, "<color=#ff0000>broken</color>");

        // Level names are padded to five characters, which keeps messages aligned, and 42 ms
        // prints as .042.
        Assert.Equal(["08:05:09.042 DEBUG tick", "08:05:09.042 INFO  ready", "08:05:09.042 WARN  slow"], Lines(output));
        Assert.Equal(["08:05:09.042 ERROR broken"], Lines(errors));
    }

    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
}
