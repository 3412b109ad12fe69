using System.Security.Cryptography;
using Npgsql;
using Tessara.Server;
using Tessara.Server.Tests.Support;

namespace Tessara.Game.Tests.Network;

/// <summary>
/// Two complete games in a match whose room's server fails under it. Killed in a cluster of two servers behind one
/// address: both games drop, come back through the same address to the other server, restore the match from the room
/// and play on with the same board, scores, clocks and turn (this case needs the test PostgreSQL). Unable to store a
/// move: the mover's game drops and comes back to the match as the room holds it.
/// </summary>
public sealed class OnlineFailoverTests
{
    private const string PostgresVariable = "TESSARA_TEST_POSTGRES";

    [SkippableOnNoPostgres]
    public async Task Both_games_of_a_match_whose_server_is_killed_return_through_the_other_and_the_match_goes_on_the_same()
    {
        var postgres = Environment.GetEnvironmentVariable(PostgresVariable)!;
        var schema = "tessara_test_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(postgres, $"CREATE SCHEMA \"{schema}\"");
        var backend = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
        var signingKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var loginKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var cluster = "game-failover-" + Guid.NewGuid().ToString("N")[..8];
        var folder = Path.Combine(Path.GetTempPath(), "tessara-game-failover", Guid.NewGuid().ToString("N"));
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = folder,
            PostgresConnectionString = backend,
            SigningKey = signingKey,
            LoginKey = loginKey,
        };
        options.Realtime.Cluster.ClusterId = options.Realtime.Cluster.ServiceId = cluster;
        options.Realtime.Cluster.ConnectionString = postgres;
        options.Realtime.Cluster.ProbeTimeout = TimeSpan.FromSeconds(1);
        options.Realtime.Cluster.MissedProbesLimit = 2;
        // The doomed server is started first, so the front sends the players there and their room lives there.
        await using var doomed = await ServerProcess.StartAsync(
        [
            "Server:PostgresConnectionString=" + backend,
            "Server:SigningKey=" + signingKey,
            "Server:LoginKey=" + loginKey,
            "Server:Realtime:Cluster:ClusterId=" + cluster,
            "Server:Realtime:Cluster:ServiceId=" + cluster,
            "Server:Realtime:Cluster:ConnectionString=" + postgres,
            "Server:Realtime:Cluster:ProbeTimeout=00:00:01",
            "Server:Realtime:Cluster:MissedProbesLimit=2",
        ], TimeSpan.FromSeconds(60));
        var survivor = await TessaraServer.StartAsync(options);
        try
        {
            using var front = new LoopbackFront([doomed.Url, survivor.Url]);
            using var table = new OnlineMatchTable(front.Url);
            var (ann, bob) = (table.Ann, table.Bob);
            table.Move(ann, b => b.CenterHexagon);
            table.Move(bob, b => Beside(b, 1, 0));
            table.Move(ann, b => Beside(b, 0, 2));
            table.AssertSameMatch();
            var actors = (ann.Actor, bob.Actor);

            await doomed.KillAsync();
            table.Pump(() => !ann.InMatch && !bob.InMatch, "both games dropped out of the match");
            foreach (var player in table.Players)
                Return(table, player);
            table.Pump(() => table.Both(p => p.InMatch && !p.Engine.RejoinFlag.Rejoin && !p.Engine.IsWaitingForExecuteOpponentMove
                && !p.Engine.players.Any(s => s.IsAnimationPerform) && !p.Engine.turnManager!.IsStopped), "the match restored on both");

            Assert.Equal(actors, (ann.Actor, bob.Actor));
            table.AssertSameMatch();
            Assert.Equal(4, ann.Engine.turnManager!.Turn);
            table.Move(bob, b => Beside(b, -1, 0));
            table.AssertSameMatch();
            Assert.Empty(ann.Wins.Concat(ann.Losses).Concat(bob.Wins).Concat(bob.Losses));
        }
        finally
        {
            await survivor.DisposeAsync();
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
            await ExecuteAsync(postgres, $"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE");
        }
    }

    [Fact]
    public async Task A_move_the_room_cannot_keep_drops_its_game_which_comes_back_to_the_match_as_the_room_holds_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessara-game-store", Guid.NewGuid().ToString("N"));
        var rooms = Path.Combine(folder, "rooms-under-test.db");
        var options = new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = folder };
        options.Realtime.Persistence.Store = "Sqlite";
        // The store gives up at once while the test holds its file, so the move is refused within a second.
        options.Realtime.Persistence.ConnectionString = $"Data Source={rooms};Default Timeout=1";
        options.Realtime.Persistence.WriteAttempts = 1;
        var server = await TessaraServer.StartAsync(options);
        try
        {
            using var table = new OnlineMatchTable(server.Url);
            var (ann, bob) = (table.Ann, table.Bob);
            table.Move(ann, b => b.CenterHexagon);
            table.Move(bob, b => Beside(b, 1, 0));
            table.AssertSameMatch();

            await using (var locker = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={rooms};Pooling=False"))
            {
                await locker.OpenAsync();
                await using var exclusive = locker.CreateCommand();
                exclusive.CommandText = "BEGIN EXCLUSIVE";
                await exclusive.ExecuteNonQueryAsync();
                ann.PlayMove(Beside(ann.Board, 0, 2));
                // Ann's board shows a stone the room refused: her game drops, to come back to the room as it is.
                table.Pump(() => !ann.InMatch && ann.Client.State == Realtime.Client.ClientState.Disconnected, "Ann's game dropped");
                await using var rollback = locker.CreateCommand();
                rollback.CommandText = "ROLLBACK";
                await rollback.ExecuteNonQueryAsync();
            }

            Return(table, ann);
            table.Pump(() => ann.InMatch && !ann.Engine.RejoinFlag.Rejoin && !ann.Engine.IsWaitingForExecuteOpponentMove
                && !ann.Engine.players.Any(s => s.IsAnimationPerform) && !ann.Engine.turnManager!.IsStopped, "Ann's match restored");
            table.AssertSameMatch();
            Assert.Equal(3, ann.Engine.turnManager!.Turn);
            table.Move(ann, b => Beside(b, 0, 2));
            table.AssertSameMatch();
        }
        finally
        {
            await server.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The game connects again through the cluster's address and takes its seat back, as the lobby brings a dropped
    /// player back; while the room is still moving to the living server the rejoin is refused and tried again.
    /// </summary>
    private static void Return(OnlineMatchTable table, OnlinePlayer player)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (player.Client.CurrentRoom is null)
        {
            Assert.True(DateTime.UtcNow < deadline, $"{player.Name} never got back into the room ({player.Client.State})");
            if (player.Client.State == Realtime.Client.ClientState.Disconnected)
                player.Game.Multiplayer.Connect();
            else if (player.Client.State == Realtime.Client.ClientState.ConnectedToMaster)
                player.Client.RejoinRoom(table.RoomName);
            table.Run(TimeSpan.FromMilliseconds(250));
        }
        player.LoadMatchToRestore();
    }

    /// <summary>The cell at an offset of board indices from the centre.</summary>
    private static Hexagon Beside(Board board, int dx, int dy) =>
        board.GetHexagon(board.CenterHexagon.X + dx, board.CenterHexagon.Y + dy)!;

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>A test that runs only where TESSARA_TEST_POSTGRES names the test PostgreSQL.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SkippableOnNoPostgresAttribute : FactAttribute
{
    public SkippableOnNoPostgresAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("TESSARA_TEST_POSTGRES")))
            Skip = "TESSARA_TEST_POSTGRES is not set (tests/Tessara.Server.Tests/postgres-ci.sh starts a local PostgreSQL).";
    }
}
