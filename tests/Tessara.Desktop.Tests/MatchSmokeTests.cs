using System.Collections;
using System.Numerics;
using Raylib_cs;
using Tessara.Engine.Core;
using Tessara.Engine.Raylib;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Scenes;
using Xunit.Abstractions;

namespace Tessara.Desktop.Tests;

/// <summary>
/// Plays the start of a Hot Seats match in the real window: from the menu into the match, three moves (a tap on
/// the cell and the confirm button), the third of which wins a battle, and a screenshot while the battle is shown. Needs a display (CI runs it
/// under xvfb-run); without one it returns early and says so. Set TESSARA_SMOKE_SCREENSHOTS to keep the picture.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class MatchSmokeTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int FrameLimit = 3000;

    /// <summary>Longer than a control that has just appeared refuses presses.</summary>
    private const double ClickDelaySeconds = 0.4;

    [WindowFact]
    public void A_Hot_Seats_match_plays_in_the_window_and_shows_a_battle()
    {
        using var temp = new TempFolder();
        var shot = temp.File("match.png");
        IReadOnlyList<Tessara.Engine.Mathematics.Color> seatColors = [];
        GameWindow.Run(Width, Height, (host, window) =>
        {
            var script = new Script(host, window, shot);
            var run = FrameScript.Play(window, host, script.Steps(), FrameLimit, () => script.Stage);
            Assert.True(run.Finished, run.Outcome);
            output.WriteLine($"The match ran {run.Frames} frames.");
            seatColors = script.SeatColors;
        });

        KeptScreenshots.Keep(shot);
        var picture = Screenshot.Load(shot);
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 500, $"Only {picture.DistinctColours()} colours: the frame looks blank.");
        // The stones of both seats, in the colours of the player's profile and of the random opponent, and the
        // highlight of the armies in battle are on the board.
        Assert.Equal(2, seatColors.Count);
        for (var seat = 0; seat < seatColors.Count; seat++)
        {
            var colour = seatColors[seat];
            Assert.True(Count(picture, c => Near(c, colour)) > 100, $"No stones of seat {seat + 1} ({colour}) in the picture.");
        }
        Assert.True(Count(picture, c => c.R > 220 && c.G > 180 && c.B < 120) > 30, "No highlighted army in the picture.");
    }

    /// <summary>The pixel is the colour, lit or shaded: a multiple of it, give or take a little in each channel.</summary>
    private static bool Near(Raylib_cs.Color pixel, Tessara.Engine.Mathematics.Color colour)
    {
        var c = new Vector3(colour.R, colour.G, colour.B) * 255f;
        var p = new Vector3(pixel.R, pixel.G, pixel.B);
        var k = Vector3.Dot(p, c) / MathF.Max(Vector3.Dot(c, c), 1f);
        var rest = p - (c * k);
        return k is > 0.45f and < 1.25f && MathF.Abs(rest.X) < 30f && MathF.Abs(rest.Y) < 30f && MathF.Abs(rest.Z) < 30f;
    }

    private static int Count(Screenshot picture, Func<Raylib_cs.Color, bool> match)
    {
        var count = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                if (match(picture[x, y]))
                    count++;
            }
        }
        return count;
    }

    /// <summary>What a player does, frame by frame: it moves the pointer, presses and releases, and waits.</summary>
    private sealed class Script
    {
        private readonly EngineHost host;
        private readonly RaylibWindow window;
        private readonly string screenshot;

        public Script(EngineHost host, RaylibWindow window, string screenshot)
        {
            this.host = host;
            this.window = window;
            this.screenshot = screenshot;
        }

        /// <summary>What the script was doing, for the failure message.</summary>
        public string Stage { get; private set; } = "starting";

        /// <summary>The seats' stone colours when the picture was taken.</summary>
        public IReadOnlyList<Tessara.Engine.Mathematics.Color> SeatColors { get; private set; } = [];

        public IEnumerator Steps()
        {
            for (var i = 0; i < 10; i++)
                yield return null;
            // A new player first accepts the rules, which cover the menu.
            Stage = "accepting the rules";
            foreach (var step in Click(host, "Canvas/Accept Rules Panel/Panel/Accept"))
                yield return null;
            Stage = "opening the game-mode page";
            foreach (var step in Click(host, "Canvas/Main Menu Panel/New Game"))
                yield return null;
            Stage = "starting Hot Seats";
            foreach (var step in Click(host, "Canvas/Single Player Lobby Panel/Hot Seats"))
                yield return null;
            Stage = "waiting for the match";
            while (host.Scenes.Active?.BuildIndex != GameScenes.GameIndex || Engine is not { CurrentPlayer: not null })
                yield return null;
            for (var i = 0; i < 20; i++)
                yield return null;

            var board = Engine.BoardCreatorHandler!.Board!;
            var center = board.CenterHexagon;
            // Seat 1 and seat 2 each put down a stone; seat 1's second stone makes a pair that beats seat 2's single stone.
            (int X, int Y)[] moves = [(center.X, center.Y), (center.X + 1, center.Y), (center.X, center.Y + 1)];
            for (var i = 0; i < moves.Length; i++)
            {
                var round = Engine.Round;
                Stage = $"move {i + 1} in round {round}";
                foreach (var step in PlaceAndConfirm(moves[i].X, moves[i].Y))
                    yield return null;
                if (i < moves.Length - 1)
                {
                    while (Engine.Round == round || AnyDisplayRunning())
                        yield return null;
                    continue;
                }
                // The battle: the winning pair for a second, then the beaten stone for a second.
                while (!AnyDisplayRunning())
                    yield return null;
                var start = host.Time.TimeAsDouble;
                while (host.Time.TimeAsDouble - start < 1.45)
                    yield return null;
                SeatColors = [.. Engine.players.Select(p => p.HexColor)];
                if (!window.SaveScreenshot(screenshot))
                    throw new InvalidOperationException("The screenshot could not be saved.");
                while (AnyDisplayRunning())
                    yield return null;
            }
            var firstSeat = Engine.players[0];
            if (firstSeat.Score != 1 || !board.GetHexagon(moves[1].X, moves[1].Y)!.IsEmpty)
                throw new InvalidOperationException($"The battle did not go as the rules say: score {firstSeat.Score}.");
        }

        private GameEngine? Engine => host.Find("GameEngine")?.GetComponent<GameEngine>();

        private bool AnyDisplayRunning() => Engine!.players.Any(p => p.IsAnimationPerform);

        private IEnumerable<object?> PlaceAndConfirm(int x, int y)
        {
            var creator = Engine!.BoardCreatorHandler!;
            var cell = creator.Board?.GetHexagon(x, y) is { } hexagon ? creator.CellObject(hexagon) : null;
            if (cell is null)
                throw new InvalidOperationException($"No cell [{x},{y}] on the board.");
            var point = host.World.MainCamera!.WorldToScreen(cell.Owner.WorldPosition);
            var seat = Engine.CurrentPlayer!;
            // One tap puts the stone down tentatively; the button confirms it. (A double tap would depend on the
            // frame rate of a loaded machine; the headless tests cover it on the virtual clock.)
            foreach (var step in Tap(point))
                yield return step;
            Button? confirm = null;
            for (var i = 0; i < 600 && confirm is null; i++)
            {
                if (seat.buttonConfirmMove is { Interactable: true } ready)
                    confirm = ready;
                else
                    yield return null;
            }
            if (confirm is null)
                throw new InvalidOperationException($"The tap on [{x},{y}] left no stone to confirm.");
            // A player sees the button before pressing it: one that has just appeared takes no press until it settles.
            while (!confirm.IsSettled)
                yield return null;
            foreach (var step in Tap(host.Ui.CanvasToScreen(confirm.Owner.RequireComponent<UiRect>().CanvasRect.Center)))
                yield return step;
        }

        /// <summary>Waits as a player would until the control has been on the screen a moment, then taps it.</summary>
        private IEnumerable<object?> Click(EngineHost engine, string path)
        {
            var shown = engine.Time.TimeAsDouble;
            while (engine.Time.TimeAsDouble - shown < ClickDelaySeconds)
                yield return null;
            var target = engine.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");
            var rect = target.RequireComponent<UiRect>().CanvasRect;
            foreach (var step in Tap(engine.Ui.CanvasToScreen(rect.Center)))
                yield return step;
        }

        /// <summary>Puts the pointer on a point, then presses and releases there, one frame each.</summary>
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
