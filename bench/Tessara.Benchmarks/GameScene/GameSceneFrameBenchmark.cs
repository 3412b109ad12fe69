using BenchmarkDotNet.Attributes;
using Tessara.Desktop;
using Tessara.Desktop.Measuring;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Engine.Text;
using Tessara.Game;
using Tessara.Game.Scenes;

namespace Tessara.Benchmarks.GameScene;

/// <summary>
/// Frames of the real game scene (build index 1) at 1280x720 in the headless host, in the position the window's
/// frame measurement uses: a Hot Seats match without a profile whose board the seats have nearly filled with legal
/// moves, and a battle display shown again and again (<see cref="BattleLoopScenario"/>). Layouts are made with the
/// system's font where there is one, as in the window.
/// <see cref="SteadyFrames"/> are the frames between two steps of the display, while the seat's clock shows a new
/// second: nothing else changes, so they must allocate nothing. <see cref="WholeDisplay"/> is every frame of one
/// display, its steps (outlines, ring colours, the score text rising) and its start included.
/// </summary>
[MemoryDiagnoser]
public class GameSceneFrameBenchmark
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>Frames inside one second of the display: from just after a step to just before the next.</summary>
    public const int SteadyFrameCount = 48;

    /// <summary>Two seconds: a battle that removes one army shows for two steps of a second.</summary>
    public const int DisplayFrameCount = 120;

    /// <summary>Where the running clock is put before each iteration: far from running out.</summary>
    private const float ClockSeconds = 300f;

    private HeadlessHost host = null!;
    private BattleLoopScenario scenario = null!;
    private GameEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(Width, Height, PlatformServices.ForTests());
        var game = new RunningGame(host.Host);
        // Current for the whole run, as the program's one game is: a frame then has nothing to switch.
        _ = game.MakeCurrent();
        host.Host.RethrowFailures = false;
        host.Host.Ui.Fonts = new FontLocator().Locate(SceneRegistry.Texts()).Fonts ?? FixedMetricsFace.Fonts;
        GameScenes.Register(host.Host.Scenes);
        BattleLoopScenario.PrepareHotSeats(game.Values);
        host.LoadScene(GameScenes.GameIndex);
        scenario = BattleLoopScenario.Attach(host.Host);
        host.StepUntil(() => scenario.Ready, 1200, "the battle display loop");
        engine = host.Find<GameEngine>("GameEngine");
        // Warm up: a few whole displays, so lists, caches and first layouts have grown.
        host.StepSeconds(8f);
    }

    [IterationSetup(Target = nameof(SteadyFrames))]
    public void StartSteadyIteration()
    {
        // Just past the start of a display and its first frame's work.
        var started = scenario.DisplaysStarted;
        host.StepUntil(() => scenario.DisplaysStarted > started, DisplayFrameCount * 2, "the next display");
        host.Step(2);
        // The seat's clock shows its next second halfway through the measured frames.
        SetClock(ClockSeconds + (SteadyFrameCount / 2f * HeadlessHost.DefaultFrameSeconds));
    }

    [IterationSetup(Target = nameof(WholeDisplay))]
    public void StartWholeIteration() => SetClock(ClockSeconds);

    [Benchmark(OperationsPerInvoke = SteadyFrameCount)]
    [InvocationCount(1)]
    public int SteadyFrames()
    {
        for (var i = 0; i < SteadyFrameCount; i++)
            host.Step();
        return host.Renderer.GlyphsDrawn + host.Renderer.ShapesDrawn;
    }

    [Benchmark(OperationsPerInvoke = DisplayFrameCount)]
    [InvocationCount(1)]
    public int WholeDisplay()
    {
        for (var i = 0; i < DisplayFrameCount; i++)
            host.Step();
        return host.Renderer.GlyphsDrawn + host.Renderer.ShapesDrawn;
    }

    /// <summary>Puts the running clock back, so the many iterations never run it out.</summary>
    private void SetClock(float seconds)
    {
        engine.CurrentPlayer!.SecondsRemaining = seconds;
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() =>
        Console.WriteLine($"// {scenario.StonesOnBoard} stones of {scenario.Cells} cells, the battle removed {scenario.StonesRemoved}, "
            + $"shown {scenario.DisplaysStarted} times; a frame drew {host.Renderer.GlyphsDrawn} glyphs and {host.Renderer.ShapesDrawn} shapes.");
}
