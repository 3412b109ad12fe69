using System.Text;
using Tessara.Engine.Logging;

namespace Tessara.Engine.Platform;

/// <summary>Device information of this computer; the unique id is kept in a small file in the data folder.</summary>
public sealed class FileDeviceInfo : IDeviceInfo
{
    public const string DefaultFileName = "device-id";

    /// <summary>Reads the id kept in <paramref name="folder"/>, or makes and keeps a new one.</summary>
    public FileDeviceInfo(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        Directory.CreateDirectory(folder);
        FilePath = Path.GetFullPath(Path.Combine(folder, fileName));
        DeviceUniqueId = LoadOrCreate(FilePath);
    }

    public string FilePath { get; }

    public string DeviceUniqueId { get; }

    public int ProcessorCount => Environment.ProcessorCount;

    public string SystemLanguage => SystemLanguageDetector.Current();

    private static string LoadOrCreate(string path)
    {
        AtomicFile.DeleteStrayTemps(path);
        if (TryRead(path, out var existing))
            return existing;
        if (File.Exists(path))
        {
            // Kept, not deleted: an id that accounts may hang on is worth recovering by hand.
            var aside = AtomicFile.SetAside(path);
            Log.Warning($"The device id in '{path}' is unreadable; it was moved to '{aside ?? "(could not be moved)"}' and a new id is made.");
        }
        var id = Guid.NewGuid().ToString("D");
        try
        {
            if (AtomicFile.TryCreate(path, Encoding.UTF8.GetBytes(id + "\n")))
                return id;
            // Another process made one first: use that one, so both agree.
            if (TryRead(path, out existing))
                return existing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"<color=red>Could not keep the device id in '{path}' ({e.Message}); this run uses a temporary one.</color>");
        }
        return id;
    }

    private static bool TryRead(string path, out string id)
    {
        id = "";
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 1024)
                return false;
            if (!Guid.TryParse(File.ReadAllText(path).Trim(), out var guid) || guid == Guid.Empty)
                return false;
            id = guid.ToString("D");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
