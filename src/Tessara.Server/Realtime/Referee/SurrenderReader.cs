using System.Formats.Nrbf;

namespace Tessara.Server.Realtime.Referee;

/// <summary>
/// Reads the surrendering actor out of a surrender record through the platform's safe record decoder, which never
/// creates a type named in the stream; anything that is not such a record reads as null.
/// </summary>
internal static class SurrenderReader
{
    private const string ClassName = "Assets.Scripts.SurrenderData";
    private const int MaximumLength = 4 * 1024;

    public static int? OwnerOf(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0 || bytes.Length > MaximumLength || !NrbfDecoder.StartsWithPayloadHeader(bytes))
            return null;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return NrbfDecoder.Decode(stream) is ClassRecord record && record.TypeName.FullName == ClassName
                && record.GetRawValue("OwnerID") is int owner
                ? owner
                : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports malformed input with several exception types; all mean "not a surrender record".
            return null;
        }
    }
}
