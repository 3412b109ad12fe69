/*
 * Runs the grant command, which changes an account's honor and gold directly in the database, and
 * checks its exit codes, its messages and the balances the player then sees. The exit codes
 * covered are 0 for success, 2 for bad arguments, 3 for an unknown account and 4 for a folder
 * without a database. A second class checks how the server's default data folder is worked out.
 */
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
        // Takes more gold than the account has: 8 - 100 stops at 0 and still exits with 0. Honor
        // is not named, so it stays at 26.
        var taken = await server.GrantAsync("--account", player.AccountId, "--gold", "-100");

        Assert.Equal(0, added.ExitCode);
        // A new account starts with 1 of each, so the grant gives 1 + 25 = 26 honor and 1 + 7 = 8
        // gold.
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
        // The first three fail on the arguments alone: no account, a malformed id, an amount that
        // is not a number. The last is well formed but names an account that does not exist.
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
        // Still the starting balances, so the refused amount left nothing behind.
        Assert.Equal((1, 1), await player.BalancesAsync());
    }

    [Fact]
    public async Task Grant_pointed_at_a_folder_without_a_database_says_so_and_creates_nothing()
    {
        // A unique parent folder, so that the listing at the end shows only what this test or the
        // command made.
        var parent = Path.Combine(Path.GetTempPath(), "tessara-grant-" + Guid.NewGuid().ToString("N"));
        var empty = Path.Combine(parent, "empty");
        Directory.CreateDirectory(empty);
        try
        {
            // One folder does not exist and the other exists but is empty; both must end in the
            // same refusal.
            foreach (var folder in new[] { Path.Combine(parent, "mistyped"), empty })
            {
                // Calls the command directly with its own configuration and writers, as there is
                // no running server behind these folders.
                var configuration = Hosting.ServerSettings.Load(["--account", "00000000000000AB", "--honor", "5", "--data-dir", folder]);
                using var output = new StringWriter();
                using var error = new StringWriter();
                var exitCode = await Operators.GrantCommand.RunAsync(configuration, Hosting.ServerSettings.Bind(configuration), output, error);

                Assert.Equal(4, exitCode);
                Assert.StartsWith("grant:", error.ToString());
                Assert.Contains(folder, error.ToString());
            }
            // The parent still holds just "empty", so the mistyped folder was not created, and no
            // database file appeared in the empty one.
            Assert.Equal([empty], Directory.GetFileSystemEntries(parent));
            Assert.Empty(Directory.GetFileSystemEntries(empty));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }
}

/// <summary>
/// Compute takes the platform, the environment lookup and the base folders as arguments, so the
/// rules for each system can be tested on any machine.
/// </summary>
public sealed class ServerDataFolderTests
{
    /// <summary>
    /// On Linux an absolute XDG_DATA_HOME wins, while a relative or unset one falls back to
    /// .local/share under the home folder. Elsewhere the local application data folder is used,
    /// with a capital in "Tessara".
    /// </summary>
    [Theory]
    [InlineData(true, "/xdg", "/home/ann", "", "/xdg/tessara/server")]
    [InlineData(true, "relative/xdg", "/home/ann", "", "/home/ann/.local/share/tessara/server")]
    [InlineData(true, null, "/home/ann", "", "/home/ann/.local/share/tessara/server")]
    [InlineData(false, null, "/home/ann", "/appdata", "/appdata/Tessara/server")]
    public void The_default_folder_sits_beside_the_games_player_folders(bool linux, string? xdg, string home, string localAppData, string expected) =>
        Assert.Equal(Path.GetFullPath(expected), ServerDataFolder.Compute(linux, name => name == "XDG_DATA_HOME" ? xdg : null, home, localAppData));

    [Fact]
    public void Without_a_home_there_is_no_default_rather_than_a_folder_in_the_program()
    {
        // With nothing to build on, the result would be a relative path that depends on the
        // working directory, so Compute must throw on either platform.
        Assert.Throws<InvalidOperationException>(() => ServerDataFolder.Compute(true, _ => null, "", ""));
        Assert.Throws<InvalidOperationException>(() => ServerDataFolder.Compute(false, _ => null, "", ""));
    }
}
