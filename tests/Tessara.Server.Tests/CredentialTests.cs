/*
 * Checks how login ids, data files and accounts are protected and removed: ids are stored hashed,
 * SQLite files are closed to other users, and a deleted account loses its rows and its access.
 * Each test starts a server of its own, because they rewrite the schema, inspect the data folder
 * or move the clock. The migration test runs two servers one after the other on the same options,
 * so the second opens the database that the first left behind.
 */
using System.Net;
using System.Net.Http.Json;
using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;
using Tessara.Server.Hosting;
using Tessara.Server.Storage;
using Tessara.Server.Tests.Realtime;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests;

public sealed class CredentialTests
{
    /// <summary>
    /// Mode 0700. It serves as a mask to find bits granted to group or others, and as the exact
    /// mode expected of the seed folder.
    /// </summary>
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    [Theory, OnSqlite, OnPostgres]
    public async Task Log_in_ids_are_kept_as_keyed_hashes_and_plain_ones_are_migrated(Backend backend)
    {
        var options = await TestServer.NewOptionsAsync(backend);
        var plainId = TestServer.NewCustomId("plain");
        var otherId = TestServer.NewCustomId("other");
        string plainAccount, otherAccount;
        // This server does not own the storage, so the database outlives it; the second server
        // owns it.
        await using (var first = await TestServer.StartAsync(backend, options, new ManualClock(), ownsStorage: false))
        {
            plainAccount = (await first.LoginAsync(plainId)).AccountId;
            otherAccount = (await first.LoginAsync(otherId)).AccountId;
            // Looks for the words the ids were made from, so an id embedded in a longer value
            // would be caught too.
            var stored = await first.QueryAsync(s => s.QueryAsync<string>("SELECT login_hash FROM accounts"));
            Assert.DoesNotContain(stored, hash => hash.Contains("plain", StringComparison.Ordinal) || hash.Contains("other", StringComparison.Ordinal));

            // Put the accounts back the way a server before the hashing kept them.
            await first.QueryAsync(async s =>
            {
                // Both updates must come before the rename, since they address the column as
                // login_hash.
                await s.ExecuteAsync("UPDATE accounts SET login_hash = @Plain WHERE id = @Id", new { Plain = plainId, Id = plainAccount });
                await s.ExecuteAsync("UPDATE accounts SET login_hash = @Plain WHERE id = @Id", new { Plain = otherId, Id = otherAccount });
                await s.ExecuteAsync("ALTER TABLE accounts RENAME COLUMN login_hash TO custom_id");
                // With these records gone, the next start sees a database at version 2 and has the
                // later migrations to apply.
                return await s.ExecuteAsync("DELETE FROM schema_migrations WHERE version >= 3");
            });
        }

        await using var second = await TestServer.StartAsync(backend, options, new ManualClock(), ownsStorage: true);
        // Finding the old account proves that the migration hashes an id just as a log-in does.
        // With any difference the log-in would create a new account and return another id.
        Assert.Equal(plainAccount, (await second.LoginAsync(plainId)).AccountId);
        Assert.Equal(otherAccount, (await second.LoginAsync(otherId)).AccountId);
        var plainLeft = await second.QueryAsync(s => s.ScalarAsync<long>(
            "SELECT COUNT(*) FROM accounts WHERE login_hash IN (@A, @B)", new { A = plainId, B = otherId }));
        Assert.Equal(0, plainLeft);
    }

    [Fact]
    public async Task The_database_its_journal_files_and_the_seed_folder_are_for_the_server_user_only()
    {
        // Windows has no Unix file modes and GetUnixFileMode throws there, so the test ends
        // without checking anything.
        if (OperatingSystem.IsWindows())
            return;
        var options = await TestServer.NewOptionsAsync(Backend.Sqlite);
        await using var server = await TestServer.StartAsync(Backend.Sqlite, options, new ManualClock(), ownsStorage: true);
        await server.LoginAsync();

        var folder = options.DataDirectory!;
        var database = Path.Combine(folder, ServerStorage.SqliteFileName);
        var seed = Path.Combine(folder, "seed");
        // The -wal and -shm files exist only while the database is open, so the modes are read
        // with the server still running and after a log-in has written to it.
        string[] files = [database, database + "-wal", database + "-shm", .. Directory.GetFiles(seed)];
        foreach (var file in files)
        {
            var mode = File.GetUnixFileMode(file);
            // Any bit left after masking belongs to group or others: 0600 leaves nothing and
            // passes, while 0644 leaves 0044 and fails.
            Assert.True((mode & ~UserOnly) == 0, $"{file}: {mode}");
        }
        Assert.Equal(UserOnly, File.GetUnixFileMode(seed));
        Assert.Empty(Directory.GetFiles(seed, "*.tmp"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Deleting_an_account_removes_its_data_and_refuses_its_tokens(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var customId = TestServer.NewCustomId();
        var player = await server.LoginAsync(customId);
        var other = await server.LoginAsync();
        // The match and the error report with its server event put rows in the tables counted
        // below, so that a count of zero means something was removed.
        await player.WinMatchAsync();
        (await player.CallAsync("SendErrorEvent", new { ErrorCode = 7, ErrorMessage = "lost" }, generateServerEvent: true)).AssertOk();
        // Must be fetched before the deletion, as the endpoint refuses the account afterwards.
        var realtimeToken = await RealtimeProbe.TokenAsync(player);

        var (code, output, error) = await server.DeleteAccountAsync("--account", player.AccountId);
        Assert.True(code == 0, error);
        Assert.Contains(player.AccountId, output, StringComparison.Ordinal);

        string[] tables = ["accounts WHERE id", "statistics WHERE account_id", "owned_items WHERE account_id",
            "matches WHERE account_id", "error_events WHERE account_id", "server_events WHERE account_id"];
        foreach (var table in tables)
        {
            var left = await server.QueryAsync(s => s.ScalarAsync<long>($"SELECT COUNT(*) FROM {table} = @Id", new { Id = player.AccountId }));
            Assert.True(left == 0, table);
        }
        // A server may reuse a checked token for a minute before it asks the database again.
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        (await player.GetAsync("/api/v1/inventory")).AssertError(HttpStatusCode.Unauthorized, "NotAuthenticated");
        (await player.PostAsync("/api/v1/realtime-token", new { applicationId = "tessara-realtime" }))
            .AssertError(HttpStatusCode.Unauthorized, "NotAuthenticated");
        // The real-time token lasts an hour and only 61 seconds have passed, so it has not
        // expired; the missing account must be the reason for refusal. Connect still returns true
        // because it only starts the attempt, and the refusal arrives later as a Disconnected
        // event.
        await using (var probe = RealtimeProbe.For(server, player.AccountId, realtimeToken))
        {
            Assert.True(probe.Client.Connect());
            Assert.Equal(DisconnectCause.CustomAuthenticationFailed, (await probe.ExpectAsync("Disconnected")).First);
        }
        (await other.GetAsync("/api/v1/accounts/" + player.AccountId)).AssertError(HttpStatusCode.NotFound, "AccountNotFound");
        (await other.GetAsync("/api/v1/inventory")).AssertOk();

        // Sent as a raw request because newlyCreated is needed. The freed custom id must lead to a
        // new account with a new id.
        var again = await Reply.ReadAsync(await server.Anonymous.PostAsJsonAsync("/api/v1/login",
            new { titleId = TestServer.TitleId, customId }, Reply.ExactNames));
        Assert.True(again.Json.GetProperty("newlyCreated").GetBoolean());
        Assert.NotEqual(player.AccountId, again.Json.GetProperty("accountId").GetString());

        // Exit code 3 means a well-formed id with no account, here the one just deleted; 2 means a
        // malformed or missing argument.
        var cases = new (string[] Args, int Code)[]
        {
            (["--account", player.AccountId], 3),
            (["--account", "not-an-id"], 2),
            ([], 2),
        };
        foreach (var (args, expected) in cases)
            Assert.Equal(expected, (await server.DeleteAccountAsync(args)).ExitCode);
    }
}
