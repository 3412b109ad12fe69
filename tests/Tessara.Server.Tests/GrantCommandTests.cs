using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class GrantCommandTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Grant_changes_balances_in_the_database(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();

        var added = await server.GrantAsync("--account", player.AccountId, "--honor", "25", "--gold", "7");
        var afterAdd = await player.BalancesAsync();
        var taken = await server.GrantAsync("--account", player.AccountId, "--gold", "-100");

        Assert.Equal(0, added.ExitCode);
        Assert.Contains("Honor 26, Gold 8", added.Output);
        Assert.Equal((26, 8), afterAdd);
        Assert.Equal(0, taken.ExitCode);
        Assert.Equal((26, 0), await player.BalancesAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Grant_refuses_bad_input(Backend backend)
    {
        var server = await fixture.For(backend);
        var player = await server.LoginAsync();
        var cases = new (string[] Args, int ExitCode)[]
        {
            (["--honor", "5"], 2),
            (["--account", "someone", "--honor", "5"], 2),
            (["--account", player.AccountId, "--honor", "five"], 2),
            (["--account", "00000000000000AB", "--honor", "5"], 3),
        };
        foreach (var (args, exitCode) in cases)
        {
            var result = await server.GrantAsync(args);
            Assert.True(result.ExitCode == exitCode, $"{string.Join(' ', args)}: {result.ExitCode} {result.Error}");
            Assert.StartsWith("grant:", result.Error);
        }
        Assert.Equal((1, 1), await player.BalancesAsync());
    }
}
