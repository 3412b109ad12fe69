using Tessara.ReconnectTrials;

namespace Tessara.Game.Tests.Network;

/// <summary>
/// Randomized matches between two complete games against a real server, each with one player's network lost at a
/// random moment (between the writes of its move, during a battle's display, during the other's turn, again on the
/// way back) and given back: after the return, and for the moves that follow, both games show the referee's board,
/// scores, clocks and turn. The same trials run by the thousand with the tool in bench/Tessara.ReconnectTrials.
/// </summary>
public sealed class ReconnectionTrialTests
{
    [Fact]
    public async Task A_hundred_matches_each_with_a_lost_line_come_back_the_same_on_both_games_and_at_the_referee()
    {
        await using var server = await TrialServer.StartAsync();
        var report = TrialRunner.Run(server, [.. Enumerable.Range(1, 100)], TrialOptions.DefaultParallel);

        Assert.True(report.AllIdentical, report.Summary + Environment.NewLine + string.Join(Environment.NewLine, report.Different));
        Assert.Equal(Enum.GetValues<DropMoment>(), report.Results.Select(r => r.Moment).Distinct().Order());
    }
}
