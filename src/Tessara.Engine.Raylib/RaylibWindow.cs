using System.Diagnostics;
using Raylib_cs;
using Tessara.Engine.Audio;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Platform;
using static Raylib_cs.Raylib;
using Color = Tessara.Engine.Mathematics.Color;

namespace Tessara.Engine.Raylib;

/// <summary>What a window is opened with.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Tessara";

    public int TargetFps { get; init; } = 60;

    /// <summary>What the window shows from the moment it opens until the first frame is drawn, instead of black.</summary>
    public Color Background { get; init; } = Color.Black;

    /// <summary>The code points fonts are rasterised with.</summary>
    public IReadOnlyCollection<int> Codepoints { get; init; } = [];
}

/// <summary>How long one frame took on the CPU: stepping the engine and handing the drawing to the GPU, before the wait for the screen.</summary>
public readonly record struct FrameReport(int Frame, double CpuSeconds);

/// <summary>
/// The game's window: opens it (resizable, 4x multisampling, vsync, high-DPI aware), runs the frame loop that feeds
/// input, steps the engine and presents the picture, and saves screenshots. One per process, on the main thread.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<string> pendingScreenshots = [];
    private readonly int targetFps;
    private bool closeRequested;
    private bool frameDrawn;
    private bool disposed;

    private RaylibWindow(WindowSettings settings)
    {
        targetFps = settings.TargetFps;
        Renderer = new RaylibRenderer(settings.Codepoints);
        Renderer.UseOwnBatch();
        Renderer.RefreshScreenSize();
    }

    public RaylibRenderer Renderer { get; }

    public RaylibInput Input { get; } = new();

    public IClipboard Clipboard { get; } = new RaylibClipboard();

    /// <summary>The sound output opened with the window, or silence; set by <see cref="OpenAudio"/>.</summary>
    public IAudioDevice Audio { get; private set; } = NullAudioDevice.Instance;

    /// <summary>
    /// On an X display, our own connection, held until the window is open; a failure when the server refuses or has
    /// no OpenGL. Null without a failure elsewhere (Wayland, other systems, no X library).
    /// </summary>
    private static X11Connection? OpenX11(out string? failure)
    {
        failure = null;
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } name)
            return null;
        var connection = X11Connection.Open(name, out failure);
        if (connection is { HasGlx: false })
        {
            connection.Dispose();
            failure = $"the X server of DISPLAY '{name}' offers no OpenGL (its GLX extension is missing).";
            return null;
        }
        return connection;
    }

    /// <summary>
    /// Opens the window, or returns null (with the reason) when there is no display or the window cannot be made.
    /// Nothing native is touched before the display has been found.
    /// </summary>
    public static RaylibWindow? Open(WindowSettings settings, out string failure)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!DisplayCheck.HasDisplay(out failure))
            return null;
        using var x11 = OpenX11(out var x11Failure);
        if (x11Failure is not null)
        {
            failure = x11Failure;
            return null;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        InitWindow(settings.Width, settings.Height, settings.Title);
        if (!IsWindowReady())
        {
            // Some servers (virtual framebuffers among them) offer no multisampled surface: try once without.
            SetConfigFlags(flags);
            InitWindow(settings.Width, settings.Height, settings.Title);
        }
        if (!IsWindowReady())
        {
            failure = "the window could not be opened.";
            return null;
        }
        // Escape is the game's back key, not a way out of the window.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(480, 270);
        // The engine fills polygons in whichever winding they come.
        Rlgl.DisableBackfaceCulling();
        ShowBackground(settings.Background);
        return new RaylibWindow(settings);
    }

    /// <summary>
    /// Fills both buffers of the new window with the game's background at once: the fonts and the first scene take
    /// a moment more, and the window must not stand black meanwhile.
    /// </summary>
    private static void ShowBackground(Color background)
    {
        for (var i = 0; i < 2; i++)
        {
            BeginDrawing();
            ClearBackground(RaylibRenderer.ToRaylib(background));
            Rlgl.DrawRenderBatchActive();
            SwapScreenBuffer();
        }
        PollInputEvents();
    }

    /// <summary>Opens the sound output (silence where there is none).</summary>
    public IAudioDevice OpenAudio()
    {
        if (ReferenceEquals(Audio, NullAudioDevice.Instance))
            Audio = RaylibAudioDevice.Open();
        return Audio;
    }

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>
    /// Saves the picture of the current frame as a PNG at <paramref name="fullPath"/>. Asked during a frame, the
    /// picture is taken once the frame has been drawn. Returns false when the file could not be written now.
    /// </summary>
    public bool SaveScreenshot(string fullPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fullPath);
        if (!Path.IsPathFullyQualified(fullPath))
            throw new ArgumentException("A screenshot needs a full path.", nameof(fullPath));
        if (Renderer.InFrame || !frameDrawn)
        {
            pendingScreenshots.Add(fullPath);
            return true;
        }
        return Capture(fullPath);
    }

    private static bool Capture(string fullPath)
    {
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // LoadImageFromScreen reads the drawn frame before it is presented; raylib's own screenshot would write
        // into the working folder instead of where we ask.
        var image = LoadImageFromScreen();
        try
        {
            var ok = ExportImage(image, fullPath);
            if (ok)
                Log.Info($"Screenshot saved to {fullPath}");
            else
                Log.Error($"The screenshot could not be written to {fullPath}.");
            return ok;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// Runs frames until the window is closed, the game quits or <see cref="RequestClose"/> is called.
    /// <paramref name="frameDone"/> is told about each frame after it has been drawn and before it is shown.
    /// </summary>
    public void Run(EngineHost host, Action<FrameReport>? frameDone = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var frameSeconds = targetFps > 0 ? 1.0 / targetFps : 0;
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0;
        while (!closeRequested)
        {
            var start = clock.Elapsed.TotalSeconds;
            var delta = (float)(start - last);
            last = start;
            if (WindowShouldClose() || host.Platform.Application.IsQuitRequested)
                host.Quit();
            if (host.QuitRequested)
                break;

            Renderer.RefreshScreenSize();
            Input.Feed(host);
            host.Step(frame == 0 ? 0f : delta);
            host.Input.BeginFrame();
            (Audio as RaylibAudioDevice)?.Update();
            var cpu = clock.Elapsed.TotalSeconds - start;

            frameDrawn = true;
            for (var i = 0; i < pendingScreenshots.Count; i++)
                Capture(pendingScreenshots[i]);
            pendingScreenshots.Clear();
            frameDone?.Invoke(new FrameReport(++frame, cpu));
            frameDrawn = false;

            // Present and pace by hand rather than with EndDrawing: raylib's own end of frame also takes
            // screenshots and GIF recordings on F12, a key the game uses itself.
            SwapScreenBuffer();
            Renderer.ClearAfterPresent(host.ClearColor);
            var remaining = frameSeconds - (clock.Elapsed.TotalSeconds - start);
            if (remaining > 0)
                WaitTime(remaining);
            PollInputEvents();
        }
        host.Quit();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        (Audio as IDisposable)?.Dispose();
        Audio = NullAudioDevice.Instance;
        Renderer.Dispose();
        CloseWindow();
    }
}
