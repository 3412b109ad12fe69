/*
 * Checks what a local match looks like once it is set up: seat numbers, colours, names, texts and
 * the generated opponent. The scene sets up its seats while it is being built, so tests that need
 * a certain draw replace the engine's random source afterwards and call CreateRandomOpponent
 * again. Colour rules are checked against the shop's full table, and the small tables serve where
 * the end of a table or the white placeholder matters.
 */
using Shop;
using Tessara.Engine.Mathematics;
using Tessara.Game.Profile;

namespace Tessara.Game.Tests.MatchScene;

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
        Assert.Equal("10:00", match.ClockText(second));
        Assert.Equal("Score: 0", match.ScoreText(first));
        // A hexagonal board of side 7 has 3 * 7 * 6 + 1 = 127 cells.
        Assert.Equal(127, match.Board.CellCount);
        Assert.Equal(1, match.Engine.Round);
    }

    [Fact]
    public void With_a_profile_the_seats_are_zero_and_one_and_the_opponent_wears_another_badge_and_colour()
    {
        var profile = new PlayerProperties(2, 3, "Ada", 5, 4);
        for (var draw = 0; draw < 4; draw++)
        {
            using var match = new MatchTestScene(profile: profile);
            // The scene already made its own opponent with the former random source. The seats
            // below show that one, while the badge and colour checks look at the opponent drawn
            // next.
            match.Engine.random = new FixedRandom(draw);
            var opponent = match.Engine.CreateRandomOpponent();

            Assert.NotEqual(profile.myBadgeID, opponent.myBadgeID);
            Assert.NotEqual(profile.myColorID, opponent.myColorID);
            // The opponent takes over the player's own counts of 5 won and 4 lost matches.
            Assert.Equal(("Nemesis", 5, 4), (opponent.nickName, opponent.winMatch, opponent.looseMatch));
            Assert.Equal((0, 1), (match.Seats[0].ID, match.Seats[1].ID));
            Assert.Equal("Ada", match.Seats[0].tmpNickname!.Text);
            Assert.Equal(MatchTestScene.TableColor(3), match.Seats[0].HexColor);
            Assert.Equal("Nemesis", match.Seats[1].tmpNickname!.Text);
        }
    }

    // The small table has the placeholder 0 and the badges 1 to 3; the draw picks among 1 to 3.
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(3, 2, 1)] // the player's own, the last: the next wraps to 1, past the placeholder
    [InlineData(1, 0, 2)]
    [InlineData(0, 2, 3)]
    public void The_random_opponent_wears_a_real_badge_and_takes_the_next_when_it_draws_the_players_own(int own, int drawn, int expected)
    {
        using var match = new MatchTestScene(profile: new PlayerProperties(own, own, "Ada", 0, 0), smallTables: true);
        // A draw of d stands for badge d + 1. Own badge 1 with draw 0 lands on 1 and moves on to
        // 2, while own badge 0 with draw 2 keeps badge 3, as nothing collides.
        match.Engine.random = new FixedRandom(drawn);

        var opponent = match.Engine.CreateRandomOpponent();

        Assert.Equal(expected, opponent.myBadgeID);
    }

    [Fact]
    public void The_random_opponent_never_wears_a_colour_that_anyone_could_mistake_for_the_players()
    {
        var table = ShopTables.Colors;
        // Walks each real colour as the player's own and, within it, as many draws as the table
        // has entries, so a single unlucky pair is enough to fail. Colour 0 is left out as the
        // white placeholder.
        foreach (var own in table.ColorsPropertiesList.Where(c => c.ColorId != 0))
        {
            for (var draw = 0; draw < table.Count; draw++)
            {
                using var match = new MatchTestScene(profile: new PlayerProperties(1, own.ColorId, "Ada", 0, 0));
                match.Engine.colorsHolder = table;
                match.Engine.random = new FixedRandom(draw);

                var opponent = table.Find(match.Engine.CreateRandomOpponent().myColorID)!;

                Assert.NotEqual(0, opponent.ColorId);
                Assert.True(ColourVision.AreDistinctStones(own.HexColor, opponent.HexColor),
                    $"colour {opponent.ColorId} drawn against {own.ColorId}: {ColourVision.LeastDistance(own.HexColor, opponent.HexColor)}");
            }
        }
    }

    [Fact]
    public void Two_chosen_colours_that_are_hard_to_tell_apart_give_the_second_seat_the_nearest_distinct_one()
    {
        var table = ShopTables.Colors;
        var (chartreuse, yellow) = (table.Find(3)!.HexColor, table.Find(9)!.HexColor);
        using var match = new MatchTestScene();
        match.Engine.colorsHolder = table;
        // The colours are forced onto the seats after the set-up, so that KeepSeatColoursApart
        // finds a pair it has to separate.
        match.Seats[0].ShowStonesIn(chartreuse);
        match.Seats[1].ShowStonesIn(yellow);

        match.Engine.KeepSeatColoursApart();

        // The first seat keeps its choice, and the second is the one that gives way.
        Assert.Equal(chartreuse, match.Seats[0].HexColor);
        var shown = match.Seats[1].HexColor;
        Assert.True(ColourVision.AreDistinctStones(chartreuse, shown));
        Assert.Equal(shown, match.Seats[1].imageColorDeterminantHex!.Color);
        // The nearest such colour of the table to the one chosen: the second player still recognises their own.
        var nearest = table.ColorsPropertiesList
            .Where(c => c.ColorId != 0 && ColourVision.AreDistinctStones(c.HexColor, chartreuse))
            .MinBy(c => ColourVision.Distance(c.HexColor, yellow))!;
        Assert.Equal(nearest.HexColor, shown);
    }

    [Fact]
    public void A_white_profile_colour_gives_red_stones_to_seat_zero_while_its_colour_image_stays_white()
    {
        // Colour 0 is white, the colour an empty cell also shows, so the stones and the colour
        // image part ways here: HexColor turns red while the image keeps the profile's white.
        using var match = new MatchTestScene(profile: new PlayerProperties(1, 0, "Ada", 0, 0), smallTables: true);

        Assert.Equal(Color.Red, match.Seats[0].HexColor);
        Assert.Equal(Color.White, match.Seats[0].imageColorDeterminantHex!.Color);
    }

    /// <summary>
    /// Replaces just the Next overload that takes a maximum, so a draw made through another method
    /// of Random would not be fixed. The remainder keeps the result in range: value 5 with a
    /// maximum of 3 gives 2. A maximum of 0 throws.
    /// </summary>
    private sealed class FixedRandom(int value) : Random
    {
        public override int Next(int maxValue) => value % maxValue;
    }
}
