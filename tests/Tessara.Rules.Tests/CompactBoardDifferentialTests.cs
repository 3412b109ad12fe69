using Tessara.Rules.Search;
using Tessara.Rules.Tests.Support;

namespace Tessara.Rules.Tests;

/// <summary>
/// The search's compact rules against the match's rules: whole random games played through both, comparing after
/// every move the stones, the scores, the legal cells of both sides, the predicted captures and the end of the game.
/// </summary>
public class CompactBoardDifferentialTests
{
    [Theory]
    // The real goal ends games by score; a goal out of reach plays on until a side is stuck on a full board.
    [InlineData(20, 1, 150)]
    [InlineData(1000, 2, 60)]
    public void Random_games_agree_move_by_move_with_the_match_rules(int scoreToWin, int seed, int games)
    {
        var random = new Random(seed);
        var compact = new CompactBoard(7, scoreToWin);
        var ends = new Dictionary<GameEnd, int>();
        var winningShapes = new HashSet<Shapes>();
        for (var game = 0; game < games; game++)
        {
            var end = PlayOneGame(compact, random, game, winningShapes);
            ends[end] = ends.GetValueOrDefault(end) + 1;
        }
        // Every shape must have won a battle, and the intended end must have been reached, for the comparison to mean anything.
        Assert.Equal(Enum.GetValues<Shapes>().Length, winningShapes.Count);
        Assert.True(ends.GetValueOrDefault(scoreToWin == 20 ? GameEnd.ScoreGained : GameEnd.UnavailableMove) > games / 2);
        if (scoreToWin == 1000)
            Assert.True(ends.GetValueOrDefault(GameEnd.UnavailableMove) == games);
    }

    private static GameEnd PlayOneGame(CompactBoard compact, Random random, int game, HashSet<Shapes> winningShapes)
    {
        var match = Position.Empty(7);
        var seats = new[] { match.A, match.B };
        var position = CompactPosition.Start;
        for (var ply = 0; ; ply++)
        {
            var side = ply % 2;
            Assert.Equal(side, position.ToMove);
            var context = $"game {game}, ply {ply}:\n{match.Render()}";
            AssertSameStones(match, position, context);
            Assert.Equal(match.A.Score, position.Score0);
            Assert.Equal(match.B.Score, position.Score1);
            for (var s = 0; s < 2; s++)
            {
                var expected = LegalByMatch(match, seats[s]);
                var legal = compact.LegalCells(position, s);
                Assert.True(expected == legal, $"legal cells of side {s} differ, {context}");
                Assert.Equal(!expected.IsEmpty, compact.HasLegalCell(position, s));
                foreach (var cell in compact.EmptyCells(position))
                    Assert.Equal(expected.Contains(cell), compact.IsLegal(position, s, cell));
            }

            var moves = compact.LegalCells(position, side).ToList();
            var chosen = moves[random.Next(moves.Count)];
            var predicted = compact.Captures(position, chosen);
            var hexagon = match.Board.CellsInArrayOrder[chosen];
            var outcome = match.Play(hexagon, seats[side]);
            var captured = compact.Play(ref position, chosen);

            var removed = CellSet.Empty;
            foreach (var army in outcome.DefeatedArmies)
            {
                foreach (var stone in army)
                    removed = removed.With(compact.IndexAt(stone.X, stone.Y));
            }
            Assert.True(removed == predicted, $"captures differ, {context}");
            Assert.Equal(outcome.ScoreGained, captured);
            if (captured > 0)
                winningShapes.Add(outcome.MyShape);
            Assert.Equal(outcome.MyShape, compact.ShapeOf(compact.Flood(chosen, position.StonesOf(side), out _)));

            var (winner, end) = EndByMatch(match, seats, side, compact.ScoreToWin);
            Assert.Equal(end, position.End);
            Assert.Equal(winner, position.Winner);
            if (position.IsOver)
            {
                AssertSameStones(match, position, context);
                return position.End;
            }
        }
    }

    private static CellSet LegalByMatch(Position match, TestSeat seat)
    {
        var unavailable = match.Rules.GetUnavailableMovesSync(seat.ID).ToHashSet();
        var legal = CellSet.Empty;
        var cells = match.Board.CellsInArrayOrder;
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i].IsEmpty && !unavailable.Contains(cells[i]))
                legal = legal.With(i);
        }
        return legal;
    }

    /// <summary>The match's order of the ends: the mover's score first, then the seat now to move being stuck.</summary>
    private static (int Winner, GameEnd End) EndByMatch(Position match, TestSeat[] seats, int mover, int scoreToWin)
    {
        if (seats[mover].Score >= scoreToWin)
            return (mover, GameEnd.ScoreGained);
        var next = 1 - mover;
        return match.Rules.IsMoveAvailable(seats[next].ID) ? (-1, GameEnd.None) : (next, GameEnd.UnavailableMove);
    }

    private static void AssertSameStones(Position match, CompactPosition position, string context)
    {
        var cells = match.Board.CellsInArrayOrder;
        for (var i = 0; i < cells.Length; i++)
        {
            var expected = cells[i].OwnerID switch
            {
                Position.AId => 0,
                Position.BId => 1,
                _ => -1,
            };
            Assert.True(expected == position.OwnerAt(i), $"cell {i} {cells[i]} differs, {context}");
        }
    }
}
