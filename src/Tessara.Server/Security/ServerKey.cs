using System.Security.Cryptography;
using Tessara.Server.Hosting;

namespace Tessara.Server.Security;

/// <summary>
/// A secret key of the server: the setting when there is one, else a key generated once into the data folder, in a
/// file only the server's user may read. Two keys exist: one signs session and real-time tokens, the other keys the
/// hash under which log-in ids are stored. The keys themselves are never logged.
/// </summary>
internal sealed record ServerKey(string SettingName, string FileName)
{
    public static readonly ServerKey Signing = new("Server:SigningKey", "signing.key");
    public static readonly ServerKey Login = new("Server:LoginKey", "login.key");

    private const int MinimumBytes = 32;
    private const int GeneratedBytes = 64;

    public byte[] Resolve(string? setting, string dataDirectory)
    {
        if (!string.IsNullOrWhiteSpace(setting))
            return Decode(setting, "The setting " + SettingName);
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
            throw new StartupFailure($"{source} is not base64.", StartupFailure.BadSetting);
        }
        return key.Length >= MinimumBytes
            ? key
            : throw new StartupFailure($"{source} holds fewer than {MinimumBytes} bytes.", StartupFailure.BadSetting);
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
