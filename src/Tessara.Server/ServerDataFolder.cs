namespace Tessara.Server;

/// <summary>
/// Where the server keeps its files when no folder is given: one rule for the stand-alone server, its commands and
/// the game's embedded server, so that all of them find the same database. It sits beside the game's instance
/// folders: "$XDG_DATA_HOME/tessara/server" (else "~/.local/share/tessara/server") on Linux, and
/// "&lt;local application data&gt;/Tessara/server" elsewhere. Never a folder inside the program's own files.
/// </summary>
public static class ServerDataFolder
{
    public const string FolderName = "server";

    /// <summary>The default folder for this user; throws when the user has no folder to keep data in.</summary>
    public static string Default() =>
        Compute(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>The folder a setting names, or the default one when it names none; always a full path.</summary>
    public static string Resolve(string? configured) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(configured) ? Default() : configured);

    internal static string Compute(bool linux, Func<string, string?> environment, string home, string localAppData)
    {
        if (!linux)
        {
            if (string.IsNullOrEmpty(localAppData) || !Path.IsPathRooted(localAppData))
                throw new InvalidOperationException("This user has no local application data folder; give the server's data folder with --data-dir.");
            return Path.GetFullPath(Path.Combine(localAppData, "Tessara", FolderName));
        }
        // The XDG rules say a relative value is to be ignored.
        var dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            if (string.IsNullOrEmpty(home))
                home = environment("HOME") ?? "";
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
                throw new InvalidOperationException("Neither XDG_DATA_HOME nor a home folder is set; give the server's data folder with --data-dir.");
            dataHome = Path.Combine(home, ".local", "share");
        }
        return Path.GetFullPath(Path.Combine(dataHome, "tessara", FolderName));
    }
}
