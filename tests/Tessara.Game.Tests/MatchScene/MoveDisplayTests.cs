/*
 * Follows the display of a move frame by frame, from the mover's shape through each defeated army
 * to the cleared board. The engine settles the move at once, so owners and scores are final while
 * outlines, ring colours, stone colours and the score text still catch up. Each test sets a
 * position, places a stone at (6,6) or on an empty board, and then steps the host by measured
 * times to look inside a given second. Because of this, the step lengths depend on one another and
 * on the engine's timing constants.
 */
using System.Numerics;
using Tessara.Engine.Animation;
using Tessara.Engine.Mathematics;
using Tessara.Game.Profile;
using Tessara.Game.Ui.Audio;

namespace Tessara.Game.Tests.MatchScene;

/// <summary>The displays of a resolved move: one second for the mover's army, then one second per defeated army.</summary>
public sealed class MoveDisplayTests
{
    [Fact]
    public void A_move_that_defeats_nothing_lights_its_own_shape_for_one_second()
    {
        using var match = new MatchTestScene();
        // Both events are static, so the handlers count the displays that begin and end, and the
        // finally block detaches them to keep later tests out of the count.
        var (starts, ends) = (0, 0);
        void OnStart() => starts++;
        void OnEnd() => ends++;
        GameEngine.StartAnimation += OnStart;
        GameEngine.EndAnimation += OnEnd;
        try
        {
            var cell = match.Cell(2, 10);
            match.DoubleTap(cell);

            // The double tap has started the display but not finished it, so one start and no end
            // have been counted.
            Assert.Equal((1, 0), (starts, ends));
            Assert.Equal(Color.Red, match.RingColor(Shapes.Point1));
            Assert.True(match.IsOutlined(cell));

            match.Host.StepSeconds(GameEngine.DisplayStepSeconds);

            Assert.Equal((1, 1), (starts, ends));
            Assert.Equal(Color.White, match.RingColor(Shapes.Point1));
            Assert.False(match.IsOutlined(cell));
        }
        finally
        {
            GameEngine.StartAnimation -= OnStart;
            GameEngine.EndAnimation -= OnEnd;
        }
    }

    [Fact]
    public void A_battle_shows_each_defeated_army_for_one_second_while_the_score_text_rises_by_its_size()
    {
        using var match = new MatchTestScene();
        var (first, second) = (match.Seats[0], match.Seats[1]);
        // Two separate lines of four stand on either side of (6,6). They count as two armies, so
        // the display lasts three seconds: one for the mover and one for each line.
        Hexagon[] east = [match.Cell(7, 3), match.Cell(7, 4), match.Cell(7, 5), match.Cell(7, 6)];
        Hexagon[] west = [match.Cell(5, 6), match.Cell(5, 7), match.Cell(5, 8), match.Cell(5, 9)];
        match.Apply(match.State([.. east.Select(c => (c.X, c.Y, second.ID)), .. west.Select(c => (c.X, c.Y, second.ID))]));
        var animator = first.tmpScore!.Owner.GetComponent<Animator>()!;

        match.DoubleTap(match.Cell(6, 6));

        // The points are counted at once; the text counts up with the display.
        Assert.Equal(8, first.Score);
        Assert.Equal("Score: 0", match.ScoreText(first));
        Assert.Equal(Color.Red, match.RingColor(Shapes.Point1));
        // The cells are already empty in the game state, while their renderers keep the defeated
        // blue until their army has been shown.
        Assert.All(east.Concat(west), cell => Assert.True(cell.IsEmpty));
        Assert.All(east.Concat(west), cell => Assert.Equal(Color.Blue, match.MaterialColor(cell)));

        // This lands 0.1 seconds into the first defeated army's second, after the full second of
        // the mover's shape.
        match.Host.StepSeconds(1.1f);
        // The order of the two armies is not fixed by the test. Whichever is outlined now is taken
        // as the first.
        var (shownFirst, shownSecond) = match.IsOutlined(east[0]) ? (east, west) : (west, east);
        Assert.All(shownFirst, cell => Assert.True(match.IsOutlined(cell)));
        Assert.All(shownSecond, cell => Assert.False(match.IsOutlined(cell)));
        Assert.Equal(Color.Blue, match.RingColor(Shapes.Straight4));
        Assert.Equal(Color.Red, match.RingColor(Shapes.Point1));
        Assert.True(animator.IsPlaying);
        Assert.Equal("Score: 0", match.ScoreText(first));
        // The ring's arrow from the winning shape to the defeated one lights with the battle.
        Assert.Equal(ShapeRing.Order.ToList().IndexOf(Shapes.Point1), match.Ring.LitArrow);

        // The stones burst off one after another, each with its sound and one point more on the score text.
        match.Host.StepSeconds(GameEngine.BurstStartSeconds + 0.05f - 0.1f);
        // The step before takes back the 0.1 seconds already spent in this army's second, and so
        // ends 0.05 seconds after the first burst begins: one stone, one sound, one point.
        Assert.Equal("Score: 1", match.ScoreText(first));
        Assert.Single(match.Audio.Played, p => ReferenceEquals(p.Clip, GameSounds.Burst));
        Assert.Contains(shownFirst, cell => match.CellObject(cell).GetComponent<StoneBurst>()!.IsBursting);
        match.Host.StepSeconds(0.5f);
        Assert.Equal(4, match.Audio.Played.Count(p => ReferenceEquals(p.Clip, GameSounds.Burst)));

        // The steps now add up to two seconds plus BurstStartSeconds. The second army is outlined,
        // but none of its points has reached the text, which therefore still reads 4.
        match.Host.StepSeconds(0.45f);
        Assert.Equal("Score: 4", match.ScoreText(first));
        Assert.All(shownFirst, cell => Assert.Equal(Color.White, match.MaterialColor(cell)));
        Assert.All(shownFirst, cell => Assert.False(match.IsOutlined(cell)));
        Assert.All(shownSecond, cell => Assert.True(match.IsOutlined(cell)));
        Assert.True(first.IsAnimationPerform);

        // One more second passes the end of the third, so the whole display must have been undone.
        match.Host.StepSeconds(1f);
        Assert.Equal("Score: 8", match.ScoreText(first));
        Assert.Equal(-1, match.Ring.LitArrow);
        Assert.All(east.Concat(west), cell => Assert.Equal(Color.White, match.MaterialColor(cell)));
        // The burst changes the stones, so their cells must be back at full scale for the next
        // stone placed there.
        Assert.All(east.Concat(west), cell => Assert.Equal(Vector2.One, match.CellObject(cell).Owner.LocalScale));
        Assert.Equal(Color.White, match.RingColor(Shapes.Point1));
        Assert.Equal(Color.White, match.RingColor(Shapes.Straight4));
        Assert.False(first.IsAnimationPerform);
        Assert.False(second.IsAnimationPerform);
    }

    [Fact]
    public void A_battle_whose_score_text_a_restoration_set_meanwhile_ends_on_the_real_score_not_counted_twice()
    {
        using var match = new MatchTestScene();
        var (first, second) = (match.Seats[0], match.Seats[1]);
        match.Apply(match.State((7, 3, second.ID), (7, 4, second.ID), (7, 5, second.ID), (7, 6, second.ID)));

        match.DoubleTap(match.Cell(6, 6));
        // A restoration loads the room's scores while the battle still shows: the text holds the final score early.
        first.SetScoreUI();
        // The text holds the final 4 while the display still has four points to add. Counting on
        // from here would end at 8.
        Assert.Equal("Score: 4", match.ScoreText(first));
        // The display takes two seconds, one for the mover and one for the single defeated army,
        // so 2.5 seconds surely reach its end.
        match.Host.StepSeconds(2.5f);

        Assert.False(first.IsAnimationPerform);
        Assert.Equal((4, "Score: 4"), (first.Score, match.ScoreText(first)));
    }

    [Fact]
    public void A_replayed_battle_after_a_reconnection_shows_the_restored_score_without_the_bump_and_clears_the_replay_flag()
    {
        using var match = new MatchTestScene();
        var (first, second) = (match.Seats[0], match.Seats[1]);
        match.Apply(match.State((7, 3, second.ID), (7, 4, second.ID), (7, 5, second.ID), (7, 6, second.ID)));
        var animator = first.tmpScore!.Owner.GetComponent<Animator>()!;
        // Stands for a score that already includes this battle. If the replay counted its four
        // stones again, the score would become 9.
        first.Score = 5;
        StorageDataManager.Rejoin = true;

        // The move is resolved and executed by direct calls, because a replay does not come from a
        // tap on the board.
        var info = match.Engine.OnTryToPlaceHex(match.Cell(6, 6), first.ID)!;
        match.Engine.ExecutePlaceHexOnBoard(info, first);
        match.Host.StepSeconds(1.1f);

        Assert.Equal(5, first.Score);
        Assert.False(animator.IsPlaying);
        // The flag has to last as long as the display, which reads it along the way; it is cleared
        // at the end, after the second step.
        Assert.True(StorageDataManager.Rejoin);
        // The device's own move replayed: the seat does not pass the turn again.
        Assert.Equal(1, match.Engine.Round);

        match.Host.StepSeconds(1f);

        Assert.Equal("Score: 5", match.ScoreText(first));
        Assert.False(StorageDataManager.Rejoin);
        Assert.False(first.IsAnimationPerform);
    }

    [Fact]
    public void The_preview_of_a_tentative_stone_shows_the_armies_it_would_defeat_and_removes_nothing()
    {
        using var match = new MatchTestScene();
        var second = match.Seats[1];
        // The line of four loses to the single stone, while the pair on the other side does not,
        // so the preview must tell the two apart.
        Hexagon[] line = [match.Cell(7, 3), match.Cell(7, 4), match.Cell(7, 5), match.Cell(7, 6)];
        Hexagon[] pair = [match.Cell(5, 7), match.Cell(4, 7)];
        match.Apply(match.State([.. line.Select(c => (c.X, c.Y, second.ID)), .. pair.Select(c => (c.X, c.Y, second.ID))]));
        var cell = match.Cell(6, 6);

        // One tap sets a tentative stone and leaves the move unconfirmed.
        match.Tap(cell);

        Assert.All(line, stone => Assert.True(match.IsOutlined(stone)));
        Assert.All(pair, stone => Assert.False(match.IsOutlined(stone)));
        Assert.True(match.IsOutlined(cell));
        Assert.Equal(Color.Red, match.RingColor(Shapes.Point1));
        Assert.Equal(Color.Blue, match.RingColor(Shapes.Straight4));
        // The defeated line still belongs to the second seat, as a preview changes outlines and
        // ring colours but no owners.
        Assert.All(line.Concat(pair), stone => Assert.Equal(second.ID, stone.OwnerID));

        // Half a second keeps the next tap from pairing with the first as a double tap, which
        // would confirm the move. As a separate tap on the same cell it takes the preview back.
        match.Host.StepSeconds(0.5f);
        match.Tap(cell);

        Assert.All(line, stone => Assert.False(match.IsOutlined(stone)));
        Assert.Equal(Color.White, match.RingColor(Shapes.Point1));
        Assert.Equal(Color.White, match.RingColor(Shapes.Straight4));
    }
}
