using System.Buffers;
using MessagePack;

namespace Tessara.Realtime.Wire;

/// <summary>
/// A property value as it travels: a kind byte, then the value. Bare MessagePack would shrink an int to a byte
/// and turn a float into a double on the way back; carrying the kind keeps every value the type its writer
/// stored. The service keeps and relays these bytes as they are and never converts them.
/// </summary>
public static class PropertyValue
{
    private enum Kind : byte
    {
        Null = 0,
        Bool = 1,
        Int = 2,
        Float = 3,
        String = 4,
        IntArray = 5,
        ObjectArray = 6,
        ByteArray = 7,
    }

    private const int MaxDepth = 8;

    /// <summary>Whether a value has a type that can travel.</summary>
    public static bool IsSupported(object? value) => value switch
    {
        null or bool or int or float or string or int[] or byte[] => true,
        object?[] items => Array.TrueForAll(items, IsSupported),
        _ => false,
    };

    /// <summary>The bytes of a value; null (removal) stays null.</summary>
    public static byte[]? Encode(object? value)
    {
        if (value is null)
            return null;
        var buffer = new ArrayBufferWriter<byte>(16);
        var writer = new MessagePackWriter(buffer);
        Write(ref writer, value, 0);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The value of some bytes; throws <see cref="FormatException"/> when they are not a value.</summary>
    public static object? Decode(byte[]? bytes)
    {
        if (bytes is null)
            return null;
        try
        {
            var reader = new MessagePackReader(bytes);
            var value = Read(ref reader, 0);
            if (!reader.End)
                throw new FormatException("Bytes after the value.");
            return value;
        }
        catch (MessagePackSerializationException e)
        {
            throw new FormatException("Not a property value.", e);
        }
        catch (EndOfStreamException e)
        {
            throw new FormatException("A truncated property value.", e);
        }
        catch (OverflowException e)
        {
            // The reader checks each number against the type asked for: a kind above 255, an int beyond 32 bits.
            throw new FormatException("A number of a property value is out of range.", e);
        }
    }

    /// <summary>Whether some bytes are a well-formed value (the service checks what a client sends).</summary>
    public static bool IsWellFormed(byte[]? bytes)
    {
        try
        {
            Decode(bytes);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static void Write(ref MessagePackWriter writer, object? value, int depth)
    {
        if (depth > MaxDepth)
            throw new ArgumentException("A property value is nested too deeply.");
        writer.WriteArrayHeader(2);
        switch (value)
        {
            case null:
                writer.Write((byte)Kind.Null);
                writer.WriteNil();
                break;
            case bool flag:
                writer.Write((byte)Kind.Bool);
                writer.Write(flag);
                break;
            case int number:
                writer.Write((byte)Kind.Int);
                writer.Write(number);
                break;
            case float real:
                writer.Write((byte)Kind.Float);
                writer.Write(real);
                break;
            case string text:
                writer.Write((byte)Kind.String);
                writer.Write(text);
                break;
            case int[] numbers:
                writer.Write((byte)Kind.IntArray);
                writer.WriteArrayHeader(numbers.Length);
                foreach (var number in numbers)
                    writer.Write(number);
                break;
            case byte[] bytes:
                writer.Write((byte)Kind.ByteArray);
                writer.Write(bytes);
                break;
            case object?[] items:
                writer.Write((byte)Kind.ObjectArray);
                writer.WriteArrayHeader(items.Length);
                foreach (var item in items)
                    Write(ref writer, item, depth + 1);
                break;
            default:
                throw new ArgumentException($"A property value of type {value.GetType().Name} cannot travel.");
        }
    }

    private static object? Read(ref MessagePackReader reader, int depth)
    {
        if (depth > MaxDepth)
            throw new FormatException("A property value is nested too deeply.");
        if (reader.ReadArrayHeader() != 2)
            throw new FormatException("A property value is a kind and a value.");
        var kind = (Kind)reader.ReadByte();
        switch (kind)
        {
            case Kind.Null:
                reader.ReadNil();
                return null;
            case Kind.Bool:
                return reader.ReadBoolean();
            case Kind.Int:
                return reader.ReadInt32();
            case Kind.Float:
                return reader.ReadSingle();
            case Kind.String:
                return reader.ReadString() ?? throw new FormatException("A string value is nil.");
            case Kind.IntArray:
                {
                    var count = reader.ReadArrayHeader();
                    var numbers = new int[count];
                    for (var i = 0; i < count; i++)
                        numbers[i] = reader.ReadInt32();
                    return numbers;
                }
            case Kind.ByteArray:
                return reader.ReadBytes()?.ToArray() ?? throw new FormatException("A byte array value is nil.");
            case Kind.ObjectArray:
                {
                    var count = reader.ReadArrayHeader();
                    var items = new object?[count];
                    for (var i = 0; i < count; i++)
                        items[i] = Read(ref reader, depth + 1);
                    return items;
                }
            default:
                throw new FormatException($"Unknown property kind {(byte)kind}.");
        }
    }
}
