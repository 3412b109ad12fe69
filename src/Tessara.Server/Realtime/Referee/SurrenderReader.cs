using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Tessara.Server.Realtime.Referee;

/// <summary>
/// Reads the surrendering actor out of a surrender record through the platform's safe record decoder, which never
/// creates a type named in the stream; anything that is not such a record reads as null.
/// </summary>
internal static class SurrenderReader
{
    private const string ClassName = "Assets.Scripts.SurrenderData";
    private const int MaximumLength = 4 * 1024;
    private const string OwnerMember = "OwnerID";

    public static int? OwnerOf(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0 || bytes.Length > MaximumLength || !NrbfDecoder.StartsWithPayloadHeader(bytes))
            return null;
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports malformed input with several exception types; all mean "not a surrender record".
            return null;
        }
        // A record of another shape reads as null because it is checked, not because reading it threw; only a member
        // reference that leads nowhere, found as the member is read, is the decoder's failure.
        try
        {
            return root is ClassRecord record && record.TypeName.FullName == ClassName
                && record.HasMember(OwnerMember) && record.GetRawValue(OwnerMember) is int owner
                ? owner
                : null;
        }
        catch (SerializationException)
        {
            return null;
        }
    }
}
