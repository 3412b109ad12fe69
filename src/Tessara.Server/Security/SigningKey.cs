using System.Security.Cryptography;

namespace Tessara.Server.Security;

/// <summary>
/// The key that signs session and real-time tokens: the setting when there is one, else a key generated once into
/// the data folder, in a file only the server's user may read. The key itself is never logged.
/// </summary>
internal static class SigningKey
{
    public const string FileName = "signing.key";
    private const int MinimumBytes = 32;
    private const int GeneratedBytes = 64;

    public static byte[] Resolve(string? setting, string dataDirectory)
    {
        if (!string.IsNullOrWhiteSpace(setting))
            return Decode(setting, "The setting Server:SigningKey");
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
            TryCreate(path);
        RestrictToUser(path);
        return Decode(File.ReadAllText(path), "The key file " + path);
    }

    private static byte[] Decode(string text, string source)
    {
        byte[] key;
        try
        {
            key = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"{source} is not base64.");
        }
        return key.Length >= MinimumBytes
            ? key
            : throw new InvalidOperationException($"{source} holds fewer than {MinimumBytes} bytes.");
    }

    private static void TryCreate(string path)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(Convert.ToBase64String(RandomNumberGenerator.GetBytes(GeneratedBytes)));
        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another server on the same folder was first: its key is the one.
            File.Delete(temporary);
        }
    }

    private static void RestrictToUser(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if ((File.GetUnixFileMode(path) & ~userOnly) != 0)
            File.SetUnixFileMode(path, userOnly);
    }
}
