using MyNetworkConnection;
using Tessara.Contracts;
using Tessara.Game.Profile;
using Tessara.Game.Scenes;
using Tessara.Game.Scenes.Game;
using Tessara.Realtime.Client;
using Tessara.Server;

namespace Tessara.Game.Tests.Network;

/// <summary>A real server on a loopback port with its own storage, shared by the online match tests of one class.</summary>
public class OnlineServer : IAsyncLifetime
{
    /// <summary>The score that ends a match the server referees.</summary>
    protected virtual int ScoreToWin => 20;

    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tessara-online-tests", Guid.NewGuid().ToString("N"));
    private RunningServer? server;

    public Uri Url => server?.Url ?? throw new InvalidOperationException("The server has not started.");

    public async Task InitializeAsync() =>
        server = await TessaraServer.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = dataDirectory,
            Realtime = { MatchScoreToWin = ScoreToWin },
        });

    public async Task DisposeAsync()
    {
        if (server is not null)
            await server.DisposeAsync();
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }
}

/// <summary>A server whose refereed matches end at the first defeated stone, for matches played to their score goal quickly.</summary>
public sealed class OneStoneServer : OnlineServer
{
    protected override int ScoreToWin => 1;
}

/// <summary>
/// Two players in one room of the real server, set up as the room panel leaves it at the start (the saved profiles,
/// the times and the keep-times), each in the game scene of its own game: Ann is the master and moves first.
/// </summary>
internal sealed class OnlineMatchTable : IDisposable
{
    public const string EndPanel = "Menu Canvas/End Match Panel";
    public const string MenuBox = "Menu Canvas/Main Menu Panel/Box";

    public OnlineMatchTable(OnlineServer server, float turnSeconds = 180f, float bonusSeconds = 10f, int scoreToWin = 20, int seatKeepMilliseconds = 60_000)
        : this(server.Url, turnSeconds, bonusSeconds, scoreToWin, seatKeepMilliseconds)
    {
    }

    /// <summary>Both players' games set to reach the server (or the cluster's front) at <paramref name="server"/>.</summary>
    public OnlineMatchTable(Uri server, float turnSeconds = 180f, float bonusSeconds = 10f, int scoreToWin = 20, int seatKeepMilliseconds = 60_000)
    {
        var version = "test-" + Guid.NewGuid().ToString("N")[..8];
        var settings = GameSceneSettings.Default with { ScoreToWin = scoreToWin };
        Ann = new OnlinePlayer(server, "Ann", version, settings);
        Bob = new OnlinePlayer(server, "Bob", version, settings);

        Assert.True(Ann.Client.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = 2,
            PlayerTtl = seatKeepMilliseconds,
            EmptyRoomTtl = seatKeepMilliseconds,
            CustomRoomProperties = [new("TimeDurationOnStart", turnSeconds), new("BonusDurationTime", bonusSeconds)],
            Rules = RoomRulesNames.OnlineMatch,
        }));
        Ann.Pump(() => Ann.Client.CurrentRoom is not null, "Ann's room");
        RoomName = Ann.Client.CurrentRoom!.Name;
        Assert.True(Bob.Client.JoinRoom(RoomName));
        Pump(() => Bob.Client.CurrentRoom is not null && Ann.Client.CurrentRoom!.PlayerCount == 2, "Bob in Ann's room");

        Assert.True(Ann.Client.SetRoomProperties(
            ("SavedPlayerProperties" + Ann.Actor, RaiseEventHelper.ObjectToByteArray(new PlayerProperties(1, 1, "Ann", 0, 0))),
            ("SavedPlayerProperties" + Bob.Actor, RaiseEventHelper.ObjectToByteArray(new PlayerProperties(2, 2, "Bob", 0, 0)))));
        Assert.True(Ann.Client.SetRoomOpen(false));
        Pump(() => Bob.Client.CurrentRoom!.CustomProperties.ContainsKey("SavedPlayerProperties" + Bob.Actor), "the saved profiles");

        // The master loads the match for both, as the room's start does.
        foreach (var player in Players)
        {
            player.Game.Values.SinglePlayerMode = false;
            player.Client.AutomaticallySyncScene = true;
        }
        Assert.True(Ann.Client.LoadLevel(GameScenes.GameIndex));
        Pump(() => Both(p => p.InMatch && p.Engine.BoradInitialized && p.Engine.turnManager!.Turn == 1 && p.Engine.CurrentPlayer!.MyTurn),
            "both boards prepared and the first turn given");
    }

    public OnlinePlayer Ann { get; }

    public OnlinePlayer Bob { get; }

    public string RoomName { get; }

    public IReadOnlyList<OnlinePlayer> Players => [Ann, Bob];

    public bool Both(Func<OnlinePlayer, bool> check) => check(Ann) && check(Bob);

    public void Pump(Func<bool> condition, string what) => OnlinePlayer.PumpAll(Players, condition, what);

    /// <summary>Lets both games run for a while of real time.</summary>
    public void Run(TimeSpan time)
    {
        var until = DateTime.UtcNow + time;
        Pump(() => DateTime.UtcNow >= until, "time to pass");
    }

    /// <summary>
    /// <paramref name="mover"/> plays on <paramref name="cell"/>; both games run until the other device has carried
    /// the move out, the clock has begun the next turn on both and the mover's clock with its bonus has arrived.
    /// </summary>
    public void Move(OnlinePlayer mover, Func<Board, Hexagon> cell)
    {
        var other = ReferenceEquals(mover, Ann) ? Bob : Ann;
        var turn = mover.Engine.turnManager!.Turn;
        mover.PlayMove(cell(mover.Board));
        Pump(() => Both(p => p.Engine.turnManager!.Turn == turn + 1 && p.Engine.Round == turn + 1 && !p.Engine.turnManager.IsStopped
                && !p.Engine.players.Any(s => s.IsAnimationPerform))
            && Math.Abs(other.Seat(mover.Actor).SecondsRemaining - mover.Seat(mover.Actor).SecondsRemaining) < 0.01f,
            $"{mover.Name}'s move in turn {turn} on both devices");
    }

    /// <summary>Board, scores, clocks and the turn are the same on both devices.</summary>
    public void AssertSameMatch()
    {
        StepTogether();
        Assert.Equal(Ann.Engine.BoardCreatorHandler!.PrepareGameStateDataToSend(), Bob.Engine.BoardCreatorHandler!.PrepareGameStateDataToSend());
        Assert.Equal((Ann.Engine.turnManager!.Turn, Ann.Engine.Round, Ann.Engine.CurrentPlayer!.ID),
            (Bob.Engine.turnManager!.Turn, Bob.Engine.Round, Bob.Engine.CurrentPlayer!.ID));
        var toMove = Ann.Engine.CurrentPlayer.ID;
        foreach (var actor in new[] { Ann.Actor, Bob.Actor })
        {
            Assert.Equal(Ann.Seat(actor).Score, Bob.Seat(actor).Score);
            // The clock of the seat to move runs on both devices from the same start; the other stands.
            Assert.Equal(Ann.Seat(actor).SecondsRemaining, Bob.Seat(actor).SecondsRemaining, actor == toMove ? 0.5f : 0.01f);
            Assert.Equal(Ann.Seat(actor).tmpScore!.Text, Bob.Seat(actor).tmpScore!.Text);
        }
        Assert.Equal(Ann.Engine.turnManager.RemainingSecondsInTurn, Bob.Engine.turnManager.RemainingSecondsInTurn, 0.5f);
        Assert.True(Ann.Seat(toMove).MyTurn && Bob.Seat(toMove).MyTurn);
    }

    /// <summary>
    /// Steps both games until one frame of each comes within a moment of the other, so the running clock is read on
    /// both at nearly one instant: on a busy machine a single slow frame would otherwise put a second between them.
    /// </summary>
    private void StepTogether()
    {
        for (var round = 0; round < 50; round++)
        {
            var frames = System.Diagnostics.Stopwatch.StartNew();
            Ann.Host.Step();
            Bob.Host.Step();
            if (frames.Elapsed < TimeSpan.FromMilliseconds(100))
                return;
        }
    }

    /// <summary>The result panel of <paramref name="player"/> once the backend has settled the match.</summary>
    public (string Cause, string Reward) ResultOf(OnlinePlayer player)
    {
        Pump(() => player.Host.Find(EndPanel).ActiveInHierarchy, $"{player.Name}'s result panel");
        return (player.LabelText(EndPanel + "/Cause"), player.LabelText(EndPanel + "/Reward"));
    }

    public void Dispose()
    {
        Ann.Dispose();
        Bob.Dispose();
    }
}
