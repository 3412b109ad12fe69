using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace MyNetworkConnection.Records;

/// <summary>
/// Reads the shapes <see cref="NrbfEncoder"/> writes, through the platform's safe record decoder, which never
/// creates a type named in the stream. Anything else (truncated bytes, another class, other member names or
/// types, random bytes) is reported as an error; no exception leaves this class. Only the decoder's own failures are
/// taken for bad bytes (any exception while it reads the stream, its <see cref="SerializationException"/> while a
/// record's references are followed): what this class reads from a record it checks first, so a fault of its own shows.
/// </summary>
public static class NrbfReader
{
    /// <summary>Records of this game are small; anything larger is refused before it is decoded.</summary>
    public const int MaximumLength = 64 * 1024;

    public static NrbfResult<string> DecodeString(byte[]? bytes) => Guard(bytes, static root =>
    {
        return root is PrimitiveTypeRecord<string> text
            ? NrbfResult<string>.Ok(text.Value)
            : NrbfResult<string>.Fail($"Expected a single string record, found {root.RecordType}.");
    });

    public static NrbfResult<NrbfClassValues> DecodeClass(byte[]? bytes, NrbfClassShape shape) => DecodeClass(bytes, [shape]);

    /// <summary>Decodes a class record of one of <paramref name="shapes"/>, chosen by the class name in the stream.</summary>
    public static NrbfResult<NrbfClassValues> DecodeClass(byte[]? bytes, IReadOnlyList<NrbfClassShape> shapes) => Guard(bytes, root =>
    {
        if (root is not ClassRecord record)
            return NrbfResult<NrbfClassValues>.Fail($"Expected a class record, found {root.RecordType}.");
        var typeName = record.TypeName;
        var shape = shapes.FirstOrDefault(s => s.ClassName == typeName.FullName);
        if (shape is null)
            return NrbfResult<NrbfClassValues>.Fail($"Expected class {string.Join(" or ", shapes.Select(s => s.ClassName))}, found {typeName.FullName}.");
        if (typeName.AssemblyName?.Name != shape.LibraryName)
            return NrbfResult<NrbfClassValues>.Fail($"Expected library {shape.LibraryName}, found {typeName.AssemblyName?.Name ?? "none"}.");
        var names = record.MemberNames.ToList();
        if (!names.SequenceEqual(shape.Members.Select(m => m.Name)))
            return NrbfResult<NrbfClassValues>.Fail($"Members of {shape.ClassName} differ: {string.Join(", ", names)}.");

        var values = new object?[shape.Members.Count];
        for (var i = 0; i < shape.Members.Count; i++)
        {
            var member = shape.Members[i];
            var raw = record.GetRawValue(member.Name);
            switch (member.Kind)
            {
                case NrbfMemberKind.Int32 when raw is int n:
                    values[i] = n;
                    break;
                case NrbfMemberKind.String when raw is null || raw is string:
                    values[i] = raw;
                    break;
                case NrbfMemberKind.String when raw is PrimitiveTypeRecord<string> s:
                    values[i] = s.Value;
                    break;
                case NrbfMemberKind.Int32List when raw is ClassRecord list:
                    var items = ReadInt32List(list);
                    if (items is null)
                        return NrbfResult<NrbfClassValues>.Fail($"Member {member.Name} is not a list of 32-bit integers.");
                    values[i] = items;
                    break;
                default:
                    return NrbfResult<NrbfClassValues>.Fail($"Member {member.Name} is not of type {member.Kind}.");
            }
        }
        return NrbfResult<NrbfClassValues>.Ok(new NrbfClassValues(shape, values));
    });

    /// <summary>A generic list's backing array trimmed to its size; null when the record is anything else.</summary>
    private static List<int>? ReadInt32List(ClassRecord list)
    {
        if (!list.TypeNameMatches(typeof(List<int>)) || !list.HasMember("_items") || !list.HasMember("_size"))
            return null;
        if (list.GetRawValue("_items") is not SZArrayRecord<int> array || list.GetRawValue("_size") is not int size)
            return null;
        if (size < 0 || size > array.Length)
            return null;
        var items = array.GetArray();
        return [.. items.AsSpan(0, size)];
    }

    private static NrbfResult<T> Guard<T>(byte[]? bytes, Func<SerializationRecord, NrbfResult<T>> read) where T : class
    {
        if (bytes is null || bytes.Length == 0)
            return NrbfResult<T>.Fail("No bytes to decode.");
        if (bytes.Length > MaximumLength)
            return NrbfResult<T>.Fail($"Record of {bytes.Length} bytes is larger than {MaximumLength}.");
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
            return NrbfResult<T>.Fail("Bytes do not start with a record stream header.");
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports malformed input with several exception types; all mean "not a record of ours".
            return NrbfResult<T>.Fail($"Bytes do not decode: {e.GetType().Name}: {e.Message}");
        }
        try
        {
            return read(root);
        }
        catch (SerializationException e)
        {
            // Member references are followed as members are read: one that leads nowhere is found only then.
            return NrbfResult<T>.Fail($"Bytes do not decode: {e.Message}");
        }
    }
}
