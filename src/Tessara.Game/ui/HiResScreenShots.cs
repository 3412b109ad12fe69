using System.Globalization;
using System.IO.Compression;
using Tessara.Engine.Core;
using Tessara.Engine.Input;
using Tessara.Engine.Logging;
using Tessara.Engine.Rendering;

namespace Tessara.Game.Ui;

/// <summary>
/// Saves what the player sees (the main camera's view with the interface over it) as a PNG file in the screenshots
/// folder of the data folder, at <see cref="ResWidth"/> by <see cref="ResHeight"/> pixels. On the desktop
/// <see cref="ScreenshotKey"/> takes one, and <see cref="SavedNotice"/> flashes once the file is complete.
/// The picture is taken and encoded on the main thread; only the file is written on a short-lived thread of its own,
/// so the frame never waits for the disk.
/// </summary>
public sealed class HiResScreenShots : Component
{
    /// <summary>The file name: width, height and round.</summary>
    public const string FileNameFormat = "screen_{0}x{1}_{2}.png";

    private int nextRound = 1;

    /// <summary>The width of screenshots; the screen's width when the first screenshot component wakes, unless set.</summary>
    public static int ResWidth
    {
        get => RunningGame.Current.ScreenshotWidth;
        set => RunningGame.Current.ScreenshotWidth = value;
    }

    /// <summary>The height of screenshots; the screen's height when the first screenshot component wakes, unless set.</summary>
    public static int ResHeight
    {
        get => RunningGame.Current.ScreenshotHeight;
        set => RunningGame.Current.ScreenshotHeight = value;
    }

    /// <summary>The key that takes a screenshot.</summary>
    public Key ScreenshotKey { get; set; } = Key.F12;

    /// <summary>The short "Screenshot saved" notice, flashed when a file is complete; none shows nothing.</summary>
    public UIFader? SavedNotice { get; set; }

    /// <summary>The last file this component finished writing; set on the main thread once the file is complete.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>The full path of a screenshot, or null when this instance keeps no files.</summary>
    public static string? ScreenShotName(int width, int height, int round)
    {
        if (GameServices.Platform.DataFolder is not { } folder)
            return null;
        return Path.Combine(folder.Screenshots, string.Format(CultureInfo.InvariantCulture, FileNameFormat, width, height, round));
    }

    protected override void Awake() => TakeScreenSizeIfUnset();

    protected override void Update()
    {
        if (Input.GetKeyDown(ScreenshotKey))
            CaptureScreenShoot(NextFreeRound());
    }

    /// <summary>Renders the world once off-screen and writes it to <see cref="ScreenShotName"/> for <paramref name="round"/>, replacing a file of that name.</summary>
    public void CaptureScreenShoot(int round)
    {
        TakeScreenSizeIfUnset();
        var width = ResWidth;
        var height = ResHeight;
        var path = ScreenShotName(width, height, round);
        if (path is null)
        {
            Log.Warning("<color=yellow>Screenshot not taken: this instance has no data folder</color>");
            return;
        }
        if (Host.Renderer is not IScreenCapture capture)
        {
            Log.Warning("<color=yellow>Screenshot not taken: the renderer cannot draw off-screen</color>");
            return;
        }
        if (!capture.TryCaptureScreen(width, height, out var rgb))
        {
            Log.Warning($"<color=yellow>Screenshot not taken: a {width}x{height} picture could not be rendered</color>");
            return;
        }
        // Quick compression: this runs inside a frame.
        var png = PngEncoder.EncodeRgb(rgb, width, height, CompressionLevel.Fastest);
        var dispatcher = Host.Dispatcher;
        var writer = new Thread(() => WriteFile(path, png, dispatcher, this))
        {
            IsBackground = true,
            Name = "Screenshot writer",
        };
        writer.Start();
    }

    /// <summary>Runs on the writer thread; touches only its arguments, and reports back through the dispatcher.</summary>
    private static void WriteFile(string path, byte[] png, MainThreadDispatcher dispatcher, HiResScreenShots owner)
    {
        // Written beside the target and renamed, so the final name never holds half a picture.
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, path, overwrite: true);
            dispatcher.Post(() =>
            {
                owner.Saved(path);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; the warning below tells the player.
            }
            var reason = e.Message;
            dispatcher.Post(() => Log.Warning($"<color=yellow>Screenshot could not be written to {path}: {reason}</color>"));
        }
    }

    private void Saved(string path)
    {
        LastSavedPath = path;
        Log.Info($"Screenshot saved to {path}");
        if (!IsDestroyed && SavedNotice is { } notice && Owner.ActiveInHierarchy)
            StartRoutine(notice.Flash());
    }

    /// <summary>The lowest round from the last one up whose file does not exist, so older screenshots are kept.</summary>
    private int NextFreeRound()
    {
        TakeScreenSizeIfUnset();
        var round = nextRound;
        while (ScreenShotName(ResWidth, ResHeight, round) is { } path && File.Exists(path))
            round++;
        nextRound = round + 1;
        return round;
    }

    private void TakeScreenSizeIfUnset()
    {
        var game = RunningGame.Of(Host);
        if (game.ScreenshotWidth > 0 && game.ScreenshotHeight > 0)
            return;
        var size = Host.ScreenSize;
        game.ScreenshotWidth = (int)size.X;
        game.ScreenshotHeight = (int)size.Y;
    }
}
