using System.Security.Cryptography;
using System.Text;

namespace Tessara.Server.Security;

/// <summary>
/// The custom id is the only secret a player logs in with, so the database keeps only its keyed hash: a copy of
/// the database alone lets nobody log in as anyone. The key lives outside the database (<see cref="ServerKey.Login"/>).
/// </summary>
internal sealed class LoginHasher(byte[] key)
{
    public string Hash(string customId) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(customId)));
}
