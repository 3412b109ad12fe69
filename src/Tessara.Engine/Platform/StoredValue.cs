namespace Tessara.Engine.Platform;

internal enum StoredKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One typed value of a key-value table.</summary>
internal readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? String)
{
    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, null);

    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);

    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0f, value);

    /// <summary>Same type and same value; NaN equals NaN so writing it twice is not a change.</summary>
    public bool SameAs(StoredValue other) =>
        Kind == other.Kind && Kind switch
        {
            StoredKind.Int => Int == other.Int,
            StoredKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
}
