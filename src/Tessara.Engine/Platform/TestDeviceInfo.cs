namespace Tessara.Engine.Platform;

/// <summary>Device information that a test sets as it likes.</summary>
public sealed class TestDeviceInfo : IDeviceInfo
{
    public string DeviceUniqueId { get; set; } = "00000000-0000-4000-8000-000000000001";

    public int ProcessorCount { get; set; } = 4;

    public string SystemLanguage { get; set; } = "en";
}
