/*
 * Checks the state a match has right after its start: seat ids, colours, names and first turn, and
 * the choice of a random opponent. MatchTestScene has already run the first frame when its
 * constructor returns, so the tests read the result or call CreateRandomOpponent again with a
 * fixed draw. The collection attribute keeps these tests from running in parallel with others of
 * the same collection.
 */
using Tessara.Engine;

namespace Tessara.Game.Tests.MatchScene;

[Collection(GameStateCollection.Name)]
public sealed class MatchSetupTests
{
    [Fact]
    public void Without_a_profile_the_seats_are_one_red_and_two_blue_and_the_first_seat_moves_first()
    {
        using var match = new MatchTestScene();
        var (first, second) = (match.Seats[0], match.Seats[1]);

        Assert.Equal((1, Color.Red), (first.ID, first.HexColor));
        Assert.Equal((2, Color.Blue), (second.ID, second.HexColor));
        Assert.Same(first, match.Current);
        Assert.True(first.MyTurn);
        Assert.False(second.MyTurn);
        Assert.True(first.tmpTurnState!.Owner.ActiveSelf);
        Assert.False(first.buttonConfirmMove!.Interactable);
        Assert.False(second.tmpTurnState!.Owner.ActiveSelf);
        // The turn lasts 600 seconds, which the clock shows as minutes and seconds.
        Assert.Equal("10:00", match.ClockText(second));
        Assert.Equal("Score: 0", match.ScoreText(first));
        // Rows grow from 7 cells to 13 and shrink back to 7, which makes 3 * 7 * 6 + 1 = 127.
        Assert.Equal(127, match.Board.CellCount);
        Assert.Equal(1, match.Engine.Round);
    }

    [Fact]
    public void With_a_profile_the_seats_are_zero_and_one_and_the_opponent_wears_another_badge_and_colour()
    {
        var profile = new PlayerProperties(2, 3, "Ada", 5, 4);
        // The four draws cover the whole badge and colour tables, including the player's own badge
        // 2 and colour 3.
        for (var draw = 0; draw < 4; draw++)
        {
            using var match = new MatchTestScene(profile: profile);
            // Replaced after the scene has started, so the fixed draw governs the call below and
            // not the opponent already seated.
            match.Engine.random = new FixedRandom(draw);
            var opponent = match.Engine.CreateRandomOpponent();

            Assert.NotEqual(profile.myBadgeID, opponent.myBadgeID);
            Assert.NotEqual(profile.myColorID, opponent.myColorID);
            Assert.Equal(("Nemesis", 5, 4), (opponent.nickName, opponent.winMatch, opponent.looseMatch));
            Assert.Equal((0, 1), (match.Seats[0].ID, match.Seats[1].ID));
            Assert.Equal("Ada", match.Seats[0].tmpNickname!.Text);
            Assert.Equal(MatchTestScene.TestColors[3], match.Seats[0].HexColor);
            Assert.Equal("Nemesis", match.Seats[1].tmpNickname!.Text);
        }
    }

    /// <summary>
    /// The tables have four entries, so a player with entry 3 who draws 3 wraps round to 0, and 0
    /// drawn against 0 moves on to 1. A draw of 1 against 3 stands as it is.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(0, 0, 1)]
    public void The_random_opponent_takes_the_next_entry_when_it_draws_the_players_own(int own, int drawn, int expected)
    {
        using var match = new MatchTestScene(profile: new PlayerProperties(own, own, "Ada", 0, 0));
        match.Engine.random = new FixedRandom(drawn);

        var opponent = match.Engine.CreateRandomOpponent();

        Assert.Equal((expected, expected), (opponent.myBadgeID, opponent.myColorID));
    }

    [Fact]
    public void A_white_profile_colour_gives_red_stones_to_seat_zero_while_its_colour_image_stays_white()
    {
        // Colour 0 is the white entry of the test's colour table.
        using var match = new MatchTestScene(profile: new PlayerProperties(1, 0, "Ada", 0, 0));

        Assert.Equal(Color.Red, match.Seats[0].HexColor);
        Assert.Equal(Color.White, match.Seats[0].imageColorDeterminantHex!.Color);
    }

    private sealed class FixedRandom(int value) : Random
    {
        /// <summary>
        /// Ignores maxValue, so a test must choose a value inside the tables.
        /// </summary>
        public override int Next(int maxValue) => value;
    }
}
