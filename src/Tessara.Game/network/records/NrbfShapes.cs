namespace MyNetworkConnection.Records;

/// <summary>The member types our records use in the binary record format.</summary>
public enum NrbfMemberKind
{
    Int32,
    String,

    /// <summary>A generic list of 32-bit integers.</summary>
    Int32List,
}

public readonly record struct NrbfMember(string Name, NrbfMemberKind Kind);

/// <summary>The exact shape of one class record: its name, its library and its members in order.</summary>
public sealed record NrbfClassShape(string ClassName, string LibraryName, IReadOnlyList<NrbfMember> Members)
{
    /// <summary>The library name every record of this game carries.</summary>
    public const string GameLibrary = "Tessara";
}

/// <summary>The member values of a decoded class record, in the order of its shape.</summary>
public sealed class NrbfClassValues(NrbfClassShape shape, object?[] values)
{
    public NrbfClassShape Shape { get; } = shape;

    public int GetInt32(int index) => (int)values[index]!;

    public string? GetString(int index) => (string?)values[index];

    public List<int> GetInt32List(int index) => (List<int>)values[index]!;
}

/// <summary>A decoded value, or why the bytes could not be decoded.</summary>
public readonly record struct NrbfResult<T>(T? Value, string? Error) where T : class
{
    public bool Succeeded => Error is null;

    public static NrbfResult<T> Ok(T value) => new(value, null);

    public static NrbfResult<T> Fail(string error) => new(null, error);
}
