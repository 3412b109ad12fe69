using System.Security.Cryptography;

namespace Tessara.Server.Realtime.Connections;

/// <summary>Names the service gives rooms: short, random, easy to read out (no 0/O or 1/I).</summary>
internal static class RoomNames
{
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static string Next() => RandomNumberGenerator.GetString(Alphabet, 10);
}
