/*
 * Turns one string, or one class shape with its values, into the byte array that NrbfReader
 * decodes. Both public methods write a header, then their records, then an end marker, into a
 * memory stream of their own, so no state is shared between calls. Records point to each other by
 * integer id. EncodeClass therefore writes in three passes: the root object with references to its
 * lists, then the list objects with references to their arrays, then the arrays.
 */
using System.Text;

namespace MyNetworkConnection.Records;

/// <summary>
/// Writes the few shapes of the published .NET binary record format (MS-NRBF) that this game sends and stores:
/// a single string, and class records with 32-bit integer, string and integer-list members. The stream is the
/// one the platform's object serialiser would write for the same graph, so any conforming reader decodes it.
/// </summary>
public static class NrbfEncoder
{
    /// <summary>The record type name of a generic list of 32-bit integers, as the format names it.</summary>
    public const string Int32ListTypeName =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>
    /// These numbers go into the stream as single bytes, so changing one makes stored profiles
    /// unreadable.
    /// </summary>
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ArraySinglePrimitive = 15,
    }

    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        SystemClass = 3,
        PrimitiveArray = 7,
    }

    private const byte PrimitiveInt32 = 8;

    /// <summary>One string object: header, string record, end.</summary>
    public static byte[] EncodeString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var stream = new MemoryStream();
        // The writer is disposed before ToArray runs, so everything is flushed; leaveOpen keeps
        // the stream usable after that.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            WriteHeader(w);
            w.Write((byte)RecordType.BinaryObjectString);
            // The string's object id, which must equal the root id in WriteHeader.
            w.Write(1);
            w.Write(value);
            w.Write((byte)RecordType.MessageEnd);
        }
        return stream.ToArray();
    }

    /// <summary>One class object with its members given in the order of <paramref name="shape"/>.</summary>
    public static byte[] EncodeClass(NrbfClassShape shape, IReadOnlyList<object?> values)
    {
        ArgumentNullException.ThrowIfNull(shape);
        // Checked before anything is written, because the value loop below indexes both lists with
        // the same i.
        if (values.Count != shape.Members.Count)
            throw new ArgumentException($"{shape.ClassName} has {shape.Members.Count} members, got {values.Count} values.", nameof(values));

        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            const int rootId = 1;
            const int libraryId = 2;
            // Ids 1 and 2 are taken. Strings and lists draw from here in member order, arrays
            // afterwards: a string and a list get 3 and 4, and the list's array gets 5.
            var nextId = 3;
            WriteHeader(w);

            w.Write((byte)RecordType.BinaryLibrary);
            w.Write(libraryId);
            w.Write(shape.LibraryName);

            w.Write((byte)RecordType.ClassWithMembersAndTypes);
            WriteClassInfo(w, rootId, shape.ClassName, shape.Members.Select(m => m.Name));
            // All type bytes come first, then the extra type details in a second loop. For an int,
            // a string and a list this writes 0, 1, 3, then 8 and the list's type name; a string
            // adds no detail.
            foreach (var m in shape.Members)
            {
                w.Write((byte)(m.Kind switch
                {
                    NrbfMemberKind.Int32 => BinaryType.Primitive,
                    NrbfMemberKind.String => BinaryType.String,
                    _ => BinaryType.SystemClass,
                }));
            }
            foreach (var m in shape.Members)
            {
                if (m.Kind == NrbfMemberKind.Int32)
                    w.Write(PrimitiveInt32);
                else if (m.Kind == NrbfMemberKind.Int32List)
                    w.Write(Int32ListTypeName);
            }
            // Ties the root class to the library record written above.
            w.Write(libraryId);

            // Member values; lists are referenced here and written after the root, as the format orders them.
            var deferredLists = new List<(int Id, IReadOnlyList<int> Items)>();
            for (var i = 0; i < shape.Members.Count; i++)
            {
                var member = shape.Members[i];
                var value = values[i];
                switch (member.Kind)
                {
                    case NrbfMemberKind.Int32:
                        w.Write(value is int n ? n : throw new ArgumentException($"Member {member.Name} needs an int.", nameof(values)));
                        break;
                    // The null cases must stand before the general ones, which would throw on
                    // null. A null takes no id.
                    case NrbfMemberKind.String when value is null:
                        w.Write((byte)RecordType.ObjectNull);
                        break;
                    case NrbfMemberKind.String:
                        w.Write((byte)RecordType.BinaryObjectString);
                        w.Write(nextId++);
                        w.Write(value as string ?? throw new ArgumentException($"Member {member.Name} needs a string.", nameof(values)));
                        break;
                    case NrbfMemberKind.Int32List when value is null:
                        w.Write((byte)RecordType.ObjectNull);
                        break;
                    case NrbfMemberKind.Int32List:
                        // An int array also passes this test, and is still written as a generic
                        // list.
                        var items = value as IReadOnlyList<int> ?? throw new ArgumentException($"Member {member.Name} needs a list of int.", nameof(values));
                        w.Write((byte)RecordType.MemberReference);
                        w.Write(nextId);
                        // Stores the id just written as the reference, then advances, so the later
                        // list record carries the same number.
                        deferredLists.Add((nextId++, items));
                        break;
                }
            }

            // Arrays wait until every list record is out: two lists with ids 3 and 4 get arrays 5
            // and 6.
            var arrays = new List<(int Id, IReadOnlyList<int> Items)>();
            foreach (var (id, items) in deferredLists)
            {
                w.Write((byte)RecordType.SystemClassWithMembersAndTypes);
                // NrbfReader looks up _items and _size by these names.
                WriteClassInfo(w, id, Int32ListTypeName, ["_items", "_size", "_version"]);
                w.Write((byte)BinaryType.PrimitiveArray);
                w.Write((byte)BinaryType.Primitive);
                w.Write((byte)BinaryType.Primitive);
                w.Write(PrimitiveInt32);
                w.Write(PrimitiveInt32);
                w.Write(PrimitiveInt32);
                var arrayId = nextId++;
                w.Write((byte)RecordType.MemberReference);
                w.Write(arrayId);
                // The size equals the array length written below, which satisfies the reader's
                // bounds check; an empty list still gets an array of length 0.
                w.Write(items.Count);
                w.Write(0);
                arrays.Add((arrayId, items));
            }
            foreach (var (id, items) in arrays)
            {
                w.Write((byte)RecordType.ArraySinglePrimitive);
                w.Write(id);
                w.Write(items.Count);
                w.Write(PrimitiveInt32);
                // The count is already written, so the list must not change during encoding.
                foreach (var item in items)
                    w.Write(item);
            }
            w.Write((byte)RecordType.MessageEnd);
        }
        return stream.ToArray();
    }

    private static void WriteHeader(BinaryWriter w)
    {
        w.Write((byte)RecordType.SerializedStreamHeader);
        // Both encoders give their root object this id.
        w.Write(1); // root id
        w.Write(-1); // header id
        w.Write(1); // major version
        w.Write(0); // minor version
    }

    private static void WriteClassInfo(BinaryWriter w, int objectId, string name, IEnumerable<string> memberNames)
    {
        // Copied to a list because the count precedes the names.
        var names = memberNames.ToList();
        w.Write(objectId);
        w.Write(name);
        w.Write(names.Count);
        foreach (var n in names)
            w.Write(n);
    }
}
