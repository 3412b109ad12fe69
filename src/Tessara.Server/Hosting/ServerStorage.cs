using Tessara.Server.Storage;

namespace Tessara.Server.Hosting;

/// <summary>The data folder and the database the settings point at.</summary>
internal static class ServerStorage
{
    public const string SqliteFileName = "tessara.db";

    /// <summary>Creates the data folder if needed (only its user may enter it) and returns its full path.</summary>
    public static string PrepareDataDirectory(ServerOptions options)
    {
        var path = Path.GetFullPath(string.IsNullOrWhiteSpace(options.DataDirectory)
            ? ServerOptions.DefaultDataDirectory()
            : options.DataDirectory);
        if (!Directory.Exists(path))
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(path);
            else
                Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    public static Database Open(ServerOptions options, string dataDirectory) =>
        string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? Database.ForSqlite(Path.Combine(dataDirectory, SqliteFileName))
            : Database.ForPostgres(options.PostgresConnectionString);
}
