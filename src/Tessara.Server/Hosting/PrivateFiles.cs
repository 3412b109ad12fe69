namespace Tessara.Server.Hosting;

/// <summary>
/// The server's files hold every account: folders and files it makes are for its own user only, and ones found
/// wider open are narrowed at start.
/// </summary>
internal static class PrivateFiles
{
    private const UnixFileMode UserFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserFolder = UserFile | UnixFileMode.UserExecute;

    public static void EnsureFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path))
            Directory.CreateDirectory(path, UserFolder);
        Narrow(path, UserFolder);
    }

    /// <summary>Narrows the file to its user when it exists; a file that is not there is left so.</summary>
    public static void RestrictFile(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path))
            Narrow(path, UserFile);
    }

    /// <summary>Creates an empty file only its user may read; false when it was there already.</summary>
    public static bool CreateEmptyFile(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UserFile;
        try
        {
            using var _ = new FileStream(path, options);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
    }

    /// <summary>Writes the file under a name no other writer uses, then moves it into place unless one is there.</summary>
    public static void WriteNew(string path, Stream content)
    {
        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UserFile;
        using (var target = new FileStream(temporary, options))
            content.CopyTo(target);
        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another server on the same folder wrote it first.
            File.Delete(temporary);
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Narrow(string path, UnixFileMode allowed)
    {
        if ((File.GetUnixFileMode(path) & ~allowed) != 0)
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) & allowed);
    }
}
