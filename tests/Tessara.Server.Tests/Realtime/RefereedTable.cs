using Tessara.Contracts;
using Tessara.Realtime.Client;
using Tessara.Rules.Search;
using Tessara.Server.Tests.Support;
using Player = Tessara.Server.Tests.Support.Player;

namespace Tessara.Server.Tests.Realtime;

/// <summary>
/// Two real clients seated in a refereed room of a real server, with the match started by the master as the game
/// starts it: Ann is the master and moves first. The table writes what an honest game writes for a move, in its
/// order, keeping its own board and clocks with the same rules code (the server's clock stands still unless a
/// test moves it), and lets a test write anything else.
/// </summary>
internal sealed class RefereedTable : IAsyncDisposable
{
    public const float TurnSeconds = 180f;
    public const float BonusSeconds = 10f;

    private static readonly CompactBoard Board = new();
    private readonly double[] remaining;
    private CompactPosition position = CompactPosition.Start;
    private long turnStart;
    private int pings;

    private RefereedTable(TestServer server, Player annAccount, Player bobAccount, RealtimeProbe ann, RealtimeProbe bob, float turnSeconds)
    {
        remaining = [turnSeconds, turnSeconds];
        Server = server;
        AnnAccount = annAccount;
        BobAccount = bobAccount;
        Ann = ann;
        Bob = bob;
        RoomName = ann.Room.Name;
    }

    public TestServer Server { get; }

    public Player AnnAccount { get; }

    public Player BobAccount { get; }

    public RealtimeProbe Ann { get; private set; }

    public RealtimeProbe Bob { get; private set; }

    public string RoomName { get; }

    public CompactPosition Position => position;

    public RealtimeProbe ToMove => position.ToMove == 0 ? Ann : Bob;

    public RealtimeProbe Other(RealtimeProbe probe) => ReferenceEquals(probe, Ann) ? Bob : Ann;

    public Player AccountOf(RealtimeProbe probe) => ReferenceEquals(probe, Ann) ? AnnAccount : BobAccount;

    /// <summary>Both seated in a new refereed room with the times and profiles set, before the start.</summary>
    /// <remarks>
    /// Ann and Bob may connect to other servers of the cluster (<paramref name="annAt"/>, <paramref name="bobAt"/>);
    /// the empty room may be kept for less than a seat (<paramref name="emptyRoomKeepMilliseconds"/>).
    /// </remarks>
    public static async Task<RefereedTable> SeatAsync(TestServer server, int seatKeepMilliseconds = 60_000,
        string rules = RoomRulesNames.OnlineMatch, Player? ann = null, float turnSeconds = TurnSeconds, Player? bob = null,
        int? emptyRoomKeepMilliseconds = null, Uri? annAt = null, Uri? bobAt = null)
    {
        var version = "test-" + Guid.NewGuid().ToString("N")[..8];
        var (annAccount, bobAccount) = (ann ?? await server.LoginAsync(), bob ?? await server.LoginAsync());
        var annProbe = RealtimeProbe.For(annAt ?? server.Server.Url, annAccount.AccountId, await RealtimeProbe.TokenAsync(annAccount), version, "Ann");
        var bobProbe = RealtimeProbe.For(bobAt ?? server.Server.Url, bobAccount.AccountId, await RealtimeProbe.TokenAsync(bobAccount), version, "Bob");
        await annProbe.ConnectAsync();
        await bobProbe.ConnectAsync();
        await annProbe.CreateAsync(new RoomOptions
        {
            // Room for an intruder: the match is the two seated at the start.
            MaxPlayers = 3,
            PlayerTtl = seatKeepMilliseconds,
            EmptyRoomTtl = emptyRoomKeepMilliseconds ?? seatKeepMilliseconds,
            CustomRoomProperties = [new("TimeDurationOnStart", turnSeconds), new("BonusDurationTime", BonusSeconds)],
            Rules = rules,
        });
        await bobProbe.JoinAsync(annProbe.Room.Name);
        await annProbe.ExpectAsync("PlayerEntered");
        var table = new RefereedTable(server, annAccount, bobAccount, annProbe, bobProbe, turnSeconds);
        await table.WriteAndSeeAsync(annProbe,
            ("SavedPlayerProperties" + annProbe.Room.LocalActor, new byte[] { 1 }),
            ("SavedPlayerProperties" + bobProbe.Room.LocalActor, new byte[] { 2 }));
        return table;
    }

    /// <summary>Seated and started: the master names itself first and begins turn 1; both seats' records are open.</summary>
    public static async Task<RefereedTable> StartAsync(TestServer server, int seatKeepMilliseconds = 60_000,
        string rules = RoomRulesNames.OnlineMatch, Player? ann = null, float turnSeconds = TurnSeconds, Player? bob = null,
        int? emptyRoomKeepMilliseconds = null, Uri? annAt = null, Uri? bobAt = null)
    {
        var table = await SeatAsync(server, seatKeepMilliseconds, rules, ann, turnSeconds, bob, emptyRoomKeepMilliseconds, annAt, bobAt);
        await table.StartMatchAsync();
        return table;
    }

    public async Task StartMatchAsync()
    {
        await WriteAndSeeAsync(Ann, ("CurrentPlayerTurn", Ann.Room.LocalActor));
        turnStart = Now;
        await WriteAndSeeAsync(Ann, ("Turn", 1), ("TStart", unchecked((int)Now)));
        foreach (var account in new[] { AnnAccount, BobAccount })
            (await account.CallAsync("SaveRoom", new { room = RoomName })).AssertOk();
    }

    public long Now => Server.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    public int ActorOf(RealtimeProbe probe) => probe.Room.LocalActor;

    /// <summary>The board state array the mover writes for a stone on <paramref name="cell"/>, before its battle.</summary>
    public int[] StateWith(int? cell, int owner)
    {
        var state = new int[Board.Length * Board.Length];
        Array.Fill(state, -1);
        for (var c = 0; c < Board.CellCount; c++)
        {
            var (x, y) = Board.CoordinatesOf(c);
            var side = position.OwnerAt(c);
            if (side >= 0)
                state[(x * Board.Length) + y] = side == 0 ? ActorOf(Ann) : ActorOf(Bob);
            if (c == cell)
                state[(x * Board.Length) + y] = owner;
        }
        return state;
    }

    public (int X, int Y) CoordinatesOf(int cell) => Board.CoordinatesOf(cell);

    public IEnumerable<int> LegalCells()
    {
        var cells = Board.LegalCells(position, position.ToMove);
        return [.. Enumerable.Range(0, Board.CellCount).Where(cells.Contains)];
    }

    public bool IsLegal(int cell) => Board.IsLegal(position, position.ToMove, cell);

    /// <summary>A legal cell of the side to move: the first, or one drawn with <paramref name="random"/>.</summary>
    public int SomeLegalCell(Random? random = null)
    {
        var cells = LegalCells().ToArray();
        return random is null ? cells[0] : cells[random.Next(cells.Length)];
    }

    /// <summary>
    /// The side to move plays <paramref name="cell"/> as the game does, one change per write in the game's order;
    /// waits until the other seat has heard the whole move. Returns whether the move ended the match. With a
    /// <paramref name="delay"/> the writes reach the service that much after the device read its clock, as over a
    /// slow network; with <paramref name="queued"/> the writes after the last move wait that long behind it, as on a
    /// busy service.
    /// </summary>
    public async Task<bool> MoveAsync(int cell, TimeSpan delay = default, TimeSpan queued = default)
    {
        var mover = ToMove;
        var refusedBefore = mover.All("Refused").Count;
        var side = position.ToMove;
        var actor = ActorOf(mover);
        var (x, y) = Board.CoordinatesOf(cell);
        var left = remaining[side] - ((Now - turnStart) / 1000.0);
        remaining[side] = Math.Max(0, left) + BonusSeconds;
        if (delay > TimeSpan.Zero)
            Server.Clock.Advance(delay);
        Assert.True(mover.Client.SetRoomProperties(("GameState", StateWith(cell, actor))));
        Assert.True(mover.Client.SetRoomProperties(("LastMove", new object[] { actor, x, y })));
        Board.Play(ref position, cell);
        turnStart = Now;
        if (queued > TimeSpan.Zero)
        {
            // The last move is taken first; the service's clock moves on before the rest arrives.
            Assert.False(await WriteAndSeeAsync(mover, ("ping-move", position.Ply)));
            Server.Clock.Advance(queued);
        }
        Assert.True(mover.Client.SetRoomProperties(("PreviousTurnDuration", (float)remaining[side])));
        Assert.True(mover.Client.SetRoomProperties(("PreviousScore", position.ScoreOf(side))));
        Assert.True(mover.Client.SetRoomProperties(("CurrentTurnDuration", (float)remaining[1 - side])));
        Assert.True(mover.Client.SetRoomProperties(("CurrentScore", position.ScoreOf(1 - side))));
        await WriteAndSeeAsync(mover, ("Turn", position.Ply + 1), ("TStart", unchecked((int)turnStart)));
        Assert.Equal(refusedBefore, mover.All("Refused").Count);
        return position.IsOver;
    }

    /// <summary>
    /// The side to move writes its move, board and cell in one change as the game does at confirmation, and nothing
    /// after it (its game still shows the move); returns once the other seat has heard it.
    /// </summary>
    public async Task MoveWithoutItsEndAsync(int cell)
    {
        var mover = ToMove;
        var side = position.ToMove;
        var actor = ActorOf(mover);
        var (x, y) = Board.CoordinatesOf(cell);
        remaining[side] = Math.Max(0, remaining[side] - ((Now - turnStart) / 1000.0)) + BonusSeconds;
        Assert.False(await WriteAndSeeAsync(mover, ("GameState", StateWith(cell, actor)), ("LastMove", new object[] { actor, x, y })));
        Board.Play(ref position, cell);
        turnStart = Now;
    }

    /// <summary>
    /// Writes a change and waits until the other seat has heard it, or (when the write is refused) has heard the
    /// writer's next harmless write instead; returns whether it was refused.
    /// </summary>
    public async Task<bool> WriteAndSeeAsync(RealtimeProbe writer, params (string Key, object? Value)[] change)
    {
        var refusedBefore = writer.All("Refused").Count;
        Assert.True(writer.Client.SetRoomProperties(change));
        var ping = Interlocked.Increment(ref pings);
        Assert.True(writer.Client.SetRoomProperties(("ping", ping)));
        await Other(writer).ExpectAsync("RoomProperties", h => IsPing(h, ping));
        await writer.ExpectAsync("RoomProperties", h => IsPing(h, ping));
        return writer.All("Refused").Count > refusedBefore;
    }

    private static bool IsPing(Heard heard, int ping) =>
        ((List<KeyValuePair<string, object?>>)heard.First!).Any(p => p.Key == "ping" && p.Value is int n && n == ping);

    public static IEnumerable<string> Keys(Heard heard) => ((List<KeyValuePair<string, object?>>)heard.First!).Select(p => p.Key);

    /// <summary>
    /// The board a client holds from the moves it heard, each carried out with the rules, as a board state array:
    /// what the game's board would show.
    /// </summary>
    public int[] BoardHeardBy(RealtimeProbe probe)
    {
        var heard = CompactPosition.Start;
        foreach (var change in probe.All("RoomProperties").SelectMany(h => (List<KeyValuePair<string, object?>>)h.First!))
        {
            if (change.Key == "LastMove" && change.Value is object?[] { Length: 3 } move && move[1] is int x && move[2] is int y)
                Board.Play(ref heard, Board.IndexAt(x, y));
        }
        var saved = position;
        position = heard;
        try
        {
            return StateWith(null, 0);
        }
        finally
        {
            position = saved;
        }
    }

    /// <summary>
    /// The surrender record the pause menu writes, as the game's encoder gives it for the actor 0x01020304; the
    /// actor's four bytes are put in its place.
    /// </summary>
    public static byte[] Surrender(int owner)
    {
        var bytes = Convert.FromHexString(
            "0001000000FFFFFFFF01000000000000000C02000000075465737361726105010000001C4173736574732E536372697074732E5375"
            + "7272656E6465724461746102000000074F776E657249440D53757272656E646572496E666F000008080200000004030201010000000B");
        BitConverter.TryWriteBytes(bytes.AsSpan(bytes.Length - 9, 4), owner);
        return bytes;
    }

    /// <summary>The probe's connection goes; returns once the room has kept its seat for a return (the other seat heard it).</summary>
    public async Task DropAsync(RealtimeProbe probe)
    {
        var actor = ActorOf(probe);
        await probe.DisposeAsync();
        await Other(probe).ExpectAsync("PlayerLeft", h => h.First is int left && left == actor && h.Second is true);
    }

    /// <summary>
    /// The player of a probe whose connection is gone connects again, to the server at <paramref name="at"/>, and
    /// takes its seat back as the lobby does; false when that does not work within <paramref name="patience"/> (a
    /// server taking the room over may not be ready yet), and the table keeps the old probe.
    /// </summary>
    public async Task<bool> TryRejoinAsync(RealtimeProbe gone, Uri at, TimeSpan patience)
    {
        // The real-time token the player had still holds: every server of the cluster checks it with the same key.
        var settings = gone.Client.Settings;
        var probe = RealtimeProbe.For(at, settings.UserName, settings.Token, settings.AppVersion, settings.NickName);
        var entered = false;
        try
        {
            if (!probe.Client.Connect() || await probe.NextOfAsync(patience, "ConnectedToMaster", "Disconnected") is not { Name: "ConnectedToMaster" })
                return false;
            if (!probe.Client.RejoinRoom(RoomName))
                return false;
            entered = await probe.NextOfAsync(patience, "JoinedRoom", "JoinRoomFailed", "Disconnected") is { Name: "JoinedRoom" };
            return entered;
        }
        finally
        {
            if (entered)
            {
                if (ReferenceEquals(gone, Ann))
                    Ann = probe;
                else
                    Bob = probe;
                await gone.DisposeAsync();
            }
            else
            {
                await probe.DisposeAsync();
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Ann.DisposeAsync();
        await Bob.DisposeAsync();
    }
}
