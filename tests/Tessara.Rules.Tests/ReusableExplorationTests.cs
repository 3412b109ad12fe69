/*
 * Plays up to fifty random turns on an empty board and, before each, tries every empty cell twice:
 * once through the overload that returns a record and once through the one that fills the shared
 * reusable record. The two must agree on legality and, for legal cells, on the counter and on the
 * connected hexagons in order. The seed is fixed, so a failing game can be replayed.
 */
using Tessara.Rules.Tests.Support;

namespace Tessara.Rules.Tests;

public class ReusableExplorationTests
{
    [Fact]
    public void ReusedRecordGivesWhatTheAllocatingTestGives()
    {
        var position = Position.Empty(7);
        var random = new Random(11);
        var reusable = HexagonsConnectionInfo.CreateReusable();
        for (var turn = 0; turn < 50; turn++)
        {
            var seat = turn % 2 == 0 ? position.A : position.B;
            foreach (var cell in position.Board.Cells().Where(c => c.IsEmpty).ToList())
            {
                var fresh = position.Rules.OnTryToPlaceHex(cell, seat.ID);
                // The second try must start from the same links as the first, so the tentative
                // stone is withdrawn after each.
                Undo(position, cell);
                var legal = position.Rules.OnTryToPlaceHex(cell, seat.ID, reusable);
                Undo(position, cell);
                Assert.Equal(fresh is not null, legal);
                if (fresh is null)
                    continue;
                Assert.Equal(fresh.ConnectionCounter, reusable.ConnectionCounter);
                Assert.Equal(fresh.ConnectedHexagons.ToList(), reusable.ConnectedHexagons.ToList());
                Assert.Same(cell, reusable.SelectedHexagon);
            }
            var legalCells = position.Board.Cells().Where(c => c.IsEmpty).Except(position.Rules.GetUnavailableMovesSync(seat.ID)).ToList();
            if (legalCells.Count == 0)
                break;
            position.Play(legalCells[random.Next(legalCells.Count)], seat);
        }
    }

    /// <summary>Withdraws a tested stone's links, as a withdrawn tentative stone does.</summary>
    private static void Undo(Position position, Hexagon cell)
    {
        position.Rules.RemoveMisleadConnections(cell);
        cell.Connections.Clear();
    }
}
