/*
 * Plays taps through a MatchTestScene whose time moves only when the host is stepped, so two taps
 * without a step between them count as a quick double tap. A first tap sets WantedHexagon and
 * colours the cell, but the round advances only on confirmation, by a second quick tap or by the
 * button. The tests therefore check the stone's owner, the cell's colour and links, and the round
 * together, to tell a tentative stone from a played one.
 */
using Tessara.Engine.Mathematics;

namespace Tessara.Game.Tests.MatchScene;

/// <summary>Taps on the board: the tentative stone, its confirmation by a double tap, withdrawal and illegal cells.</summary>
public sealed class TapTests
{
    [Fact]
    public void A_tap_places_a_tentative_stone_with_its_preview_and_a_second_quick_tap_confirms_it()
    {
        using var match = new MatchTestScene();
        var first = match.Seats[0];
        var cell = match.Cell(6, 6);

        match.Tap(cell);

        Assert.Same(cell, first.WantedHexagon);
        // The cell has its owner while the stone is still tentative, so OwnerID alone does not
        // show that a move was made.
        Assert.Equal(first.ID, cell.OwnerID);
        Assert.Equal(Color.Red, match.MaterialColor(cell));
        Assert.True(first.buttonConfirmMove!.Interactable);
        // The ring of the single-stone shape takes the seat's colour as a preview of the army the
        // stone would form.
        Assert.Equal(Color.Red, match.RingColor(Shapes.Point1));
        Assert.Equal(1, match.Engine.Round);

        match.Tap(cell);
        match.Host.Step();

        Assert.Equal(2, match.Engine.Round);
        Assert.Same(match.Seats[1], match.Current);
        Assert.Null(first.WantedHexagon);
        Assert.Equal(first.ID, cell.OwnerID);
        Assert.False(first.buttonConfirmMove.Interactable);
    }

    [Fact]
    public void Taps_further_apart_than_the_double_tap_time_place_then_withdraw_and_a_quick_third_tap_places_and_confirms()
    {
        using var match = new MatchTestScene();
        var first = match.Seats[0];
        var cell = match.Cell(6, 6);

        match.Tap(cell);
        // Waits the full double tap time; a gap of that length already counts as two separate
        // taps.
        match.Host.StepSeconds(Player.DOUBLE_CLICK_TIME);
        match.Tap(cell);

        Assert.Null(first.WantedHexagon);
        Assert.True(cell.IsEmpty);
        Assert.Equal(Color.White, match.MaterialColor(cell));
        Assert.Equal(Color.White, match.RingColor(Shapes.Point1));
        Assert.False(first.buttonConfirmMove!.Interactable);

        // No time passes after the withdrawing tap, so the two form a double tap: this one places
        // the stone and confirms it at once.
        match.Tap(cell);
        match.Host.Step();

        Assert.Equal(2, match.Engine.Round);
        Assert.Equal(first.ID, cell.OwnerID);
    }

    [Fact]
    public void The_confirm_button_confirms_the_tentative_stone()
    {
        using var match = new MatchTestScene();
        var cell = match.Cell(4, 8);

        match.Tap(cell);
        match.Host.StepSeconds(0.5f);
        // No second tap is made, so only the button can have ended the turn.
        match.Host.Press("Canvas/Seat 1/End Turn");
        match.Host.Step();

        Assert.Equal(2, match.Engine.Round);
        Assert.Equal(match.Seats[0].ID, cell.OwnerID);
    }

    [Fact]
    public void A_tap_on_another_empty_cell_moves_the_tentative_stone_and_the_first_cell_is_white_and_unlinked()
    {
        using var match = new MatchTestScene();
        var first = match.Seats[0];
        match.Apply(match.State((6, 7, first.ID)));
        var before = match.Cell(6, 6);
        var after = match.Cell(9, 3);

        match.Tap(before);
        // The tentative stone links to its neighbour at once. This is checked first, so that the
        // empty Connections below prove a link was removed.
        Assert.Contains(DIRECTIONS.S, match.Cell(6, 7).Connections);
        match.Host.StepSeconds(0.5f);
        match.Tap(after);

        Assert.Same(after, first.WantedHexagon);
        Assert.True(before.IsEmpty);
        Assert.Empty(before.Connections);
        // The link is held by both cells, so withdrawing the stone must clear it on the neighbour
        // as well.
        Assert.Empty(match.Cell(6, 7).Connections);
        Assert.Equal(Color.White, match.MaterialColor(before));
        Assert.Equal(first.ID, after.OwnerID);
        Assert.Equal(1, match.Engine.Round);
    }

    [Fact]
    public void A_cell_that_would_make_an_army_of_five_takes_nothing_and_a_previous_tentative_stone_stays_withdrawn()
    {
        using var match = new MatchTestScene();
        var first = match.Seats[0];
        // Four stones in a line; the cell above the top one would make five.
        match.Apply(match.State((6, 3, first.ID), (6, 4, first.ID), (6, 5, first.ID), (6, 6, first.ID)));
        var legal = match.Cell(10, 2);
        var illegal = match.Cell(6, 7);

        match.Tap(legal);
        match.Host.StepSeconds(0.5f);
        // The first tap here withdraws the stone at (10, 2) although the new cell is refused. The
        // second makes it a double tap, which must not confirm anything either.
        match.Tap(illegal);
        match.Tap(illegal);
        match.Host.Step();

        Assert.Null(first.WantedHexagon);
        Assert.True(legal.IsEmpty);
        Assert.True(illegal.IsEmpty);
        Assert.Equal(Color.White, match.MaterialColor(illegal));
        // Only the link to (6, 5) remains, so the refused stone has left none behind.
        Assert.Equal([DIRECTIONS.S], match.Cell(6, 6).Connections);
        Assert.Equal(1, match.Engine.Round);
        Assert.True(first.MyTurn);
    }

    [Fact]
    public void The_first_move_is_made_by_the_first_seat_and_then_the_turn_alternates()
    {
        using var match = new MatchTestScene();
        var (first, second) = (match.Seats[0], match.Seats[1]);

        match.PlayMove(2, 10);
        // Odd rounds belong to the first seat and even rounds to the second: after one move it is
        // round 2 and the second seat's turn.
        Assert.Equal((2, false, true), (match.Engine.Round, first.MyTurn, second.MyTurn));
        Assert.Equal(first.ID, match.Cell(2, 10).OwnerID);

        // A tap by the seat that does not hold the turn does nothing: the seat to move places its own stone.
        match.PlayMove(10, 2);
        Assert.Equal(second.ID, match.Cell(10, 2).OwnerID);
        Assert.Equal((3, true, false), (match.Engine.Round, first.MyTurn, second.MyTurn));
        // The turn label is shown only on the panel of the seat that holds the turn.
        Assert.True(first.tmpTurnState!.Owner.ActiveSelf);
        Assert.False(second.tmpTurnState!.Owner.ActiveSelf);

        match.PlayMove(6, 6);
        Assert.Equal(first.ID, match.Cell(6, 6).OwnerID);
        Assert.Same(second, match.Current);
    }

    [Fact]
    public void Taps_are_ignored_while_a_move_display_runs()
    {
        using var match = new MatchTestScene();
        match.DoubleTap(match.Cell(2, 10));
        // A single frame ends the move but leaves its display running, which the next lines need.
        match.Host.Step();
        var second = match.Seats[1];
        Assert.True(second.IsAnimationPerform);

        match.Tap(match.Cell(10, 2));
        // The tap is dropped, not queued: the stone appears only after a new tap once the display
        // has ended.
        Assert.Null(second.WantedHexagon);

        match.Host.StepSeconds(GameEngine.DisplayStepSeconds);
        Assert.False(second.IsAnimationPerform);
        match.Tap(match.Cell(10, 2));
        Assert.NotNull(second.WantedHexagon);
    }

    [Fact]
    public void A_tap_on_a_stone_shows_its_army_and_a_tap_beside_the_board_hides_it()
    {
        using var match = new MatchTestScene();
        var first = match.Seats[0];
        var second = match.Seats[1];
        // The army belongs to the second seat while the first is to move, so a tap on a stone
        // shows it whoever owns it.
        match.Apply(match.State((6, 6, second.ID), (6, 7, second.ID), (6, 8, second.ID)));
        var army = new[] { match.Cell(6, 6), match.Cell(6, 7), match.Cell(6, 8) };

        match.Tap(army[1]);

        Assert.All(army, cell => Assert.True(match.IsOutlined(cell)));
        // Three stones in a row form Straight3, and its ring takes the owner's colour, not that of
        // the player who tapped.
        Assert.Equal(Color.Blue, match.RingColor(Shapes.Straight3));
        Assert.Null(first.WantedHexagon);

        // A point near the edge of the screen where no cell lies, so the click only clears the
        // selection.
        match.Host.ClickAt(new System.Numerics.Vector2(960, 5));

        Assert.All(army, cell => Assert.False(match.IsOutlined(cell)));
        Assert.Equal(Color.White, match.RingColor(Shapes.Straight3));
        Assert.Null(first.SelectedShapeConnectionInfo);
    }
}
