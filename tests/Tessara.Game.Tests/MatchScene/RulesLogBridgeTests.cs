/*
 * Sends one line through each RulesLog method and reads it back from an in-memory sink, which
 * shows that RulesLogBridge passes on the level and adds the colour tag.
 */
using Tessara.Engine.Logging;

namespace Tessara.Game.Tests.MatchScene;

/// <summary>The rules write plain lines; the game's log shows their errors red and their oddities yellow.</summary>
public sealed class RulesLogBridgeTests
{
    public static TheoryData<Action<string>, LogLevel, string> Lines => new()
    {
        { RulesLog.Error, LogLevel.Error, "<color=red>Direction not defined</color>" },
        { RulesLog.Warning, LogLevel.Warning, "<color=yellow>Direction not defined</color>" },
        { RulesLog.Info, LogLevel.Info, "Direction not defined" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_rules_line_reaches_the_engine_log_in_the_colour_of_its_level(Action<string> write, LogLevel level, string shown)
    {
        RulesLogBridge.Connect();
        using var log = MemoryLogSink.Attach();

        write("Direction not defined");

        // Connect runs again for each row in the same process, so Single would also fail if
        // repeated calls delivered the line twice.
        var entry = Assert.Single(log.Entries);
        Assert.Equal((level, shown), (entry.Level, entry.Message));
    }
}
