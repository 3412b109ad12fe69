using BenchmarkDotNet.Attributes;
using Shop;
using Tessara.Desktop;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Engine.Text;
using Tessara.Game;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using Tessara.Game.Scenes;
using Tessara.Game.Scenes.Menu;

namespace Tessara.Benchmarks.Menu;

/// <summary>
/// Steady frames of the real menu scene at 1280x720 in the headless host, offline (the log-in waits in the queue,
/// so nothing goes out): the main page with the profile card and the turning ring, or the shop with its long
/// scrolled list of badges. Nothing changes but the ring's animation, so a frame must allocate nothing. Layouts use
/// the system's font where there is one, as in the window.
/// </summary>
public class MenuFrameBenchmark : SteadyHeadlessFrames
{
    [Params("main", "shop")]
    public string Page { get; set; } = "main";

    [GlobalSetup]
    public void Setup()
    {
        var storage = new MemoryKeyValueStorage();
        storage.SetInt(PlayerStorageKeys.AcceptRules, AcceptRulesPanel.Accepted);
        var platform = PlatformServices.ForTests(storage: storage, reachability: new TestReachability { IsReachable = false });
        ShopTables.Load();
        Environment.SetEnvironmentVariable(MenuDeveloperSwitch.PageVariable, Page);
        var host = new HeadlessHost(1280, 720, platform);
        // Current for the whole run, as the program's one game is: a frame then has nothing to switch.
        _ = new RunningGame(host.Host).MakeCurrent();
        Host = host;
        host.Host.RethrowFailures = false;
        host.Host.Ui.Fonts = new FontLocator().Locate(SceneRegistry.Texts()).Fonts ?? FixedMetricsFace.Fonts;
        GameScenes.Register(host.Host.Scenes);
        host.LoadScene(GameScenes.MenuIndex);
        // Past the page's opening, the first layouts and the ring's first turns.
        host.StepSeconds(5f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Environment.SetEnvironmentVariable(MenuDeveloperSwitch.PageVariable, null);
        Console.WriteLine($"// One frame of the menu's {Page} page drew {Host.Renderer.GlyphsDrawn} glyphs and {Host.Renderer.ShapesDrawn} shapes.");
    }
}
