using Tessara.Server.Storage;

namespace Tessara.Server.Hosting;

/// <summary>The data folder and the database the settings point at.</summary>
internal static class ServerStorage
{
    public const string SqliteFileName = "tessara.db";

    /// <summary>Creates the data folder if needed (only its user may enter it) and returns its full path.</summary>
    public static string PrepareDataDirectory(ServerOptions options)
    {
        var path = ServerDataFolder.Resolve(options.DataDirectory);
        if (!Directory.Exists(path))
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(path);
            else
                Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    /// <summary>
    /// The data folder of a server that has run before, for commands that work on its database: null, with the
    /// reason, when the folder holds no database, so that a mistyped path creates nothing.
    /// </summary>
    public static string? ExistingDataDirectory(ServerOptions options, out string problem)
    {
        problem = "";
        var path = ServerDataFolder.Resolve(options.DataDirectory);
        if (!string.IsNullOrWhiteSpace(options.PostgresConnectionString))
            return path;
        if (!File.Exists(Path.Combine(path, SqliteFileName)))
        {
            problem = Directory.Exists(path)
                ? $"there is no database ({SqliteFileName}) in {path}; start the server once with this data folder, or give the right one with --data-dir."
                : $"the data folder {path} does not exist; start the server once with it, or give the right one with --data-dir.";
            return null;
        }
        return path;
    }

    public static Database Open(ServerOptions options, string dataDirectory) =>
        string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? Database.ForSqlite(Path.Combine(dataDirectory, SqliteFileName))
            : Database.ForPostgres(options.PostgresConnectionString);
}
