using MessagePack;

namespace Tessara.Realtime.Wire;

/// <summary>One key of a property change; a value of null removes the key.</summary>
[MessagePackObject]
public sealed class PropertyEntry
{
    [Key(0)] public string Key { get; set; } = string.Empty;

    /// <summary>The value as <see cref="PropertyValue"/> encodes it.</summary>
    [Key(1)] public byte[]? Value { get; set; }

    public static PropertyEntry Of(string key, object? value) => new() { Key = key, Value = PropertyValue.Encode(value) };
}
