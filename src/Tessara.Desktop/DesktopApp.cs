using Shop;
using Tessara.Desktop.Backend;
using Tessara.Desktop.Gallery;
using Tessara.Desktop.Measuring;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Platform;
using Tessara.Engine.Raylib;
using Tessara.Game;
using Tessara.Game.Backend;
using Tessara.Game.Scenes;
using Tessara.Game.Scenes.Art;
using Tessara.Game.Ui.Audio;

namespace Tessara.Desktop;

/// <summary>Starts the program: settings, data folder, logs, fonts, window, engine, first scene; then runs frames.</summary>
internal static class DesktopApp
{
    public const string NoDisplayMessage = "No display found: start Tessara in a desktop session or under xvfb-run.";

    /// <summary>Frames run before the measured ones, so start-up work (first layouts, JIT) is not counted.</summary>
    public const int MeasureWarmUpFrames = 60;

    public static async Task<int> RunAsync(string[] args)
    {
        if (CommandLine.WantsHelp(args))
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        if (!StartSettings.TryLoad(args, AppContext.BaseDirectory, out var settings, out var error))
        {
            Console.Error.WriteLine($"Tessara: {error}");
            Console.Error.WriteLine("Run with --help to see the switches.");
            return ExitCodes.BadUsage;
        }
        // Before anything native: without a display the window library could abort the process.
        if (!DisplayCheck.HasDisplay(out _))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }

        DataFolder folder;
        try
        {
            folder = DataFolder.Open(settings!.Options.Instance, settings.Options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine($"Tessara: the data folder cannot be used: {e.Message}");
            return ExitCodes.Failure;
        }

        using var fileLog = new RotatingFileLogSink(folder.Logs);
        var consoleLog = new ConsoleLogSink();
        Log.MinimumLevel = settings.LogLevel;
        Log.AddSink(consoleLog);
        Log.AddSink(fileLog);
        try
        {
            return await RunWithLogsAsync(settings, folder);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tessara stopped because of an error");
            return ExitCodes.Failure;
        }
        finally
        {
            Log.RemoveSink(consoleLog);
            Log.RemoveSink(fileLog);
        }
    }

    private static async Task<int> RunWithLogsAsync(StartSettings settings, DataFolder folder)
    {
        var options = settings.Options;
        var startClock = options.MeasureStart ? new StartClock() : null;
        var measuring = options.MeasureFrames > 0;
        var developerTool = options.Gallery || measuring;
        // The tables, the sounds and the pictures take a moment and need no window: they are made on workers
        // while the window opens and the fonts load.
        _ = Task.Run(ShopTables.Load);
        _ = GameSounds.PrepareAsync();
        _ = Task.Run(GameArt.Prepare);
        Log.Info($"Tessara {AssemblyAppInfo.VersionOf(typeof(DesktopApp).Assembly)}, instance '{folder.Instance}', data folder {folder.Root}");
        Log.Info($"Server {settings.Server} (embedded server {(options.EmbeddedServer ? "allowed" : "off")})");

        var fonts = DesktopFonts.Locate(options.FontPath, SceneRegistry.Texts(), out var fontMessage);
        startClock?.Mark("fonts found");
        if (fonts is null)
        {
            Console.Error.WriteLine(fontMessage);
            return ExitCodes.NoFont;
        }
        Log.Info(fontMessage);

        var windowSettings = new WindowSettings
        {
            Width = settings.WindowWidth,
            Height = settings.WindowHeight,
            Background = ScenePalette.Background,
            Codepoints = [.. fonts.Codepoints],
        };
        using var window = RaylibWindow.Open(windowSettings, out var failure);
        if (window is null)
        {
            Log.Info($"No window: {failure}");
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }

        startClock?.Mark("window open");
        var audio = window.OpenAudio();
        using var platform = PlatformServices.ForDesktop(new DesktopPlatformOptions
        {
            DataFolder = folder,
            PackageId = options.PackageId,
            VersionAssembly = typeof(DesktopApp).Assembly,
            Clipboard = window.Clipboard,
            Audio = audio,
        });
        var host = CreateHost(window, platform, fonts);
        startClock?.Mark("fonts loaded");
        // Waits for the worker's painting if it is not done yet, and throws what it threw.
        ShopTables.Load();
        startClock?.Mark("shop tables");
        // The program runs one game: it stays current for the whole run, start-up included.
        using var game = RunningGame.Of(host);
        using var current = game.MakeCurrent();

        options.Links.ApplyTo(game.Links, settings.Server);
        SceneRegistry.Register(host.Scenes, options.GlyphProbe);
        game.Backend.DebugInstanceName = folder.Instance == DataFolder.DefaultInstance ? string.Empty : folder.Instance;
        game.Backend.Configure(new BackendOptions
        {
            ServerUrl = settings.Server.ToString(),
            Timeout = TimeSpan.FromSeconds(options.BackendTimeout),
        });
        // The menu is shown at once and the server is started beside it once the first frame is on the screen,
        // so that its start does not take the processor from the window's; the menu's calls wait for it.
        var server = EmbeddedServer.None();
        var serverStarted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        BackendController.HoldCallsUntil(serverStarted.Task);
        void StartServer()
        {
            if (!developerTool)
            {
                server = EmbeddedServer.Begin(settings.Server, options.EmbeddedServer, EmbeddedServer.DataDirectoryFor(folder, options.DataDir),
                    // A server started again after it went away: calls wait for it, and the menu says "Reconnecting…".
                    // It is told on the watcher's thread: the game is made current there for the call.
                    restart =>
                    {
                        using (game.MakeCurrent())
                            BackendController.HoldCallsUntil(restart);
                    });
            }
            _ = server.Starting.ContinueWith(_ => serverStarted.TrySetResult(), TaskScheduler.Default);
        }
        var measureMatch = measuring && MeasureScenes.IsMatch(options.MeasureScene);
        BattleLoopScenario? scenario = null;
        if (measureMatch)
        {
            BattleLoopScenario.PrepareHotSeats(game.Values);
            host.Scenes.LoadImmediate(GameScenes.GameIndex);
            scenario = BattleLoopScenario.Attach(host);
        }
        else if (measuring && MeasureScenes.IsMenu(options.MeasureScene))
        {
            // No server is started for a measurement: the menu runs as it does offline.
            host.Scenes.LoadImmediate(GameScenes.MenuIndex);
        }
        else
        {
            host.Scenes.LoadImmediate(developerTool ? GalleryScene.BuildIndex : SceneRegistry.StartIndex);
        }

        var exitCode = ExitCodes.Ok;
        var times = measuring ? new FrameTimes(options.MeasureFrames) : null;
        // Frames are counted from the warm-up's end; the match's warm-up starts when its battle display runs.
        var warmUpEnd = scenario is null ? MeasureWarmUpFrames : int.MaxValue;
        startClock?.Mark("first scene built");
        window.Run(host, report =>
        {
            if (report.Frame == 1)
                StartServer();
            if (startClock is not null && host.Scenes.Active?.BuildIndex == GameScenes.MenuIndex)
            {
                Console.Out.WriteLine(startClock.Summary(startClock.ElapsedMs));
                startClock = null;
                window.RequestClose();
            }
            if (settings.ScreenshotPath is { } shot && report.Frame == options.AfterFrames)
            {
                if (!window.SaveScreenshot(shot))
                    exitCode = ExitCodes.Failure;
                window.RequestClose();
            }
            if (scenario is { Ready: true } && warmUpEnd == int.MaxValue)
                warmUpEnd = report.Frame + MeasureWarmUpFrames;
            if (times is not null && report.Frame > warmUpEnd)
            {
                times.Add(report.CpuSeconds);
                if (times.IsFull)
                    window.RequestClose();
            }
        });
        if (scenario is not null)
            Console.Out.WriteLine($"Match: {scenario.StonesOnBoard} stones on the board of {scenario.Cells} cells, a battle removing {scenario.StonesRemoved} shown {scenario.DisplaysStarted} times.");
        if (times is not null)
            Console.Out.WriteLine(times.Summary());
        await server.StopAsync();
        Log.Info("Tessara closed.");
        return exitCode;
    }

    /// <summary>
    /// The engine in the window with its running game: its renderer takes the world captures, and every face is in
    /// the glyph atlas.
    /// </summary>
    internal static EngineHost CreateHost(RaylibWindow window, PlatformServices platform, DesktopFonts fonts)
    {
        var host = new EngineHost(window.Renderer, platform);
        _ = new RunningGame(host);
        window.Renderer.Attach(host);
        host.Ui.Fonts = fonts.Fonts;
        window.Renderer.PreloadAll(fonts.Fonts.Faces);
        return host;
    }
}
