/*
 * Plays single moves on boards drawn as text and checks which enemy armies the new stone's army
 * removes. Position parses a drawing, gives access to the marked cell, seats, rules and display,
 * and records the results sent to the seats. Most tests go through Play, which places the stone
 * and resolves the battle in one call; the preview test takes these steps apart. An army is a
 * group of connected stones of one side, and its shape decides which neighbouring armies it beats.
 */
using Tessara.Rules.Tests.Support;

namespace Tessara.Rules.Tests;

public class BattleTests
{
    /// <summary>
    /// Each row holds a reason, the board before, the board after and the points. A and B are
    /// stones of the two seats, and x is the empty cell that A plays. In the last row x completes a
    /// line of three: the bent group of three at the upper right goes for 3 points, while the
    /// touching line of three and the touching single stone stay. Leading spaces in the drawings
    /// only shift the hexagon rows.
    /// </summary>
    public static TheoryData<string, string, string, int> Battles => new()
    {
        {
            "a pair beats a single stone",
            """
               . . . .
              . . . . .
             . . . . . .
            . . A x B . .
             . . . . . .
              . . . . .
               . . . .
            """,
            """
               . . . .
              . . . . .
             . . . . . .
            . . A A . . .
             . . . . . .
              . . . . .
               . . . .
            """,
            1
        },
        {
            "a single stone beats a line of four, also the stones it does not touch",
            """
               . . . .
              . . . . .
             . . . . . .
            . x . . . . .
             . B B B B .
              . . . . .
               . . . .
            """,
            """
               . . . .
              . . . . .
             . . . . . .
            . A . . . . .
             . . . . . .
              . . . . .
               . . . .
            """,
            4
        },
        {
            "a single stone does not beat a pair",
            """
               . . . .
              . . . . .
             . . . . . .
            . . . x B B .
             . . . . . .
              . . . . .
               . . . .
            """,
            """
               . . . .
              . . . . .
             . . . . . .
            . . . A B B .
             . . . . . .
              . . . . .
               . . . .
            """,
            0
        },
        {
            "both single stones next to the new pair go; the enemy pair and the distant single stay",
            """
               . . . .
              B . . . .
             . B . . . .
            . . A x B . .
             . B . . . .
              . . . . .
               . . . B
            """,
            """
               . . . .
              B . . . .
             . B . . . .
            . . A A . . .
             . . . . . .
              . . . . .
               . . . B
            """,
            2
        },
        {
            "only the army with the new stone fights: another army of the mover touching an enemy does not",
            """
               . . . .
              . . . x .
             . . . . . .
            . . . . . . .
             . . . A . .
              B B B B .
               . . . .
            """,
            """
               . . . .
              . . . A .
             . . . . . .
            . . . . . . .
             . . . A . .
              B B B B .
               . . . .
            """,
            0
        },
        {
            "an army defeats armies of its successor shape only",
            """
               . . . .
              . . . . B
             B . . B B .
            . A A x . . .
             B B B . . .
              . . . . .
               . . . .
            """,
            """
               . . . .
              . . . . .
             B . . . . .
            . A A A . . .
             B B B . . .
              . . . . .
               . . . .
            """,
            3
        },
    };

    /// <summary>
    /// In the row about another army, the lone A touches the line of four and would beat it as in
    /// the second row. It stays out of the fight because x is not connected to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Battles))]
    public void Battle_removes_the_beaten_armies_and_scores_their_stones(string why, string before, string after, int points)
    {
        var position = Position.Parse(before);

        var outcome = position.Play('x', position.A);

        // The reason and the resulting board go into the message, as a bare true/false failure
        // would not tell which row broke or how.
        Assert.True(BoardText.Normalize(after) == position.Render(), $"{why}:\n{position.Render()}");
        Assert.Equal(points, position.A.Score);
        Assert.Equal(points, outcome.ScoreGained);
        Assert.Equal(points, outcome.RemovedStones);
        Assert.Equal(0, position.B.Score);
        // Exactly one result reaches the seats, and it goes to the mover; the last item is the
        // rejoin flag as it stood at that moment.
        Assert.Equal([(RESULT.TRUE, (ISeat)position.A, false)], position.Results);
        // Removing stones also has to update the links between cells, and the drawn board alone
        // would not reveal a stale one.
        Oracle.AssertLinksMatchAdjacency(position.Board);
        Assert.Same(position['x'], position.Rules.LastMove);
    }

    [Fact]
    public void Battle_display_gets_the_defeated_armies_in_the_order_they_were_found()
    {
        var position = Position.Parse("""
               . . . .
              B . . . .
             . B . . . .
            . . A x B . .
             . B . . . .
              . . . . .
               . . . B
            """);
        // Coordinates count from zero as text line, then place in that line: Cell(3, 4) is the B
        // right of x, and Cell(4, 1) is the single B on the line below, which touches the A.
        var north = position.Cell(3, 4);
        var southEast = position.Cell(4, 1);

        position.Play('x', position.A);

        // Both beaten armies arrive in one call, not one call for each army.
        var call = Assert.Single(position.Display.Calls);
        Assert.Equal((position.A, position.B), (call.Mover, call.Opponent));
        Assert.Equal((Shapes.Straight2, Shapes.Point1), (call.MyShape, call.OpponentShape));
        Assert.Equal([[north], [southEast]], call.Armies.Select(a => a.ToArray()));
        Assert.True(north.IsEmpty && southEast.IsEmpty);
    }

    [Fact]
    public void A_move_without_a_battle_shows_its_own_shape()
    {
        // The move makes a line of three beside a pair, which it does not beat, so contact alone
        // is no battle.
        var position = Position.Parse("""
               . . . .
              . . . . .
             . . . . . .
            . A A x B B .
             . . . . . .
              . . . . .
               . . . .
            """);

        var outcome = position.Play('x', position.A);

        var call = Assert.Single(position.Display.Calls);
        Assert.Equal((Shapes.Straight3, (ISeat?)null, (Shapes?)null), (call.MyShape, call.Opponent, call.OpponentShape));
        Assert.Empty(outcome.DefeatedArmies);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Replay_after_a_rejoin_removes_stones_without_points(bool battle)
    {
        var position = Position.Parse(battle
            ? """
                 . . . .
                . . . . .
               . . . . . .
              . . A x B . .
               . . . . . .
                . . . . .
                 . . . .
              """
            : """
                 . . . .
                . . . . .
               . . . . . .
              . . A x . . .
               . . . . . .
                . . . . .
                 . . . .
              """);
        // A score other than zero would expose both added points and a reset.
        position.A.Score = 7;
        position.Flag.Rejoin = true;

        var outcome = position.Play('x', position.A);

        Assert.True(position.Cell(3, 4).IsEmpty);
        // The count of removed stones is still reported during a replay; only the points are held
        // back.
        Assert.Equal(battle ? 1 : 0, outcome.RemovedStones);
        Assert.Equal((7, 0), (position.A.Score, outcome.ScoreGained));
        // The seat sees the flag still set; a battle leaves it to the display to clear.
        Assert.Equal([(RESULT.TRUE, (ISeat)position.A, true)], position.Results);
        // After a move without a battle the flag is already cleared, so the expected value equals
        // the battle parameter.
        Assert.Equal(battle, position.Flag.Rejoin);
    }

    [Fact]
    public void Preview_finds_the_same_armies_as_the_battle_and_removes_nothing()
    {
        var position = Position.Parse("""
               . . . .
              B . . . .
             . B . . . .
            . . A x B . .
             . B . . . .
              . . . . .
               . . . B
            """);
        var info = position.TryPlace('x', position.A)!;
        // Puts the stone down without starting the battle, so the preview sees the new army while
        // the enemy stones are still there.
        position['x'].PlaceHexagonOnBoard(position.A);

        var preview = position.Rules.GetDefeatableArmies(info, position.A);

        Assert.Equal([[position.Cell(3, 4)], [position.Cell(4, 1)]], preview);
        Assert.False(position.Cell(3, 4).IsEmpty);
        Assert.False(position.Cell(4, 1).IsEmpty);
        // A preview must not report a result to a seat, since the move has not been carried out
        // yet.
        Assert.Empty(position.Results);
        // Carries out the same placement after the preview. Matching armies in the same order show
        // that previewing did not disturb the board or the placement info.
        var outcome = position.Rules.ExecutePlaceHexOnBoard(info, position.A);
        Assert.Equal(preview, outcome.DefeatedArmies.Select(a => a.ToArray()));
    }
}
