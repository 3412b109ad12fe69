using System.Reflection;
using Tessara.Engine.Audio;

namespace Tessara.Engine.Platform;

/// <summary>What <see cref="PlatformServices.ForDesktop"/> needs to know; the window backend adds its own services.</summary>
public sealed class DesktopPlatformOptions
{
    public required DataFolder DataFolder { get; init; }

    public string PackageId { get; init; } = AssemblyAppInfo.DefaultPackageId;

    /// <summary>Whose informational version is the app version; the entry assembly when null.</summary>
    public Assembly? VersionAssembly { get; init; }

    public string PreferencesFileName { get; init; } = FileKeyValueStorage.DefaultFileName;

    /// <summary>The system clipboard from the window backend; an in-memory one when null.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>The sound device from the window backend; silence when null.</summary>
    public IAudioDevice? Audio { get; init; }
}
