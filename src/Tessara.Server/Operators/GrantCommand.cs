using System.Globalization;
using Tessara.Server.Security;
using Tessara.Server.Storage;

namespace Tessara.Server.Operators;

/// <summary>
/// "grant --account ID --honor N --gold N": adds N (which may be negative) to an account's balances, straight in
/// the database, for support and tests. Balances stay at 0 or above. There is no HTTP route for it.
/// </summary>
internal static class GrantCommand
{
    public const string Name = "grant";

    public static async Task<int> RunAsync(IConfiguration configuration, ServerOptions options, TextWriter output,
        TextWriter error, CancellationToken cancellation = default)
    {
        var accountId = configuration["Command:Account"];
        if (!TokenService.IsAccountId(accountId))
        {
            await error.WriteLineAsync("grant: --account must be an account id (16 hexadecimal digits, upper case).");
            return 2;
        }
        if (!TryParse(configuration["Grant:Honor"], out var honor) || !TryParse(configuration["Grant:Gold"], out var gold))
        {
            await error.WriteLineAsync("grant: --honor and --gold take whole numbers.");
            return 2;
        }

        await using var database = await OperatorDatabase.OpenAsync(Name, options, error, cancellation);
        if (database is null)
            return OperatorDatabase.NoDatabaseExitCode;
        var balances = await database.WriteAsync(
            session => AccountStore.AddBalancesAsync(session, accountId!, honor, gold), cancellation);
        if (balances is null)
        {
            await error.WriteLineAsync($"grant: there is no account {accountId}.");
            return 3;
        }
        await output.WriteLineAsync($"Account {accountId}: Honor {balances.Honor}, Gold {balances.Gold}");
        return 0;
    }

    private static bool TryParse(string? text, out long value)
    {
        value = 0;
        return text is null || long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
