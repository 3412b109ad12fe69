using MyNetworkConnection.Records;
using Tessara.Engine.Logging;
using Tessara.Game.Profile;

namespace MyNetworkConnection;

/// <summary>
/// Turns the records that travel inside room properties into bytes and back. Only the game's own record
/// shapes are written and accepted; failures are logged and reported as no object, never thrown.
/// </summary>
public static class RaiseEventHelper
{
    /// <summary>The record's bytes, or null (logged) for a value that is not one of the game's records.</summary>
    public static byte[]? ObjectToByteArray(object? value)
    {
        try
        {
            return value switch
            {
                PlayerProperties p => NrbfEncoder.EncodeClass(RecordShapes.Profile, RecordShapes.ValuesOf(p)),
                SurrenderData s => NrbfEncoder.EncodeClass(RecordShapes.Surrender, RecordShapes.ValuesOf(s)),
                _ => Refuse(value),
            };
        }
        catch (ArgumentException e)
        {
            Log.Error($"<color=red>Could not encode {value?.GetType().Name}: {e.Message}</color>");
            return null;
        }
    }

    private static byte[]? Refuse(object? value)
    {
        Log.Error($"<color=red>Can not encode {value?.GetType().Name ?? "null"}: not a record of this game</color>");
        return null;
    }

    /// <summary>The record decoded from <paramref name="bytes"/>; null for no bytes and (logged) for bytes that do not decode.</summary>
    public static object? ByteArrayToObject(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
            return null;
        if (TryByteArrayToObject(bytes, out var value, out var error))
            return value;
        Log.Error($"<color=red>Could not decode a record: {error}</color>");
        return null;
    }

    /// <summary>Decodes a record, giving the reason when the bytes are not one of the game's records.</summary>
    public static bool TryByteArrayToObject(byte[]? bytes, out object? value, out string? error)
    {
        var result = NrbfReader.DecodeClass(bytes, RecordShapes.All);
        if (!result.Succeeded)
        {
            value = null;
            error = result.Error;
            return false;
        }
        value = RecordShapes.FromValues(result.Value!);
        error = null;
        return true;
    }
}
