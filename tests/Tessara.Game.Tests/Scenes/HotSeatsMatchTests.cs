/*
 * Plays matches between two people at one device in the real game scene, with taps on board cells
 * and presses on the panels. Each test loads the scene through SceneTestHost with the settings it
 * needs, and anything the match must find at its start, such as a profile or a rejoin request, is
 * set in the beforeLoad callback. The tests then advance frames or seconds themselves and compare
 * the engine's state with what the panels show. Turn order, clocks, surrender, tentative stones
 * and the clearing of flags between matches are covered.
 */
using LanguageChangerH;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Profile;
using Tessara.Game.Scenes.Game;
using Tessara.Game.Ui.Audio;

namespace Tessara.Game.Tests.Scenes;

/// <summary>Hot Seats matches played through the real game scene, with taps on the board, up to the result panel.</summary>
public sealed class HotSeatsMatchTests
{
    private const string EndPanel = "Menu Canvas/End Match Panel";

    /// <summary>
    /// With a goal of 1 the first capture ends the match. Seat 1 takes the centre, seat 2 the cell
    /// beside it, and seat 1 then adds a second stone to its own, which makes the pair that
    /// captures.
    /// </summary>
    [Fact]
    public void The_seats_take_turns_and_a_battle_reaching_the_score_goal_ends_the_match()
    {
        using var game = new SceneTestHost(1, settings: GameSceneSettings.Default with { ScoreToWin = 1 });
        var engine = game.Engine;
        var (first, second) = (engine.players[0], engine.players[1]);
        // Without a profile the seats are 1 and 2, red and blue, and the first seat begins.
        Assert.Equal((1, 2), (first.ID, second.ID));
        Assert.Equal((Color.Red, Color.Blue), (first.HexColor, second.HexColor));
        Assert.True(first.MyTurn);
        Assert.True(game.IsShown("Canvas/Seat 1/Turn"));
        Assert.False(game.IsShown("Canvas/Seat 2/Turn"));

        var center = engine.BoardCreatorHandler!.Board!.CenterHexagon;
        Assert.False(game.IsShown("Canvas/Seat 1/Last Army"));
        game.PlayMove(center.X, center.Y);
        Assert.True(second.MyTurn);
        Assert.True(game.IsShown("Canvas/Seat 2/Turn"));
        // While the other seat moves, a seat's panel shows the army it formed last and the shape that army beats.
        var lastArmy = game.Find<LastArmyDisplay>("Canvas/Seat 1/Last Army");
        Assert.True(game.IsShown("Canvas/Seat 1/Last Army"));
        Assert.False(game.IsShown("Canvas/Seat 2/Last Army"));
        Assert.Equal(Shapes.Point1, lastArmy.formed!.Shape);
        Assert.Equal(first.HexColor, lastArmy.formed.Color);
        Assert.Equal(ShapeManager.GetDefeatedShapeBy(Shapes.Point1), lastArmy.beaten!.Shape);
        game.PlayMove(center.X + 1, center.Y);
        Assert.True(first.MyTurn);
        Assert.False(game.IsShown("Canvas/Seat 1/Last Army"));
        Assert.True(game.IsShown("Canvas/Seat 2/Last Army"));
        Assert.Equal("Score: 0", game.Host.LabelText("Canvas/Seat 1/Score"));

        // A pair beats a single stone: seat 1 takes seat 2's stone and reaches the goal.
        game.PlayMove(center.X, center.Y + 1);
        // The panel does not appear in the same instant as the winning move, so frames are stepped
        // until it shows, with a limit of 120.
        game.Host.StepUntil(() => game.IsShown(EndPanel), 120, "the result panel");
        Assert.Equal(1, first.Score);
        Assert.Equal("Score: 1", game.Host.LabelText("Canvas/Seat 1/Score"));
        // The captured stone is removed from the board; its cell becomes empty and does not pass
        // to seat 1.
        Assert.True(engine.BoardCreatorHandler.Board.GetHexagon(center.X + 1, center.Y)!.IsEmpty);
        Assert.Equal("Win\nScore goal was achieved!", game.Host.LabelText(EndPanel + "/Cause"));
        Assert.Contains(game.Audio.Played, p => ReferenceEquals(p.Clip, GameSounds.Win) && !p.Loop);
        Assert.True(first.EndMatch && second.EndMatch);
        // The turn passed to seat 2 with the winning move, but nobody's turn is announced after the end.
        Assert.False(game.IsShown("Canvas/Seat 1/Turn"));
        Assert.False(game.IsShown("Canvas/Seat 2/Turn"));

        game.Host.Press(EndPanel + "/Back To Menu");
        Assert.Equal(0, game.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_rejoin_or_a_received_move_left_unfinished_by_one_match_does_not_reach_the_next()
    {
        // The lobby asked for a return; the match takes the request as its own and is left before the replay ends,
        // while it carries out a move from the other device.
        using var game = new SceneTestHost(1, beforeLoad: () => StorageDataManager.Rejoin = true);
        // The request has moved from the game's shared values into this match's own flag. Were it
        // left in the shared values, the next match would start as a rejoin too.
        Assert.True(game.Engine.RejoinFlag.Rejoin);
        Assert.False(game.Game.Values.Rejoin);
        // The static property acts on the current game, so it is set inside MakeCurrent; the next
        // assertion shows that it reached this game's engine.
        using (game.Game.MakeCurrent())
            StorageDataManager.OnReceivedHexagon = true;
        Assert.True(game.Engine.OnReceivedHexagon);
        game.Host.LoadScene(0);
        Assert.False(StorageDataManager.Rejoin);
        Assert.False(StorageDataManager.OnReceivedHexagon);

        // This load follows no new request, so both flags have to start cleared.
        game.Host.LoadScene(1);
        game.Host.Step();
        Assert.False(game.Engine.RejoinFlag.Rejoin);
        Assert.False(game.Engine.OnReceivedHexagon);
        // A rejoining match ignores taps: this one takes them.
        var center = game.Engine.BoardCreatorHandler!.Board!.CenterHexagon;
        game.PlayMove(center.X, center.Y);
        Assert.Equal(2, game.Engine.Round);
    }

    /// <summary>
    /// Seat 1, named "Ann" from the profile, is to move and surrenders, so the panel must name the
    /// other seat, "Nemesis", in the chosen language.
    /// </summary>
    [Theory]
    [InlineData(Language.EN, "Nemesis wins!\nOpponent chickened out!")]
    [InlineData(Language.PL, "Nemesis wygrywa!\nPrzeciwnik stchórzył!")]
    public void The_result_panel_names_the_seat_that_won(Language language, string cause)
    {
        using var game = new SceneTestHost(1, language, beforeLoad: () => StorageDataManager.PlayerPropertiesData = new PlayerProperties(1, 1, "Ann", 0, 0));
        Assert.Equal("Ann", game.Engine.CurrentPlayer!.Nickname);
        game.Host.Press("Canvas/Open Menu");
        game.Host.Press("Menu Canvas/Main Menu Panel/Box/Surrender");
        game.Host.Press("Menu Canvas/Main Menu Panel/Box/Verify Surrender/Apply");

        Assert.Equal(cause, game.Host.LabelText(EndPanel + "/Cause"));
    }

    /// <summary>
    /// Thirty seconds with the menu open would use up a ten-second clock three times over, so an
    /// unchanged clock and no result panel prove that it stopped. The range after Resume leaves
    /// room for the frames around the measured second.
    /// </summary>
    [Fact]
    public void The_clock_of_the_seat_to_move_stands_still_while_the_menu_is_open()
    {
        using var game = new SceneTestHost(1, settings: GameSceneSettings.Default with { TurnDurationSeconds = 10f });
        var first = game.Engine.players[0];
        game.Host.Press("Canvas/Open Menu");
        var atOpening = first.SecondsRemaining;

        game.Host.StepSeconds(30f);
        Assert.Equal(atOpening, first.SecondsRemaining);
        Assert.False(game.IsShown(EndPanel));

        game.Host.Press("Menu Canvas/Main Menu Panel/Box/Resume");
        game.Host.StepSeconds(1f);
        Assert.InRange(first.SecondsRemaining, atOpening - 1.2f, atOpening - 0.9f);
    }

    /// <summary>
    /// A clock of 2 seconds is still running after 1.9 and has run out after 2.1. The label drops
    /// part seconds, so it reads 00:01 as soon as a little time has passed, while the untouched
    /// clock of seat 2 still reads 00:02.
    /// </summary>
    [Fact]
    public void A_seat_whose_clock_runs_out_loses_on_time()
    {
        using var game = new SceneTestHost(1, settings: GameSceneSettings.Default with { TurnDurationSeconds = 2f });
        Assert.Equal("00:01", game.Host.LabelText("Canvas/Seat 1/Clock Box/Clock"));
        game.Host.StepSeconds(1.9f);
        Assert.False(game.IsShown(EndPanel));
        game.Host.StepSeconds(0.2f);
        Assert.True(game.IsShown(EndPanel));
        Assert.Equal("Win\nOpponent's time up!", game.Host.LabelText(EndPanel + "/Cause"));
        // The second seat's clock never ran.
        Assert.Equal("00:02", game.Host.LabelText("Canvas/Seat 2/Clock Box/Clock"));
    }

    /// <summary>
    /// One tap only proposes a move: the cell already carries seat 1's id, and the confirm button
    /// becomes usable. The turn passes to seat 2 through the button.
    /// </summary>
    [Fact]
    public void A_tentative_stone_shows_the_confirm_button_and_the_button_confirms_it()
    {
        using var game = new SceneTestHost(1);
        var engine = game.Engine;
        var confirm = game.Find<Button>("Canvas/Seat 1/End Turn");
        Assert.False(confirm.IsInteractable);

        var creator = engine.BoardCreatorHandler!;
        var center = creator.Board!.CenterHexagon;
        var cell = creator.CellObject(center)!;
        // The tap is aimed by projecting the cell's world position through the main camera, so it
        // passes through the same input path as a player's.
        game.Host.ClickAt(game.Host.Host.World.MainCamera!.WorldToScreen(cell.Owner.WorldPosition));
        game.Host.StepSeconds(0.3f);
        Assert.True(confirm.IsInteractable);
        Assert.Equal(engine.players[0].ID, center.OwnerID);

        game.Host.Press("Canvas/Seat 1/End Turn");
        game.Host.StepUntil(() => engine.Round == 2, 120, "the confirmed move");
        Assert.True(engine.players[1].MyTurn);
    }
}
