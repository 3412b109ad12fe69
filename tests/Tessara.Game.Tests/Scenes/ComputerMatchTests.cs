/*
 * Plays matches against the computer from the menu pages to the result panel, using the real
 * scenes inside a SceneTestHost. ComputerMatch starts most tests directly in the game scene with a
 * chosen level and a fixed starter, while the tests of the level page go through the menu. The
 * computer searches on a worker while the game advances only when the test steps a frame, so
 * StepWhileTheComputerThinks ties the two together by sleeping briefly between frames. Tests that
 * end or leave a match keep the seat's LastThinking beforehand and check afterwards that it was
 * cancelled.
 */
using System.Diagnostics;
using LanguageChangerH;
using Tessara.Engine.Input;
using Tessara.Game.Profile;
using Tessara.Game.Scenes;
using Tessara.Game.Scenes.Game;
using Tessara.Rules.Search;

namespace Tessara.Game.Tests.Scenes;

/// <summary>Matches against the computer, from the game-mode page to the result, through the real scenes.</summary>
public sealed class ComputerMatchTests
{
    private const string Main = "Canvas/Main Menu Panel";
    private const string Modes = "Canvas/Single Player Lobby Panel";
    private const string Levels = "Canvas/Computer Level Panel";
    private const string EndPanel = "Menu Canvas/End Match Panel";

    /// <summary>
    /// Runs the same path in English and Polish; the labels are read after the page is opened,
    /// since they depend on the language given to the host.
    /// </summary>
    [Theory]
    [InlineData(Language.EN, "Computer", "Novice", "Master", "Choose your opponent")]
    [InlineData(Language.PL, "Komputer", "Nowicjusz", "Mistrz", "Wybierz przeciwnika")]
    public void The_computer_and_its_levels_are_offered_in_the_players_language(Language language, string computer, string novice, string master, string title)
    {
        using var game = new SceneTestHost(0, language);
        game.Host.Press(Main + "/New Game");
        Assert.Equal(computer, game.Host.LabelText(Modes + "/Computer/Label"));

        game.Host.Press(Modes + "/Computer");

        Assert.Equal((novice, master, title), (game.Host.LabelText(Levels + "/Novice/Label"), game.Host.LabelText(Levels + "/Master/Label"), game.Host.LabelText(Levels + "/Title")));
    }

    /// <summary>
    /// Follows one choice all the way round: the level picked on the page reaches the computer's
    /// seat, is written to storage as a number, and marks the same level when the page is opened
    /// again.
    /// </summary>
    [Fact]
    public void A_level_starts_a_match_against_the_computer_and_the_menu_remembers_it()
    {
        using var game = new SceneTestHost(0);
        game.Host.Press(Main + "/New Game");
        game.Host.Press(Modes + "/Computer");
        Assert.True(game.IsShown(Levels));
        Assert.False(game.IsShown(Modes));
        // A player who never chose finds the apprentice marked.
        Assert.True(game.IsShown(Levels + "/Apprentice/Last Played"));
        // Escape goes back a single page, to the game modes and not to the main menu.
        game.Host.PressKey(Key.Escape);
        Assert.True(game.IsShown(Modes));
        Assert.False(game.IsShown(Levels));

        game.Host.Press(Modes + "/Computer");
        game.Host.Press(Levels + "/Warrior");
        game.Host.Step();

        Assert.Equal(1, game.ActiveScene.BuildIndex);
        var computer = game.Find<ComputerSeat>("Canvas/Seat 2");
        Assert.Equal(ComputerLevel.Warrior, computer.Level);
        Assert.True(game.Engine.players[1].IsComputerControlled);
        Assert.False(game.Engine.players[0].IsComputerControlled);
        Assert.Equal("Warrior", game.Host.LabelText("Canvas/Seat 2/Name"));
        Assert.Equal((int)ComputerLevel.Warrior, game.Platform.Storage.GetInt(PlayerStorageKeys.ComputerLevel));

        game.Host.Press("Canvas/Open Menu");
        game.Host.Press("Menu Canvas/Main Menu Panel/Box/Back To Menu");
        game.Host.Press(Main + "/New Game");
        game.Host.Press(Modes + "/Computer");
        Assert.True(game.IsShown(Levels + "/Warrior/Last Played"));

        // Two people at the device again: the second seat is nobody's computer.
        game.Host.Press(Levels + "/Back");
        game.Host.Press(Modes + "/Hot Seats");
        game.Host.Step();
        Assert.False(game.Engine.players[1].IsComputerControlled);
        Assert.False(game.Engine.players[1].Owner.GetComponent<ComputerSeat>()!.IsThinking);
    }

    /// <summary>
    /// The person's side is played by a greedy choice, so both sides make real moves until the end
    /// panel appears. The computer begins at two of the levels and the person at the other two,
    /// which covers both starting orders.
    /// </summary>
    [Theory]
    [InlineData(ComputerLevel.Novice)]
    [InlineData(ComputerLevel.Apprentice)]
    [InlineData(ComputerLevel.Warrior)]
    [InlineData(ComputerLevel.Master)]
    public void A_match_against_each_level_runs_to_its_result_with_every_move_in_turn(ComputerLevel level)
    {
        using var game = ComputerMatch(level, computerBegins: level is ComputerLevel.Apprentice or ComputerLevel.Master, scoreToWin: 6);
        var engine = game.Engine;
        var (person, machine) = (engine.players[0], engine.players[1]);
        var computer = machine.Owner.GetComponent<ComputerSeat>()!;
        var movers = new List<Player>();
        // The handler is attached while this game is the current one and goes on recording the
        // mover of each placed stone for the whole match.
        using (game.Game.MakeCurrent())
            GameEngine.PlaceHexResult += (_, mover) => movers.Add(mover);
        // The score goal has to equal the one given to ComputerMatch, or the person's choice would
        // be made for a different match. The board is reused for each turn.
        var compact = new CompactBoard(7, scoreToWin: 6);
        var random = new FastRandom(11);

        // Each pass either plays the person's move or steps frames until the person can move. The
        // animation check keeps the next tap from falling into a move still being shown, and the
        // end panel is part of the waiting condition because the computer's move may finish the
        // match.
        while (!game.IsShown(EndPanel))
        {
            if (person.MyTurn && !person.IsAnimationPerform)
            {
                var board = engine.BoardCreatorHandler!.Board!;
                // The person's id and score come before the machine's, so the position is read
                // from the person's side. Round starts at 1, so Round - 1 is the number of moves
                // already made.
                var position = BoardSnapshot.Read(compact, board, person.ID, machine.ID, person.Score, machine.Score, 0, engine.Round - 1);
                var cell = BoardSnapshot.CellAt(board, GreedyChoice.BiggestCapture(compact, position, ref random));
                game.PlayMove(cell.X, cell.Y);
                continue;
            }
            StepWhileTheComputerThinks(game, computer, () => (person.MyTurn && !person.IsAnimationPerform) || game.IsShown(EndPanel));
        }

        Assert.NotNull(engine.Winner);
        Assert.True(movers.Count >= 3);
        // Strictly one move each, the first by whoever began; no move of the computer's was refused by its seat.
        for (var i = 1; i < movers.Count; i++)
            Assert.NotSame(movers[i - 1], movers[i]);
        Assert.Same(level is ComputerLevel.Apprentice or ComputerLevel.Master ? machine : person, movers[0]);
        Assert.Equal(0, computer.RefusedMoves);
        Assert.True(computer.LastThinking.IsCancellationRequested || !computer.IsThinking);

        // Four more seconds pass after the result to catch a late move from the worker; the count
        // must stay as it was.
        var moves = movers.Count;
        game.Host.StepSeconds(4f);
        Assert.Equal(moves, movers.Count);
        Assert.False(game.IsShown("Canvas/Seat 2/Thinking"));
    }

    /// <summary>
    /// Separates thinking from moving: the search may finish under the open menu, but the move is
    /// held back. The round stays 1 through five further seconds and becomes 2 only after Resume.
    /// </summary>
    [Fact]
    public void The_computer_waits_while_the_match_menu_is_open()
    {
        using var game = ComputerMatch(ComputerLevel.Novice, computerBegins: true);
        var computer = game.Find<ComputerSeat>("Canvas/Seat 2");
        game.Host.Press("Canvas/Open Menu");

        StepWhileTheComputerThinks(game, computer, () => !computer.IsThinking);
        game.Host.StepSeconds(5f);
        Assert.Equal(1, game.Engine.Round);

        game.Host.Press("Menu Canvas/Main Menu Panel/Box/Resume");
        game.Host.StepSeconds(3f);
        Assert.Equal(2, game.Engine.Round);
    }

    [Fact]
    public void Leaving_the_match_while_the_computer_thinks_stops_its_thinking()
    {
        using var game = ComputerMatch(ComputerLevel.Master, computerBegins: true);
        var computer = game.Find<ComputerSeat>("Canvas/Seat 2");
        // The search begins in a frame, so one has to run before the seat reports that it is
        // thinking.
        game.Host.Step();
        Assert.True(computer.IsThinking);
        Assert.True(game.IsShown("Canvas/Seat 2/Thinking"));
        // Taken before leaving, because the menu scene replaces the match and its seat.
        var thinking = computer.LastThinking;

        game.Host.Press("Canvas/Open Menu");
        game.Host.Press("Menu Canvas/Main Menu Panel/Box/Back To Menu");

        Assert.Equal(0, game.ActiveScene.BuildIndex);
        Assert.True(thinking.IsCancellationRequested);
    }

    /// <summary>
    /// The person surrenders although it is the computer's turn, so the winner must not be derived
    /// from whose turn it is. The cancelled search is checked one frame after the result.
    /// </summary>
    [Fact]
    public void Surrender_during_the_computers_turn_gives_the_computer_the_match()
    {
        using var game = ComputerMatch(ComputerLevel.Master, computerBegins: true);
        var computer = game.Find<ComputerSeat>("Canvas/Seat 2");
        game.Host.Step();
        var thinking = computer.LastThinking;

        game.Host.Press("Canvas/Open Menu");
        game.Host.Press("Menu Canvas/Main Menu Panel/Box/Surrender");
        game.Host.Press("Menu Canvas/Main Menu Panel/Box/Verify Surrender/Apply");

        Assert.Same(game.Engine.players[1], game.Engine.Winner);
        Assert.StartsWith("Master wins!", game.Host.LabelText(EndPanel + "/Cause"), StringComparison.Ordinal);
        Assert.Equal("Matches against the computer are not rewarded", game.Host.LabelText(EndPanel + "/Cause Info"));
        game.Host.Step();
        Assert.True(thinking.IsCancellationRequested);
        Assert.False(game.IsShown("Canvas/Seat 2/Thinking"));
    }

    /// <summary>
    /// The profile and the level are set before the scene loads, as the seats are set up from them.
    /// The random source is swapped after loading but before the starter is drawn: a draw of 1
    /// picks the computer's seat, 0 the person's.
    /// </summary>
    private static SceneTestHost ComputerMatch(ComputerLevel level, bool computerBegins, int scoreToWin = 20) => new(
        GameScenes.GameIndex,
        settings: GameSceneSettings.Default with { ScoreToWin = scoreToWin },
        beforeLoad: () =>
        {
            StorageDataManager.PlayerPropertiesData = new PlayerProperties(1, 1, "Ann", 0, 0);
            RunningGame.Current.Values.ComputerOpponent = level;
        },
        afterLoad: game => game.Engine.random = new Drawn(computerBegins ? 1 : 0));

    /// <summary>
    /// Steps frames until <paramref name="done"/>; while the computer thinks on its worker the frames wait a little
    /// real time for it, so that the match's clocks do not run far ahead of the search.
    /// </summary>
    private static void StepWhileTheComputerThinks(SceneTestHost game, ComputerSeat computer, Func<bool> done)
    {
        // Measures real time, not game time, so a search that never ends fails the test after a
        // minute instead of hanging it.
        var guard = Stopwatch.StartNew();
        while (!done())
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException("The computer did not move within a minute.");
            game.Host.Step();
            // Without the pause the loop would run through many game seconds during one search,
            // and a seat's clock could run out.
            if (computer.IsThinking)
                Thread.Sleep(5);
        }
    }

    /// <summary>Draws <paramref name="value"/> (within the bound) every time: decides who begins.</summary>
    private sealed class Drawn(int value) : Random
    {
        /// <summary>
        /// Random's upper bound is exclusive, so the value is held to maxValue - 1: a 1 drawn below
        /// 2 stays 1, and below 1 it becomes 0.
        /// </summary>
        public override int Next(int maxValue) => Math.Min(value, maxValue - 1);
    }
}
