using Tessara.Desktop.Measuring;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Game;
using Tessara.Game.Scenes;

namespace Tessara.Desktop.Tests;

/// <summary>The position the frame measurements of the match are taken in, reached headless through the real game scene.</summary>
[Collection(RaylibCollection.Name)]
public sealed class BattleLoopScenarioTests
{
    [Fact]
    public void The_seats_fill_the_board_legally_and_the_battle_is_shown_again_and_again()
    {
        var host = new HeadlessHost(1280, 720, PlatformServices.ForTests());
        using var game = new RunningGame(host.Host);
        try
        {
            GameScenes.Register(host.Host.Scenes);
            BattleLoopScenario.PrepareHotSeats(game.Values);
            host.LoadScene(GameScenes.GameIndex);
            var scenario = BattleLoopScenario.Attach(host.Host);
            host.StepUntil(() => scenario.Ready, 600, "the battle display loop");
            var engine = host.Find<GameEngine>("GameEngine");
            var board = engine.Rules!.Board;

            Assert.True(scenario.StonesOnBoard >= (int)(board.CellCount * BattleLoopScenario.MinimumFillShare), $"{scenario.StonesOnBoard} stones");
            Assert.True(scenario.StonesRemoved > 0);
            // Every move was legal: no army holds more than four stones, and each seat still has a cell to play.
            foreach (var cell in board.CellsInArrayOrder.Where(c => !c.IsEmpty))
                Assert.True(engine.ShowSelectedShape(cell) is not null, $"The army at {cell} is too big.");
            Assert.True(engine.IsMoveAvailable());

            host.StepSeconds(7f);
            Assert.True(scenario.DisplaysStarted >= 3, $"Shown {scenario.DisplaysStarted} times.");
            // Showing the battle again changes nothing on the board and ends nothing.
            Assert.Equal(scenario.StonesOnBoard + 1 - scenario.StonesRemoved, board.CellsInArrayOrder.Count(c => !c.IsEmpty));
            Assert.All(engine.players, seat => Assert.False(seat.EndMatch));
            Assert.All(engine.players, seat => Assert.True(seat.Score < engine.scoreToWin));
        }
        finally
        {
            host.Host.Scenes.Register(99, "Empty", _ => { });
            host.LoadScene(99);
        }
    }
}
