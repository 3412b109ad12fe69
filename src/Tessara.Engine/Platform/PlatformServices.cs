using System.Numerics;
using Tessara.Engine.Audio;

namespace Tessara.Engine.Platform;

/// <summary>
/// The services of the machine the game runs on, each behind an interface with a desktop and a test
/// implementation. A plain <c>new PlatformServices()</c> holds the in-memory test doubles; set any service with
/// an initialiser, or use <see cref="ForTests"/> and <see cref="ForDesktop"/>.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    public IKeyValueStorage Storage { get; init; } = new MemoryKeyValueStorage();

    public IDeviceInfo DeviceInfo { get; init; } = new TestDeviceInfo();

    public IReachability Reachability { get; init; } = new TestReachability();

    public IAppInfo AppInfo { get; init; } = new TestAppInfo();

    public IUrlOpener UrlOpener { get; init; } = new RecordingUrlOpener();

    public IApplication Application { get; init; } = new ApplicationLifetime();

    public IVibration Vibration { get; init; } = new VibrationSignal();

    public IBusyIndicator BusyIndicator { get; init; } = new BusyIndicatorFlag();

    public IScreenOrientation Orientation { get; init; } = new WindowOrientation();

    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    public IAudioDevice Audio { get; init; } = NullAudioDevice.Instance;

    /// <summary>Where this instance keeps its files; null when it keeps none (tests).</summary>
    public DataFolder? DataFolder { get; init; }

    /// <summary>In-memory doubles, except for the services given.</summary>
    public static PlatformServices ForTests(
        IKeyValueStorage? storage = null,
        IDeviceInfo? deviceInfo = null,
        IReachability? reachability = null,
        IAppInfo? appInfo = null,
        IUrlOpener? urlOpener = null,
        IAudioDevice? audio = null,
        IClipboard? clipboard = null,
        DataFolder? dataFolder = null) => new()
        {
            Storage = storage ?? new MemoryKeyValueStorage(),
            DeviceInfo = deviceInfo ?? new TestDeviceInfo(),
            Reachability = reachability ?? new TestReachability(),
            AppInfo = appInfo ?? new TestAppInfo(),
            UrlOpener = urlOpener ?? new RecordingUrlOpener(),
            Audio = audio ?? NullAudioDevice.Instance,
            Clipboard = clipboard ?? new MemoryClipboard(),
            DataFolder = dataFolder,
        };

    /// <summary>The services of a desktop computer, keeping their files in the options' data folder.</summary>
    public static PlatformServices ForDesktop(DesktopPlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var folder = options.DataFolder;
        return new PlatformServices
        {
            DataFolder = folder,
            Storage = new FileKeyValueStorage(folder.PathOf(options.PreferencesFileName)),
            DeviceInfo = new FileDeviceInfo(folder.Root),
            Reachability = new NetworkReachability(),
            AppInfo = new AssemblyAppInfo(options.PackageId, options.VersionAssembly),
            UrlOpener = new DesktopUrlOpener(),
            Clipboard = options.Clipboard ?? new MemoryClipboard(),
            Audio = options.Audio ?? NullAudioDevice.Instance,
        };
    }

    /// <summary>The host calls this after every frame: the window's shape and the changed preferences are taken in.</summary>
    public void EndFrame(Vector2 screenSize)
    {
        Orientation.Update(screenSize);
        Storage.Flush();
    }

    /// <summary>Writes what is pending; the host calls it on quit. The audio device belongs to the backend that made it.</summary>
    public void Dispose()
    {
        Storage.Flush();
        (Storage as IDisposable)?.Dispose();
    }
}
