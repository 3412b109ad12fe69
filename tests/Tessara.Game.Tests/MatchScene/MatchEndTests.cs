/*
 * Brings a local match to each of its endings and checks who is declared the winner, how often,
 * and what stops afterwards. Positions are written straight onto the board with State and Apply,
 * and the deciding move is then played through real taps by PlayMove. Results are read from the
 * recorded wins, the log lines, the seats and the sounds played. The order inside a move matters
 * here, since the turn has already passed to the other seat when the win is checked.
 */
using Tessara.Engine.Logging;

namespace Tessara.Game.Tests.MatchScene;

/// <summary>Every end of a Hot Seats match: the score goal, a seat without a legal cell, a clock run out, surrender.</summary>
public sealed class MatchEndTests
{
    // The board of side 2: a centre (1,1) and a ring a(0,1) b(0,2) e(1,2) g(2,1) f(2,0) c(1,0).
    private static (int X, int Y, int Owner)[] SecondSeatWalledIn(int first, int second) =>
        [(0, 1, first), (0, 2, second), (1, 2, second), (2, 1, second), (2, 0, second)];

    [Fact]
    public void A_move_that_reaches_the_score_goal_wins_with_score_gained()
    {
        using var match = new MatchTestScene(scoreToWin: 4);
        var (first, second) = (match.Seats[0], match.Seats[1]);
        // Four stones of the second seat stand in one line beside (6,6). The first seat's stone
        // there defeats all four, one point each, which meets the goal of 4 exactly.
        match.Apply(match.State((7, 3, second.ID), (7, 4, second.ID), (7, 5, second.ID), (7, 6, second.ID)));

        match.PlayMove(6, 6);

        Assert.Equal(4, first.Score);
        Assert.Equal([WinType.scoreGained], match.Wins);
        Assert.True(first.EndMatch);
        Assert.True(second.EndMatch);
        Assert.Same(second, match.Current);
        Assert.Contains(match.Audio.Played, sound => sound.Clip == match.WinSound && !sound.Loop);
    }

    [Fact]
    public void A_seat_left_without_a_legal_cell_wins_at_the_start_of_its_turn()
    {
        using var log = MemoryLogSink.Attach();
        using var match = new MatchTestScene(minHexInRow: 2);
        var (first, second) = (match.Seats[0], match.Seats[1]);
        match.Apply(match.State(SecondSeatWalledIn(first.ID, second.ID)));

        // Five of the seven cells are taken and this move fills the sixth. Only the centre (1,1)
        // stays empty, and it does not count as a legal cell for the second seat, which therefore
        // wins.
        match.PlayMove(1, 0);

        Assert.Equal([WinType.unavailableMove], match.Wins);
        Assert.Same(second, match.Current);
        Assert.Contains("No more available move - Unknown Warrior win!", log.Lines);
        Assert.Contains("Seat 2 win!", log.Lines);
    }

    [Fact]
    public void When_the_score_goal_and_a_seat_without_a_legal_cell_come_together_the_win_is_announced_twice()
    {
        using var match = new MatchTestScene(minHexInRow: 2);
        var (first, second) = (match.Seats[0], match.Seats[1]);
        match.Apply(match.State(SecondSeatWalledIn(first.ID, second.ID)));
        // The score is set by hand because the move itself captures nothing. The goal is then met
        // in the same move that leaves the other seat without a cell, and the score win is
        // reported first.
        first.Score = match.Engine.scoreToWin;

        match.PlayMove(1, 0);

        Assert.Equal([WinType.scoreGained, WinType.unavailableMove], match.Wins);
        Assert.Same(second, match.Current);
        Assert.Equal(2, match.Audio.Played.Count(sound => sound.Clip == match.WinSound));
    }

    [Fact]
    public void A_seat_clock_runs_only_while_the_seat_holds_the_turn_and_below_zero_the_other_seat_wins_on_time()
    {
        using var log = MemoryLogSink.Attach();
        using var match = new MatchTestScene();
        var (first, second) = (match.Seats[0], match.Seats[1]);
        match.PlayMove(2, 10);
        // Both readings wait until the move and its display are over, so the three seconds that
        // follow are charged to the second seat alone.
        var firstAfterMove = first.SecondsRemaining;
        var secondAfterMove = second.SecondsRemaining;

        match.Host.StepSeconds(3f);

        Assert.Equal(firstAfterMove, first.SecondsRemaining);
        Assert.Equal(secondAfterMove - 3f, second.SecondsRemaining, 0.05f);

        // Frames of 0.01 seconds make the border exact: the first takes the clock from 0.01 to 0,
        // which does not lose yet, and the second takes it to -0.01, which does. The text still
        // reads 00:00.
        match.Host.FrameSeconds = 0.01f;
        second.SecondsRemaining = 0.01f;
        match.Host.Step();
        Assert.Equal(0f, second.SecondsRemaining);
        Assert.Empty(match.Wins);

        match.Host.Step();

        Assert.Equal(-0.01f, second.SecondsRemaining, 0.0001f);
        Assert.Equal([WinType.playerTimeUp], match.Wins);
        Assert.Contains("Seat 1 win!", log.Lines);
        Assert.Equal("00:00", match.ClockText(second));

        // A further second changes nothing, because the clock stands still once the match has
        // ended.
        match.Host.StepSeconds(1f);
        Assert.Equal(-0.01f, second.SecondsRemaining, 0.0001f);
    }

    [Fact]
    public void Surrender_in_hot_seats_wins_for_the_seat_that_does_not_hold_the_turn_and_stops_the_match()
    {
        using var log = MemoryLogSink.Attach();
        using var match = new MatchTestScene();
        var first = match.Seats[0];

        match.Engine.SurrenderMatch();

        Assert.Equal([WinType.playerEscaped], match.Wins);
        Assert.Contains("Seat 2 win!", log.Lines);
        Assert.True(first.EndMatch);
        var clock = first.SecondsRemaining;
        // A double tap would normally place a stone. After the surrender the cell stays empty, the
        // clock keeps its value and the round stays at 1.
        match.DoubleTap(match.Cell(6, 6));
        match.Host.StepSeconds(1f);
        Assert.True(match.Cell(6, 6).IsEmpty);
        Assert.Equal(clock, first.SecondsRemaining);
        Assert.Equal(1, match.Engine.Round);
    }
}
