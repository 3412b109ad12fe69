using System.Text.Json;
using Tessara.Engine.Logging;

namespace Tessara.Engine.Platform;

/// <summary>
/// Key-value storage in one JSON file. Changes are kept in memory and written together by <see cref="Flush"/> (the
/// host calls it every frame), at most twice a second so that a dragged slider does not write every frame, or at
/// once on <see cref="Save"/> and when disposed; every write replaces the file atomically. A file that cannot be read is set aside as "name.bad" and the storage starts empty.
/// </summary>
public sealed class FileKeyValueStorage : IKeyValueStorage, IDisposable
{
    public const string DefaultFileName = "preferences.json";

    /// <summary>Anything bigger is not a preferences file.</summary>
    private const long MaximumFileBytes = 16 * 1024 * 1024;

    /// <summary>After a failed write, frames wait this long before trying again, so a full disk is not hit every frame.</summary>
    private const long RetryDelayMilliseconds = 2000;

    /// <summary>After a write, flushes wait this long before writing again.</summary>
    private const long FlushIntervalMilliseconds = 500;

    private readonly Lock gate = new();
    private readonly KeyValueTable table;
    private bool dirty;
    private bool disposed;
    private long nextFlushAt;
    private bool lastWriteFailed;

    /// <summary>Opens the storage kept at <paramref name="path"/>, creating its folder when needed.</summary>
    public FileKeyValueStorage(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        table = Load(FilePath);
        // A quit that skips the host's shutdown (a closed console, the end of Main) still writes the last changes.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string FilePath { get; }

    /// <summary>True while some change has not reached the file.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
                return dirty;
        }
    }

    /// <summary>Called with the finished temporary file just before it replaces the real one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return table.TryGet(key, StoredKind.Int, out var v) ? v.Int : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return table.TryGet(key, StoredKind.Float, out var v) ? v.Float : defaultValue;
    }

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return table.TryGet(key, StoredKind.String, out var v) ? v.String! : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.Of(value));
    }

    public bool HasKey(string key)
    {
        lock (gate)
            return table.Contains(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
            dirty |= table.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate)
            dirty |= table.Clear();
    }

    public void Save() => Write(force: true);

    public void Flush() => Write(force: false);

    /// <summary>Writes what is left and stops watching for the process exit.</summary>
    public void Dispose()
    {
        Write(force: true);
        lock (gate)
            disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }

    private void Set(string key, StoredValue value)
    {
        lock (gate)
            dirty |= table.Set(key, value);
    }

    private void OnProcessExit(object? sender, EventArgs e) => Write(force: true);

    private void Write(bool force)
    {
        lock (gate)
        {
            if (!dirty || disposed)
                return;
            if (!force && Environment.TickCount64 < nextFlushAt)
                return;
            try
            {
                AtomicFile.Write(FilePath, table.ToJson(), BeforeReplace);
                dirty = false;
                nextFlushAt = Environment.TickCount64 + FlushIntervalMilliseconds;
                if (lastWriteFailed)
                    Log.Info($"Preferences are saved again to '{FilePath}'.");
                lastWriteFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Keep the changes in memory and try again later; say so once, not every frame.
                if (!lastWriteFailed)
                    Log.Error($"<color=red>Could not save preferences to '{FilePath}': {e.Message}</color>");
                lastWriteFailed = true;
                nextFlushAt = Environment.TickCount64 + RetryDelayMilliseconds;
            }
        }
    }

    private static KeyValueTable Load(string path)
    {
        var strays = AtomicFile.DeleteStrayTemps(path);
        if (strays > 0)
            Log.Warning($"Removed {strays} unfinished preference write(s) left by an earlier run; the last saved preferences are kept.");
        if (!File.Exists(path))
            return new KeyValueTable();
        try
        {
            if (new FileInfo(path).Length > MaximumFileBytes)
                throw new FormatException($"The file is larger than {MaximumFileBytes} bytes.");
            return KeyValueTable.Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            var aside = AtomicFile.SetAside(path);
            Log.Error(aside is null
                ? $"<color=red>Preferences in '{path}' could not be read ({e.Message}) nor moved aside; starting with empty preferences.</color>"
                : $"<color=red>Preferences in '{path}' could not be read ({e.Message}); the file was moved to '{aside}' and preferences start empty.</color>");
            return new KeyValueTable();
        }
    }
}
