/*
 * Checks what the players see by playing moves in a MatchTestScene and reading texts, cell marks
 * and button states back from the scene. Positions come either from Apply, which sets up stones
 * without advancing the round, or from PlayMove, which passes the turn. The tests of the
 * not-allowed marks share one line of four stones and one list of eight harmless moves that lead
 * to round nine.
 */
using Tessara.Engine.Mathematics;
using Tessara.Game.Profile;

namespace Tessara.Game.Tests.MatchScene;

/// <summary>What a seat's panel and the board show: the clock text, the not-allowed marks and the repeat-last-move button.</summary>
public sealed class SeatDisplayTests
{
    /// <summary>
    /// Seconds are cut, not rounded: 599.9 becomes 599, which is 9 minutes and 59 seconds. Times
    /// below zero show as 00:00, and minutes run past 99 without turning into hours.
    /// </summary>
    [Theory]
    [InlineData(599.9f, "09:59")]
    [InlineData(600f, "10:00")]
    [InlineData(307f, "05:07")]
    [InlineData(720f, "12:00")]
    [InlineData(60f, "01:00")]
    [InlineData(9.99f, "00:09")]
    [InlineData(0f, "00:00")]
    [InlineData(-0.01f, "00:00")]
    [InlineData(6000f, "100:00")]
    public void The_clock_text_shows_whole_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, ClockText.Format(seconds));

    [Fact]
    public void A_seat_clock_shows_its_time_as_it_runs()
    {
        using var match = new MatchTestScene();

        // A tenth of a second is enough to show the change, as the text cuts 599.9 s to 09:59.
        match.Host.StepSeconds(0.1f);
        Assert.Equal("09:59", match.ClockText(match.Seats[0]));

        // Sets the remaining time instead of adding to it, and the text follows without a frame:
        // 65.5 s reads 01:05.
        match.Seats[0].ModifyTurnDuration(65.5f);
        Assert.Equal("01:05", match.ClockText(match.Seats[0]));
    }

    [Fact]
    public void The_score_text_follows_a_change_of_language()
    {
        using var match = new MatchTestScene();
        try
        {
            LanguageChangerH.LanguageChanger.ChangeLanguage(LanguageChangerH.Language.PL, updateComponents: true);
            Assert.Equal("Punkty: 0", match.ScoreText(match.Seats[0]));
        }
        finally
        {
            // The language is static and outlives this scene, so it is set back even when the
            // assertion above fails.
            LanguageChangerH.LanguageChanger.ChangeLanguage(LanguageChangerH.Language.EN, updateComponents: true);
        }
        Assert.Equal("Score: 0", match.ScoreText(match.Seats[0]));
    }

    // Four stones in a line far from the moves below: the cells round them would make five.
    private static (int X, int Y, int Owner)[] FirstSeatLine(int first) =>
        [(6, 3, first), (6, 4, first), (6, 5, first), (6, 6, first)];

    /// <summary>
    /// Eight moves, played in turn by both seats, fill rounds one to eight. The first seat is then
    /// to move in round nine.
    /// </summary>
    private static readonly (int X, int Y)[] QuietMoves = [(0, 6), (0, 12), (12, 0), (12, 6), (2, 10), (10, 2), (3, 12), (12, 3)];

    [Fact]
    public void Not_allowed_cells_are_marked_from_round_nine_for_the_seat_to_move_only()
    {
        using var match = new MatchTestScene();
        var (first, second) = (match.Seats[0], match.Seats[1]);
        // Places the four stones without counting them as moves; the round is still one when the
        // loop starts.
        match.Apply(match.State(FirstSeatLine(first.ID)));

        for (var i = 0; i < QuietMoves.Length; i++)
        {
            // Checked before each move, so the loop covers every round from one to eight.
            Assert.Empty(first.UnavailableMoves);
            Assert.Empty(second.UnavailableMoves);
            Assert.DoesNotContain(match.Board.Cells(), cell => match.CellObject(cell).IsMarkedUnavailable);
            match.PlayMove(QuietMoves[i].X, QuietMoves[i].Y);
        }

        Assert.Equal(9, match.Engine.Round);
        Assert.Same(first, match.Current);
        Assert.Equal(match.Engine.GetUnavailableMovesSync(first.ID), first.UnavailableMoves);
        // This cell prolongs the line at its end and (5, 4) touches its side. Either would join
        // the four stones into an army of five.
        Assert.Contains(match.Cell(6, 7), first.UnavailableMoves);
        Assert.Contains(match.Cell(5, 4), first.UnavailableMoves);
        // The mark is drawn over the cell, which stays white: no stone colour can be taken for it.
        Assert.All(first.UnavailableMoves, cell => Assert.True(match.CellObject(cell).IsMarkedUnavailable));
        Assert.All(first.UnavailableMoves, cell => Assert.Equal(Color.White, match.MaterialColor(cell)));
        Assert.Empty(second.UnavailableMoves);

        // Copied because the move empties UnavailableMoves, and the old cells are still needed to
        // see that their marks are gone.
        var marked = first.UnavailableMoves.ToArray();
        match.PlayMove(0, 9);

        Assert.Empty(first.UnavailableMoves);
        Assert.All(marked, cell => Assert.False(match.CellObject(cell).IsMarkedUnavailable));
    }

    [Fact]
    public void With_the_setting_off_no_cell_is_marked()
    {
        using var match = new MatchTestScene();
        // Set after the scene is built and before the first move, so the setting has to be read
        // during play.
        GameServices.Storage.SetInt(PlayerStorageKeys.UnavailableMovesIndicators, 0);
        match.Apply(match.State(FirstSeatLine(match.Seats[0].ID)));

        // The same line and the same moves as in the test above, so that only the setting can keep
        // the marks away.
        foreach (var (x, y) in QuietMoves)
            match.PlayMove(x, y);

        Assert.Equal(9, match.Engine.Round);
        Assert.Empty(match.Seats[0].UnavailableMoves);
        Assert.DoesNotContain(match.Board.Cells(), cell => match.CellObject(cell).IsMarkedUnavailable);
    }

    [Fact]
    public void The_repeat_last_move_button_is_left_alone_in_round_one_then_follows_the_turn_and_outlines_the_last_move()
    {
        using var match = new MatchTestScene();
        var (first, second) = (match.Seats[0], match.Seats[1]);
        // The scene hides both in the first round; the match does not touch them before its first move.
        Assert.False(first.repeatLastMoveButton!.Owner.ActiveSelf);
        Assert.False(second.repeatLastMoveButton!.Owner.ActiveSelf);

        match.PlayMove(2, 10);

        // The button belongs to the player who now has to answer: the seat that moved does not get
        // it.
        Assert.False(first.repeatLastMoveButton.Owner.ActiveSelf);
        Assert.True(second.repeatLastMoveButton.Owner.ActiveSelf);
        var last = match.Cell(2, 10);
        // The move alone outlines nothing; the outline comes with the press below.
        Assert.False(match.IsOutlined(last));

        match.Host.Press("Canvas/Seat 2/Show Last Move");

        Assert.True(match.IsOutlined(last));
        Assert.Same(last, second.SelectedShapeConnectionInfo!.SelectedHexagon);
        Assert.Same(last, match.Engine.LastMove);
    }

    [Fact]
    public void The_fast_forward_button_hides_itself()
    {
        using var match = new MatchTestScene();
        // The scene shows it only while an opponent's move is replayed.
        match.Seats[0].ButtonFastForward!.Owner.SetActive(true);
        match.Host.StepSeconds(0.5f);

        // The button is found by its path in the scene, so renaming one of these objects breaks
        // the press.
        match.Host.Press("Canvas/Seat 1/Fast Forward");

        Assert.False(match.Seats[0].ButtonFastForward!.Owner.ActiveSelf);
    }
}
