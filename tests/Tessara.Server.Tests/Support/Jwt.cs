/*
 * Builds and takes apart three-part tokens of header, payload and signature, joined by dots and
 * written in URL-safe Base64.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tessara.Server.Tests.Support;

/// <summary>Reads and forges compact tokens, to check what the server accepts.</summary>
public static class Jwt
{
    /// <summary>
    /// Does not check the signature. Clone keeps the element usable independently of its document.
    /// </summary>
    public static JsonElement Payload(string token) =>
        JsonDocument.Parse(Base64UrlDecode(token.Split('.')[1])).RootElement.Clone();

    /// <summary>
    /// The signature covers the encoded header and body with the dot between them, so those exact
    /// strings must go into the token.
    /// </summary>
    public static string Sign(object payload, byte[] key)
    {
        var header = Base64UrlEncode(JsonSerializer.SerializeToUtf8Bytes(new { alg = "HS256", typ = "JWT" }));
        var body = Base64UrlEncode(JsonSerializer.SerializeToUtf8Bytes(payload));
        var signature = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(header + "." + body));
        return header + "." + body + "." + Base64UrlEncode(signature);
    }

    /// <summary>The same token with its payload replaced, keeping the old signature.</summary>
    public static string WithPayload(string token, object payload)
    {
        var parts = token.Split('.');
        return parts[0] + "." + Base64UrlEncode(JsonSerializer.SerializeToUtf8Bytes(payload)) + "." + parts[2];
    }

    public static string Base64UrlEncode(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] Base64UrlDecode(string text)
    {
        // Padding is restored to a multiple of four: 6 characters get 2 signs, 8 get none.
        var padded = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(padded.PadRight(padded.Length + (4 - padded.Length % 4) % 4, '='));
    }
}
