using Tessara.Server.Storage;

namespace Tessara.Server.Hosting;

/// <summary>The data folder and the database the settings point at.</summary>
internal static class ServerStorage
{
    public const string SqliteFileName = "tessara.db";

    /// <summary>
    /// Creates the data folder if needed (only its user may enter it) and returns its full path; a folder that
    /// cannot be made or written stops the start.
    /// </summary>
    public static string PrepareDataDirectory(ServerOptions options)
    {
        var path = ServerDataFolder.Resolve(options.DataDirectory);
        try
        {
            if (!Directory.Exists(path))
                PrivateFiles.EnsureFolder(path);
            var probe = Path.Combine(path, $".write-check-{Guid.NewGuid():N}");
            PrivateFiles.CreateEmptyFile(probe);
            File.Delete(probe);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new StartupFailure($"The data folder {path} cannot be created or written: {exception.Message}",
                StartupFailure.UnwritableFolder, exception);
        }
        return path;
    }

    /// <summary>
    /// Readies the SQLite file before it is opened: a new one is made for the server's user only (SQLite gives its
    /// WAL and SHM files the same rights), one found is narrowed to that user, and an empty one is refused: it is
    /// what a failed copy or a full disk leaves, and treating it as a new database would hide lost accounts.
    /// True when the file was made now.
    /// </summary>
    public static bool PrepareSqliteFile(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, SqliteFileName);
        if (PrivateFiles.CreateEmptyFile(path))
            return true;
        if (new FileInfo(path).Length == 0)
            throw new StartupFailure($"The database file {path} is empty; restore it from a backup, or remove it to start with a new database.",
                StartupFailure.BadDatabase);
        RestrictSqliteFiles(dataDirectory);
        return false;
    }

    public static void RestrictSqliteFiles(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, SqliteFileName);
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            PrivateFiles.RestrictFile(file);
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
