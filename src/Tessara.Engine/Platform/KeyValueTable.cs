/*
 * Keeps int, float and string values in one dictionary, each tagged with its kind, and converts
 * the whole set to and from UTF-8 JSON. ToJson writes the format number and then calls
 * WriteSection once per kind. Parse goes the other way through ParseDocument, which checks the
 * format number and has ReadSection fill a fresh table, so malformed input yields an exception and
 * never a half-filled table. MemoryKeyValueStorage wraps a table and turns a failed lookup into
 * the caller's default.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Tessara.Engine.Platform;

/// <summary>
/// The typed values behind a key-value storage, and their file form: a JSON object with a format number and one
/// object per type, so a value comes back with the type it was written with.
/// </summary>
internal sealed class KeyValueTable
{
    /// <summary>
    /// Parsing accepts exactly this number, so raising it makes files written with the earlier one
    /// fail with a FormatException.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Writing and reading share these names. Renaming a section would not raise an error on older
    /// files: ReadSection treats an absent section as empty, so its values would silently be
    /// missing.
    /// </summary>
    private const string FormatProperty = "format";
    private const string IntsProperty = "ints";
    private const string FloatsProperty = "floats";
    private const string StringsProperty = "strings";

    /// <summary>Letters of every language stay readable in the file; quotes and control characters are still escaped.</summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>
    /// One dictionary serves all kinds, so a key has a single value of a single kind. Keys compare
    /// ordinally: "Volume" and "volume" are two entries.
    /// </summary>
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    /// <summary>
    /// False for a missing key and also for a key of another kind; in the second case the out value
    /// still holds the stored entry, so use it only after true.
    /// </summary>
    public bool TryGet(string key, StoredKind kind, out StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    public bool Contains(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>Stores a value; false when the key already held exactly this value.</summary>
    public bool Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.SameAs(value))
            return false;
        // Replaces the kind along with the value: a key set to int 5 and then to float 5 moves
        // from the "ints" section to "floats".
        values[key] = value;
        return true;
    }

    /// <summary>
    /// True only when the key was present, so the result tells whether the table changed.
    /// </summary>
    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.Remove(key);
    }

    public bool Clear()
    {
        if (values.Count == 0)
            return false;
        values.Clear();
        return true;
    }

    public byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, because disposing flushes its
        // last bytes into it.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber(FormatProperty, FormatVersion);
            WriteSection(writer, IntsProperty, StoredKind.Int);
            WriteSection(writer, FloatsProperty, StoredKind.Float);
            WriteSection(writer, StringsProperty, StoredKind.String);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void WriteSection(Utf8JsonWriter writer, string name, StoredKind kind)
    {
        writer.WriteStartObject(name);
        // Dictionary order is not guaranteed; sorting by key gives equal contents the same bytes
        // whatever order they were set in.
        foreach (var (key, value) in values.Where(p => p.Value.Kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (kind)
            {
                case StoredKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case StoredKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(key, value.Float);
                    break;
                case StoredKind.Float:
                    // JSON has no NaN or infinity; they travel as their names.
                    writer.WriteString(key, NonFiniteName(value.Float));
                    break;
                default:
                    writer.WriteString(key, value.String);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>Reads the file form; throws <see cref="JsonException"/> for bad JSON and <see cref="FormatException"/> for a wrong shape.</summary>
    public static KeyValueTable Parse(ReadOnlyMemory<byte> json)
    {
        try
        {
            return ParseDocument(json);
        }
        catch (InvalidOperationException e) when (e.InnerException is DecoderFallbackException)
        {
            // The parser checks the structure only; a key or a text with bytes that are not UTF-8 fails as it is read.
            throw new FormatException("A key or a text is not UTF-8.", e);
        }
    }

    private static KeyValueTable ParseDocument(ReadOnlyMemory<byte> json)
    {
        // The document is disposed on return, which is harmless to the table: numbers are copied
        // and names and texts become separate strings.
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("The top level is not an object.");
        if (!root.TryGetProperty(FormatProperty, out var format) || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out var version) || version != FormatVersion)
            throw new FormatException($"The format number is missing or not {FormatVersion}.");
        var table = new KeyValueTable();
        // 5 is accepted here, while 5.5 and 3000000000 do not fit an int and give null, which
        // ReadSection turns into a FormatException.
        table.ReadSection(root, IntsProperty, static e =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? StoredValue.Of(i) : null);
        table.ReadSection(root, FloatsProperty, static e => ReadFloat(e) is { } f ? StoredValue.Of(f) : null);
        table.ReadSection(root, StringsProperty, static e =>
            e.ValueKind == JsonValueKind.String ? StoredValue.Of(e.GetString()!) : null);
        return table;
    }

    private void ReadSection(JsonElement root, string name, Func<JsonElement, StoredValue?> read)
    {
        if (!root.TryGetProperty(name, out var section))
            return;
        if (section.ValueKind != JsonValueKind.Object)
            throw new FormatException($"'{name}' is not an object.");
        foreach (var property in section.EnumerateObject())
        {
            var value = read(property.Value) ?? throw new FormatException($"A value in '{name}' has the wrong type.");
            // All sections fill the same dictionary, so "a" in both "ints" and "floats" is refused
            // just like "a" twice in one section.
            if (!values.TryAdd(property.Name, value))
                throw new FormatException($"A key appears more than once (found again in '{name}').");
        }
    }

    private static float? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetSingle(out var f) ? f : null;
        if (e.ValueKind != JsonValueKind.String)
            return null;
        // The counterpart of NonFiniteName; the match is exact, so "nan" gives null and is
        // rejected.
        return e.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        };
    }

    /// <summary>
    /// Call it only for non-finite values, since 1 would also come out as "Infinity". NaN is tested
    /// first because NaN &gt; 0 is false and would end as "-Infinity".
    /// </summary>
    private static string NonFiniteName(float f) =>
        float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity";
}
