namespace Tessara.Engine.Platform;

/// <summary>Key-value storage that lives in memory only: the test double, and the default where nothing may be written.</summary>
public sealed class MemoryKeyValueStorage : IKeyValueStorage
{
    private readonly KeyValueTable table;

    public MemoryKeyValueStorage()
        : this(new KeyValueTable())
    {
    }

    /// <summary>Storage holding the values of a table read from a file.</summary>
    internal MemoryKeyValueStorage(KeyValueTable table) => this.table = table;

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    public int Count => table.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        table.TryGet(key, StoredKind.Int, out var v) ? v.Int : defaultValue;

    public void SetInt(string key, int value) => table.Set(key, StoredValue.Of(value));

    public float GetFloat(string key, float defaultValue = 0f) =>
        table.TryGet(key, StoredKind.Float, out var v) ? v.Float : defaultValue;

    public void SetFloat(string key, float value) => table.Set(key, StoredValue.Of(value));

    public string GetString(string key, string defaultValue = "") =>
        table.TryGet(key, StoredKind.String, out var v) ? v.String! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        table.Set(key, StoredValue.Of(value));
    }

    public bool HasKey(string key) => table.Contains(key);

    public void DeleteKey(string key) => table.Remove(key);

    public void DeleteAll() => table.Clear();

    public void Save() => SaveCount++;

    public void Flush() { }
}
