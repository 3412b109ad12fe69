using MessagePack;

namespace Tessara.Realtime.Wire;

/// <summary>
/// How the service's own messages become bytes: a room message is encoded once by the room and the same bytes go
/// to every member, inside the hub's MessagePack frames.
/// </summary>
public static class WireFormat
{
    /// <summary>Every message may come from a hostile peer: the untrusted-data limits apply when reading.</summary>
    public static readonly MessagePackSerializerOptions Options =
        MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    public static byte[] Encode<T>(T message) => MessagePackSerializer.Serialize(message, Options);

    /// <summary>The message of some bytes; <see cref="FormatException"/> when they are not one.</summary>
    public static T Decode<T>(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            return MessagePackSerializer.Deserialize<T>(bytes, Options)
                ?? throw new FormatException($"An empty {typeof(T).Name}.");
        }
        catch (MessagePackSerializationException e)
        {
            throw new FormatException($"Not a {typeof(T).Name}.", e);
        }
    }
}
