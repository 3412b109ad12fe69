using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Serialization;
using Orleans.Storage;
using Tessara.Realtime.Wire;
using Tessara.Server.Realtime.Grains;
using Tessara.Server.Realtime.Persistence;
using Tessara.Server.Tests.Support;
using Player = Tessara.Server.Tests.Support.Player;

namespace Tessara.Server.Tests.Realtime;

/// <summary>
/// Rooms keep their state in a store: the store's version checks, a single server that restarts in the middle of a
/// refereed match and goes on with it, and a change the store cannot take, refused without harm.
/// </summary>
public sealed class RoomPersistenceTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task The_store_keeps_one_version_per_room_and_refuses_a_write_or_clear_from_a_copy_that_is_behind(Backend backend)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessara-room-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var (kind, connection) = backend == Backend.Sqlite
            ? (SqlGrainStorage.StoreKind.Sqlite, "Data Source=" + Path.Combine(folder, "rooms.db"))
            : (SqlGrainStorage.StoreKind.Postgres, OnPostgresAttribute.ConnectionString!);
        var serializer = new ServiceCollection().AddSerializer(s => s.AddAssembly(typeof(RoomRecord).Assembly))
            .BuildServiceProvider().GetRequiredService<Serializer>();
        // Every case has a service of its own, so runs never see each other's rows.
        await using var storage = new SqlGrainStorage(kind, connection, "test-" + Guid.NewGuid().ToString("N"), serializer, TimeProvider.System);
        var room = GrainId.Create("room", "1.0+Arena");
        try
        {
            var first = new HeldRoom();
            await storage.ReadStateAsync(RoomStore.StateName, room, first);
            Assert.False(first.RecordExists);
            first.State = new RoomRecord
            {
                MaxPlayers = 2,
                NextActor = 3,
                Seq = 41,
                Properties = [new("GameState", [1, 2, 3])],
                Seats = [new StoredSeat(2, "account-2", "Bob", "", null, 90_000, 30_000, [new("ready", [1])], 40)],
                RulesName = "OnlineMatch",
                RulesState = [9, 8, 7],
            };
            await storage.WriteStateAsync(RoomStore.StateName, room, first);

            var second = new HeldRoom();
            await storage.ReadStateAsync(RoomStore.StateName, room, second);
            Assert.True(second.RecordExists);
            Assert.Equal((2, 3, 41L, "OnlineMatch"), (second.State.MaxPlayers, second.State.NextActor, second.State.Seq, second.State.RulesName));
            Assert.Equal([9, 8, 7], second.State.RulesState);
            Assert.Equal([1, 2, 3], Assert.Single(second.State.Properties).Value);
            var seat = Assert.Single(second.State.Seats);
            Assert.Equal((2, "account-2", 90_000L, 30_000L, 40L), (seat.Actor, seat.AccountId, seat.SeatDeadline, seat.AbsentSince, seat.LastSentSeq));

            // The second copy moves the room on; the first, still at the version it wrote, can neither write nor clear.
            second.State.Seq = 42;
            await storage.WriteStateAsync(RoomStore.StateName, room, second);
            first.State.Seq = 99;
            await Assert.ThrowsAsync<InconsistentStateException>(() => storage.WriteStateAsync(RoomStore.StateName, room, first));
            await Assert.ThrowsAsync<InconsistentStateException>(() => storage.ClearStateAsync(RoomStore.StateName, room, first));
            // A copy that never read the room cannot create it over the stored one either.
            await Assert.ThrowsAsync<InconsistentStateException>(() => storage.WriteStateAsync(RoomStore.StateName, room, new HeldRoom()));
            Assert.Equal(["1.0+Arena"], await storage.StoredKeysAsync("room", RoomStore.StateName));

            await storage.ClearStateAsync(RoomStore.StateName, room, second);
            var after = new HeldRoom();
            await storage.ReadStateAsync(RoomStore.StateName, room, after);
            Assert.False(after.RecordExists);
            Assert.Empty(await storage.StoredKeysAsync("room", RoomStore.StateName));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_server_that_restarts_mid_match_takes_its_rooms_up_from_their_records_and_the_match_goes_on_and_is_settled_once()
    {
        var options = await TestServer.NewOptionsAsync(Backend.Sqlite);
        options.Realtime.Persistence.Store = "Sqlite";
        var clock = new ManualClock();
        var first = await TestServer.StartAsync(Backend.Sqlite, options, clock, ownsStorage: false);
        var table = await RefereedTable.StartAsync(first);
        TestServer? second = null;
        try
        {
            var random = new Random(7);
            for (var move = 0; move < 5; move++)
                await table.MoveAsync(table.SomeLegalCell(random));
            var (annActor, bobActor) = (table.ActorOf(table.Ann), table.ActorOf(table.Bob));
            var before = Encoded(table.Ann.Room.CustomProperties);

            await first.DisposeAsync();
            await table.Ann.ExpectAsync("Disconnected");
            second = await TestServer.StartAsync(Backend.Sqlite, options, clock, ownsStorage: true);
            foreach (var gone in new[] { table.Ann, table.Bob })
                Assert.True(await table.TryRejoinAsync(gone, second.Server.Url, TimeSpan.FromSeconds(15)));

            // The same seats, the same room: board, scores, clocks and turn as they were.
            Assert.Equal((annActor, bobActor), (table.ActorOf(table.Ann), table.ActorOf(table.Bob)));
            Assert.Equal(before, Encoded(table.Ann.Room.CustomProperties));
            Assert.Equal(before, Encoded(table.Bob.Room.CustomProperties));
            // The referee came back with them: it still knows whose turn it is and which cells are taken.
            var waiting = table.Other(table.ToMove);
            Assert.True(await table.WriteAndSeeAsync(waiting, ("GameState", table.StateWith(table.SomeLegalCell(), table.ActorOf(waiting)))));
            while (!await table.MoveAsync(table.SomeLegalCell(random)))
            {
            }

            var winner = table.Position.Winner == 0 ? table.AnnAccount : table.BobAccount;
            await SettledOnceAsync(second, table, winner.AccountId);
        }
        finally
        {
            await table.DisposeAsync();
            await first.DisposeAsync();
            if (second is not null)
                await second.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_change_the_store_cannot_take_is_refused_to_its_writer_alone_and_the_room_goes_on_as_before_it()
    {
        var options = await TestServer.NewOptionsAsync(Backend.Sqlite);
        var file = Path.Combine(options.DataDirectory!, "rooms-under-test.db");
        options.Realtime.Persistence.Store = "Sqlite";
        // A store that gives up at once when the file is locked, so the test waits a second, not half a minute.
        options.Realtime.Persistence.ConnectionString = $"Data Source={file};Default Timeout=1";
        options.Realtime.Persistence.WriteAttempts = 1;
        await using var server = await TestServer.StartAsync(Backend.Sqlite, options, new ManualClock(), ownsStorage: true);
        await using var table = await RefereedTable.StartAsync(server);
        await table.MoveAsync(table.SomeLegalCell());
        var mover = table.ToMove;
        var cell = table.SomeLegalCell();
        var heardBefore = table.Other(mover).All("RoomProperties").Count;

        await using (var locker = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            await locker.OpenAsync();
            await using (var exclusive = locker.CreateCommand())
            {
                exclusive.CommandText = "BEGIN EXCLUSIVE";
                await exclusive.ExecuteNonQueryAsync();
            }
            Assert.True(mover.Client.SetRoomProperties(("GameState", table.StateWith(cell, table.ActorOf(mover)))));
            var refused = await mover.ExpectAsync("Refused");
            Assert.Equal(ResultCode.InternalServerError, (int)refused.Second!);
            await using var rollback = locker.CreateCommand();
            rollback.CommandText = "ROLLBACK";
            await rollback.ExecuteNonQueryAsync();
        }

        // Nobody else heard the refused change, and the referee forgot it: the same move, written whole, is accepted.
        Assert.Equal(heardBefore, table.Other(mover).All("RoomProperties").Count);
        await table.MoveAsync(cell);
        Assert.NotSame(mover, table.ToMove);
    }

    /// <summary>The room properties as their encoded values, so that arrays compare by content.</summary>
    internal static Dictionary<string, string> Encoded(IReadOnlyDictionary<string, object?> properties) =>
        properties.ToDictionary(p => p.Key, p => Convert.ToHexString(PropertyValue.Encode(p.Value) ?? []));

    /// <summary>
    /// The match of the table is settled, once, with this winner (any, for null): one match in each seat's record,
    /// counted once.
    /// </summary>
    internal static async Task SettledOnceAsync(TestServer server, RefereedTable table, string? winnerAccount)
    {
        foreach (var seat in new[] { table.AnnAccount, table.BobAccount })
        {
            var player = new Player(server, seat.AccountId, seat.SessionToken, server.NewClient(seat.SessionToken));
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            while (true)
            {
                var recent = await player.GetAsync("/api/v1/matches/recent");
                recent.AssertOk();
                var matches = recent.Json.GetProperty("matches").EnumerateArray().ToList();
                if (matches.Count == 1 && matches[0].GetProperty("winnerAccountId").GetString() is { Length: > 0 } winner)
                {
                    Assert.Equal(winnerAccount ?? winner, winner);
                    break;
                }
                Assert.True(matches.Count <= 1, "one match, not " + matches.Count);
                Assert.True(DateTime.UtcNow < deadline, "the match was never settled: " + recent.Json);
                await Task.Delay(100);
            }
            Assert.Equal(1, (await player.StatisticsAsync())["AllMatches"]);
        }
    }

    private sealed class HeldRoom : IGrainState<RoomRecord>
    {
        [System.Diagnostics.CodeAnalysis.AllowNull]
        public RoomRecord State { get; set; } = new();

        public string? ETag { get; set; }

        public bool RecordExists { get; set; }
    }
}
