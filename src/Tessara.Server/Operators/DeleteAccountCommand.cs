using Tessara.Server.Security;
using Tessara.Server.Storage;

namespace Tessara.Server.Operators;

/// <summary>
/// "delete-account --account ID": removes an account and everything kept about it (statistics, items, matches,
/// error reports, server events), as the privacy text promises a player who asks. Its tokens stop working with it.
/// </summary>
internal static class DeleteAccountCommand
{
    public const string Name = "delete-account";

    public static async Task<int> RunAsync(IConfiguration configuration, ServerOptions options, TextWriter output,
        TextWriter error, CancellationToken cancellation = default)
    {
        var accountId = configuration["Command:Account"];
        if (!TokenService.IsAccountId(accountId))
        {
            await error.WriteLineAsync($"{Name}: --account must be an account id (16 hexadecimal digits, upper case).");
            return 2;
        }
        await using var database = await OperatorDatabase.OpenAsync(Name, options, error, cancellation);
        if (database is null)
            return OperatorDatabase.NoDatabaseExitCode;
        if (!await database.WriteAsync(session => AccountStore.DeleteAsync(session, accountId!), cancellation))
        {
            await error.WriteLineAsync($"{Name}: there is no account {accountId}.");
            return 3;
        }
        await output.WriteLineAsync($"Account {accountId} and its data are deleted.");
        return 0;
    }
}
