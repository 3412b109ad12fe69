namespace Tessara.Engine.Platform;

/// <summary>What the game may know about the machine it runs on.</summary>
public interface IDeviceInfo
{
    /// <summary>An id made once for this machine and data folder and kept from then on (a GUID, "d" format).</summary>
    string DeviceUniqueId { get; }

    int ProcessorCount { get; }

    /// <summary>The user's language as a lower-case two-letter ISO 639-1 code, such as "pl" or "en".</summary>
    string SystemLanguage { get; }
}
