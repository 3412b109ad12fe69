/*
 * Drives a full match through the real UI and checks that it reaches a result. The test gives
 * Script.Steps to FrameScript, which advances it once per frame, so each yield in the script or
 * its helpers lets one frame pass. Steps goes through the menu pages, then loops over the match:
 * it samples the computer's seat, takes pictures and plays the person's moves with GreedyChoice.
 * Measure gets each frame's report before that frame's step and collects CPU times. Once the
 * window closes, the test reads the collected times, the move count and the pictures from the
 * script.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tessara.Engine.Core;
using Tessara.Engine.Raylib;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Scenes;
using Tessara.Game.Scenes.Game;
using Tessara.Rules.Search;
using Xunit.Abstractions;

namespace Tessara.Desktop.Tests;

/// <summary>
/// A whole match against the computer at its strongest level in the real window: from the game-mode page through
/// the level choice, the person's moves tapped and confirmed, the computer's played by itself, to the result panel.
/// It reports the frame's CPU time while the computer thinks. Needs a display (CI runs it under xvfb-run); set
/// TESSARA_SMOKE_SCREENSHOTS to keep the pictures it takes on the way.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class ComputerMatchWindowTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Bounds the script's open-ended waits: FrameScript records a failure with the current Stage
    /// and closes the window once a frame number passes this.
    /// </summary>
    private const int FrameLimit = 40_000;
    /// <summary>
    /// Goes both to the game scene and to the CompactBoard the person's moves are chosen on; the
    /// two must agree, or those moves would be picked for a different target score.
    /// </summary>
    private const int ScoreToWin = 8;

    [WindowFact]
    public void A_match_against_the_master_plays_to_its_result_in_the_window()
    {
        using var temp = new TempFolder();
        Script? script = null;
        FrameScript? run = null;
        GameWindow.Run(Width, Height, (host, window) =>
        {
            script = new Script(host, window, temp.Path);
            // Play returns only after the window has closed, so the script's results are complete
            // by the time the assertions below run.
            run = FrameScript.Play(window, host, script.Steps(), FrameLimit, () => script.Stage, script.Measure);
        }, settings: GameSceneSettings.Default with { ScoreToWin = ScoreToWin });

        Assert.NotNull(script);
        Assert.NotNull(run);
        Assert.True(run.Finished, run.Outcome);
        // Sorted ascending so that an index is a percentile: with 250 frames the median is element
        // 125 and the 99th percentile element 247. The NotEmpty check must come first, since an
        // empty array has no element to index.
        var thinking = script.ThinkingFrameCpu.Order().ToArray();
        Assert.NotEmpty(thinking);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{run.Frames} frames; {script.ComputerMoves} computer moves; while it thought: {thinking.Length} frames, frame CPU median {1000 * thinking[thinking.Length / 2]:0.00} ms, 99th percentile {1000 * thinking[(int)(thinking.Length * 0.99)]:0.00} ms"));
        KeptScreenshots.KeepAndCheck(Directory.GetFiles(temp.Path, "computer-*.png"), minimumColours: 500);
        // The count also proves that the two conditional pictures were taken, so the computer was
        // seen thinking and then seen with a wanted cell.
        Assert.Equal(5, Directory.GetFiles(temp.Path, "computer-*.png").Length);
    }

    /// <summary>What a player does, frame by frame: moves the pointer, presses, releases, waits.</summary>
    private sealed class Script(EngineHost host, RaylibWindow window, string folder)
    {
        /// <summary>
        /// These two flags make each picture of the computer's turn a single shot, although the
        /// conditions are tested on every pass of the match loop.
        /// </summary>
        private bool thinkingShot;
        private bool tentativeShot;

        public string Stage { get; private set; } = "starting";

        public int ComputerMoves { get; private set; }

        /// <summary>The frame's CPU seconds of every frame in which the computer was thinking.</summary>
        public List<double> ThinkingFrameCpu { get; } = [];

        /// <summary>Notes the frame's CPU time while the computer thinks.</summary>
        public void Measure(FrameReport report)
        {
            // The seat is looked up afresh for each report; while there is none, as in the menu,
            // the pattern fails and the frame is not counted.
            if (Computer is { IsThinking: true })
                ThinkingFrameCpu.Add(report.CpuSeconds);
        }

        private GameEngine? Engine => host.Find("GameEngine")?.GetComponent<GameEngine>();

        private ComputerSeat? Computer => host.Find("Canvas/Seat 2")?.GetComponent<ComputerSeat>();

        public IEnumerator Steps()
        {
            for (var i = 0; i < 10; i++)
                yield return null;
            Stage = "accepting the rules";
            // FrameScript only calls MoveNext on the outer enumerator, so a helper's steps have to
            // be re-yielded one by one; yielding the helper itself would skip its work.
            foreach (var step in Click("Canvas/Accept Rules Panel/Panel/Accept"))
                yield return step;
            foreach (var step in Click("Canvas/Main Menu Panel/New Game"))
                yield return step;
            foreach (var step in Settle())
                yield return step;
            Shot("computer-1-game-mode-page.png");
            Stage = "choosing the computer";
            foreach (var step in Click("Canvas/Single Player Lobby Panel/Computer"))
                yield return step;
            foreach (var step in Settle())
                yield return step;
            Shot("computer-2-levels.png");
            foreach (var step in Click("Canvas/Computer Level Panel/Master"))
                yield return step;
            Stage = "waiting for the match";
            // An active game scene is not enough: the engine must also have a current player
            // before its seats and board are used.
            while (host.Scenes.Active?.BuildIndex != GameScenes.GameIndex || Engine is not { CurrentPlayer: not null })
                yield return null;

            var engine = Engine!;
            var (person, machine) = (engine.players[0], engine.players[1]);
            var compact = new CompactBoard(7, ScoreToWin);
            // Passed by ref to each choice, so its state carries on from one move to the next.
            var random = new FastRandom(5);
            var wasComputersTurn = machine.MyTurn;
            while (host.Find("Menu Canvas/End Match Panel") is not { ActiveInHierarchy: true })
            {
                // A move is counted when MyTurn goes from true on the previous pass to false on
                // this one, so a long turn still counts once.
                if (wasComputersTurn && !machine.MyTurn)
                    ComputerMoves++;
                wasComputersTurn = machine.MyTurn;
                TakeTheComputersPictures(machine);
                // The person acts only on their own turn and with both seats' animations over. The
                // yield before continue is essential: without it the loop would spin inside one
                // frame and the game would never advance.
                if (!person.MyTurn || person.IsAnimationPerform || machine.IsAnimationPerform)
                {
                    yield return null;
                    continue;
                }
                Stage = $"the person's move in round {engine.Round}";
                var board = engine.BoardCreatorHandler!.Board!;
                // Copies the live board and scores into the compact form, with the person's ID and
                // score ahead of the computer's. The last argument is one less than the current
                // round, so round 1 passes 0.
                var position = BoardSnapshot.Read(compact, board, person.ID, machine.ID, person.Score, machine.Score, 0, engine.Round - 1);
                var cell = BoardSnapshot.CellAt(board, GreedyChoice.BiggestCapture(compact, position, ref random));
                // Remembered before the tap, because confirming can advance the round; the wait
                // below compares against it so that the same turn is not played twice.
                var round = engine.Round;
                foreach (var step in PlaceAndConfirm(cell))
                    yield return step;
                while (engine.Round == round)
                    yield return null;
            }
            Stage = "the result";
            foreach (var step in Settle(1.5))
                yield return step;
            Shot("computer-5-result.png");
            // FrameScript catches the exception and makes it the run's failure message.
            if (engine.Winner is null)
                throw new InvalidOperationException("The result panel shows, but the match has no winner.");
        }

        private void TakeTheComputersPictures(Player machine)
        {
            // Waits until round 7 or later, so stones are already on the board in the picture.
            if (!thinkingShot && Computer is { IsThinking: true } && Engine!.Round > 6)
            {
                thinkingShot = true;
                Shot("computer-3-thinking.png");
            }
            // Comes only after the thinking picture, which keeps the numbered files in the order
            // they were taken.
            if (thinkingShot && !tentativeShot && machine.WantedHexagon is not null)
            {
                tentativeShot = true;
                Shot("computer-4-tentative-stone.png");
            }
        }

        private void Shot(string name)
        {
            if (!window.SaveScreenshot(System.IO.Path.Combine(folder, name)))
                throw new InvalidOperationException($"The screenshot {name} could not be saved.");
        }

        private IEnumerable<object?> Settle(double seconds = 0.6)
        {
            // Measured on the engine's clock rather than in frames, so the wait lasts as long at
            // any frame rate.
            var start = host.Time.TimeAsDouble;
            while (host.Time.TimeAsDouble - start < seconds)
                yield return null;
        }

        private IEnumerable<object?> PlaceAndConfirm(Hexagon hexagon)
        {
            var engine = Engine!;
            var creator = engine.BoardCreatorHandler!;
            var cell = creator.CellObject(hexagon) ?? throw new InvalidOperationException($"No cell object for {hexagon}.");
            // Held from before the tap, so the confirm button is read from the seat that is making
            // this move.
            var seat = engine.CurrentPlayer!;
            // The cell lives in the world and is projected through the camera; the confirm button
            // further down lives on the canvas and needs the canvas conversion instead.
            foreach (var step in Tap(host.World.MainCamera!.WorldToScreen(cell.Owner.WorldPosition)))
                yield return step;
            Button? confirm = null;
            // Gives the button up to 600 frames to become interactable. Finding it ends the loop
            // without spending another frame.
            for (var i = 0; i < 600 && confirm is null; i++)
            {
                if (seat.buttonConfirmMove is { Interactable: true } ready)
                    confirm = ready;
                else
                    yield return null;
            }
            if (confirm is null)
                throw new InvalidOperationException($"The tap on {hexagon} left no stone to confirm.");
            // A player sees the button before pressing it: one that has just appeared takes no press until it settles.
            while (!confirm.IsSettled)
                yield return null;
            foreach (var step in Tap(host.Ui.CanvasToScreen(confirm.Owner.RequireComponent<UiRect>().CanvasRect.Center)))
                yield return step;
        }

        private IEnumerable<object?> Click(string path)
        {
            // Waits before looking the control up, so a page opened by the previous click has time
            // to appear and accept presses.
            foreach (var step in Settle(0.4))
                yield return step;
            var target = host.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");
            foreach (var step in Tap(host.Ui.CanvasToScreen(target.RequireComponent<UiRect>().CanvasRect.Center)))
                yield return step;
        }

        /// <summary>
        /// Move, press and release each get a frame of their own, so the engine sees them as
        /// separate states; the last yield lets the release take effect before the caller goes on.
        /// The system cursor takes whole pixels, so (640.7, 360.2) puts it at (640, 360) while the
        /// engine's pointer keeps the fractions.
        /// </summary>
        private IEnumerable<object?> Tap(Vector2 point)
        {
            Raylib.SetMousePosition((int)point.X, (int)point.Y);
            host.Input.MovePointer(point);
            yield return null;
            host.Input.PressPointer();
            yield return null;
            host.Input.ReleasePointer();
            yield return null;
        }
    }
}
