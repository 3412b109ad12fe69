/*
 * Plays seeded random games and compares the incremental rules with an oracle that recomputes
 * armies, shapes and legality from the owners. Each turn first checks legality, then does things
 * that must leave no trace, predicts the outcome from the untouched board and only then plays. A
 * game ends after 400 turns or as soon as the mover is stuck.
 */
using Tessara.Rules.Tests.Support;

namespace Tessara.Rules.Tests;

/// <summary>
/// Whole games of random legal moves, checked after every move against the rules computed from owners alone.
/// The seats also place and withdraw tentative stones and tap stones to show their armies, as players do.
/// </summary>
public class RandomPlayTests
{
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(4, 3)]
    [InlineData(7, 4)]
    [InlineData(7, 5)]
    public void Random_games_keep_links_armies_scores_and_legality_right(int side, int seed)
    {
        var random = new Random(seed);
        var position = Position.Empty(side);
        var board = position.Board;
        var movers = new[] { position.A, position.B };

        for (var turn = 0; turn < 400; turn++)
        {
            var mover = movers[turn % 2];
            var opponent = movers[(turn + 1) % 2];
            var empty = board.Cells().Where(c => c.IsEmpty).ToList();
            var legal = empty.Where(c => Oracle.IsLegal(board, c, mover.ID)).ToList();

            Assert.Equal(legal.Count > 0, position.Rules.IsMoveAvailable(mover.ID));
            // Except keeps the order of the empty cells, so this compares the order of the list as
            // well as its content.
            Assert.Equal(empty.Except(legal), position.Rules.GetUnavailableMovesSync(mover.ID));
            if (legal.Count == 0)
                return;

            TapSomeStone(position, random);
            WithdrawATentativeStone(position, mover, legal[random.Next(legal.Count)]);

            var cell = legal[random.Next(legal.Count)];
            // The cell is still empty here, so the oracle is asked for the army the stone would
            // form with its owner's stones.
            var army = Oracle.Army(board, cell, mover.ID);
            var myShape = Oracle.ShapeOf(army);
            // An enemy army can be reached through several stones. Its smallest coordinate pair
            // identifies it, since armies of one owner share no cell. ToHashSet runs the query
            // now; left lazy, it would read the board after the captured stones were gone.
            var beaten = army
                .SelectMany(stone => Oracle.Neighbours(board, stone))
                .Where(n => n.OwnerID == opponent.ID)
                .Select(n => Oracle.Army(board, n, opponent.ID))
                .DistinctBy(a => a.Min(c => (c.X, c.Y)))
                .Where(a => ShapeManager.ShapesFight(myShape, Oracle.ShapeOf(a)))
                .SelectMany(a => a)
                .ToHashSet();
            var scoreBefore = mover.Score;

            var outcome = position.Play(cell, mover);

            Assert.Equal(myShape, outcome.MyShape);
            Assert.True(beaten.SetEquals(outcome.DefeatedArmies.SelectMany(a => a)), $"turn {turn}:\n{position.Render()}");
            Assert.All(beaten, stone => Assert.True(stone.IsEmpty));
            // Each captured stone is worth one point, whatever the number of armies.
            Assert.Equal(scoreBefore + beaten.Count, mover.Score);
            Oracle.AssertLinksMatchAdjacency(board);
            Assert.All(Oracle.Armies(board), a => Assert.InRange(a.Count, 1, 4));
        }
    }

    private static void TapSomeStone(Position position, Random random)
    {
        var stones = position.Board.Cells().Where(c => !c.IsEmpty).ToList();
        // The board is empty on the first turn, and picking from an empty list would throw.
        if (stones.Count == 0)
            return;
        var stone = stones[random.Next(stones.Count)];
        var info = position.Rules.ShowSelectedShape(stone)!;
        var army = Oracle.Army(position.Board, stone, stone.OwnerID);
        Assert.Equal(army.Count - 1, info.ConnectionCounter);
        Assert.Equal(
            Oracle.ShapeOf(army),
            ShapeManager.GetShapeFromHexes(info.ConnectedHexagons, info.ConnectionCounter, stone.OwnerID));
    }

    private static void WithdrawATentativeStone(Position position, TestSeat mover, Hexagon cell)
    {
        // The cell was chosen from the legal ones, so the result is not null. This step makes the
        // links, and the next sets the owner.
        var info = position.Rules.OnTryToPlaceHex(cell, mover.ID)!;
        cell.PlaceHexagonOnBoard(mover);
        // The armies found are dropped and nothing is captured, as when a player looks at a move
        // and takes it back.
        position.Rules.GetDefeatableArmies(info, mover);
        // Unlinks the neighbours before the cell is emptied; links left behind would spoil the
        // adjacency check after the real move.
        cell.DestroyConnections(position.Board.GetConnectedHexFromDirection);
        cell.Destroy();
    }
}
