using Tessara.Desktop.Measuring;

namespace Tessara.Desktop;

/// <summary>
/// The settings of the desktop program, bound from appsettings.json, then TESSARA__* environment variables, then
/// the command line (later ones win). Names are matched without regard to case.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>Which player on this machine: each instance has its own data folder.</summary>
    public string Instance { get; set; } = Engine.Platform.DataFolder.DefaultInstance;

    /// <summary>The data folder in place of the per-user one.</summary>
    public string? DataDir { get; set; }

    /// <summary>The window's starting size, "WIDTHxHEIGHT".</summary>
    public string Window { get; set; } = "1280x720";

    /// <summary>A TrueType file or a folder of them, tried before the fonts installed on the system.</summary>
    public string? FontPath { get; set; }

    /// <summary>The game server's address.</summary>
    public string Server { get; set; } = "http://127.0.0.1:5151";

    /// <summary>Seconds one backend call may take before it fails as unanswered.</summary>
    public double BackendTimeout { get; set; } = Tessara.Game.Backend.BackendOptions.DefaultTimeout.TotalSeconds;

    /// <summary>The legal pages, the support mail, the inventor's page and the store page.</summary>
    public LinkOptions Links { get; set; } = new();

    /// <summary>Whether the program starts the server itself when the default local one does not answer.</summary>
    public bool EmbeddedServer { get; set; } = true;

    /// <summary>The app's package id, as the store knows it.</summary>
    public string PackageId { get; set; } = Engine.Platform.AssemblyAppInfo.DefaultPackageId;

    /// <summary>The least important log level written: Debug, Info, Warning or Error.</summary>
    public string LogLevel { get; set; } = "Info";

    /// <summary>Shows the gallery of controls instead of the game.</summary>
    public bool Gallery { get; set; }

    /// <summary>Saves one screenshot to this PNG file after <see cref="AfterFrames"/> frames and quits.</summary>
    public string? Screenshot { get; set; }

    /// <summary>Frames drawn before the screenshot is taken.</summary>
    public int AfterFrames { get; set; } = DefaultScreenshotFrames;

    /// <summary>When above 0: runs <see cref="MeasureScene"/> for this many frames, prints the frame times and quits.</summary>
    public int MeasureFrames { get; set; }

    /// <summary>What <see cref="MeasureFrames"/> measures: "gallery" (the default) or "match", a battle shown on a nearly full board.</summary>
    public string MeasureScene { get; set; } = MeasureScenes.Gallery;

    /// <summary>Prints how long after the process started the menu's first frame was drawn, and quits.</summary>
    public bool MeasureStart { get; set; }

    /// <summary>A developer check: the gallery shows a grid of Polish letters above question marks.</summary>
    public bool GlyphProbe { get; set; }

    public const int DefaultScreenshotFrames = 30;
}
