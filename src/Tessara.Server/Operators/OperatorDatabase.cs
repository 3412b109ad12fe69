using Tessara.Server.Hosting;
using Tessara.Server.Security;
using Tessara.Server.Storage;

namespace Tessara.Server.Operators;

/// <summary>The database of a server that has run before, opened and brought up to date for an operator's command.</summary>
internal static class OperatorDatabase
{
    /// <summary>Exit code of a command pointed at a folder without a database.</summary>
    public const int NoDatabaseExitCode = 4;

    /// <summary>The open database, or null after writing why there is none.</summary>
    public static async Task<Database?> OpenAsync(string command, ServerOptions options, TextWriter error,
        CancellationToken cancellation)
    {
        if (ServerStorage.ExistingDataDirectory(options, out var problem) is not { } dataDirectory)
        {
            await error.WriteLineAsync($"{command}: {problem}");
            return null;
        }
        var database = ServerStorage.Open(options, dataDirectory);
        try
        {
            var hasher = new LoginHasher(ServerKey.Login.Resolve(options.LoginKey, dataDirectory));
            await Migrations.ApplyAsync(database, TimeProvider.System, hasher, cancellation);
            return database;
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }
}
