using System.Net.Http.Json;
using Tessara.Contracts;
using Tessara.Realtime.Client;

namespace Tessara.Game.Tests.Online;

/// <summary>
/// A refereed match started on the real server for a given account, as the room's start leaves it: the account is
/// the master of a refereed room with a new opponent, the times are set and the master has named itself first, so
/// the server holds the match open for both. The backend knows of a match only through such a start.
/// </summary>
internal sealed class RefereedMatchStart : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private RefereedMatchStart(RealtimeClient player, RealtimeClient opponent, string roomName)
    {
        Player = player;
        Opponent = opponent;
        RoomName = roomName;
    }

    public RealtimeClient Player { get; }

    public RealtimeClient Opponent { get; }

    public string RoomName { get; }

    /// <summary>Starts a match for the account with that real-time token; seats and the empty room are kept as given.</summary>
    public static async Task<RefereedMatchStart> BeginAsync(Uri server, string accountId, string token, string version,
        int playerTtl = 300_000, int emptyRoomTtl = 300_000, (string AccountId, string Token)? opponentAccount = null)
    {
        var player = Client(server, version, accountId, token, "Player");
        var opponentId = opponentAccount ?? await NewAccountAsync(server);
        var opponent = Client(server, version, opponentId.AccountId, opponentId.Token, "Opponent");
        Assert.True(player.Connect() && opponent.Connect());
        await UntilAsync(() => player.State == ClientState.ConnectedToMaster && opponent.State == ClientState.ConnectedToMaster, "both connected");
        Assert.True(player.CreateRoom(null, new RoomOptions
        {
            PlayerTtl = playerTtl,
            EmptyRoomTtl = emptyRoomTtl,
            CustomRoomProperties = [new("TimeDurationOnStart", 180f), new("BonusDurationTime", 10f)],
            Rules = RoomRulesNames.OnlineMatch,
        }));
        await UntilAsync(() => player.CurrentRoom is not null, "the room");
        var room = player.CurrentRoom!.Name;
        Assert.True(opponent.JoinRoom(room));
        await UntilAsync(() => player.CurrentRoom?.Players.Count == 2, "the opponent in the room");
        Assert.True(player.SetRoomProperties(("CurrentPlayerTurn", player.CurrentRoom!.LocalActor)));
        await UntilAsync(() => opponent.CurrentRoom?.CustomProperties.ContainsKey("CurrentPlayerTurn") == true, "the start");
        return new RefereedMatchStart(player, opponent, room);
    }

    /// <summary>
    /// The opponent surrenders, as the pause menu writes it, and the player hears it from the room: the referee has
    /// taken the surrender by then and ends the match for the player, so a report that follows finds it ending.
    /// </summary>
    public async Task OpponentSurrendersAsync()
    {
        Assert.True(Opponent.SetRoomProperties(("PlayerSurrender",
            MyNetworkConnection.RaiseEventHelper.ObjectToByteArray(new MyNetworkConnection.SurrenderData(Opponent.CurrentRoom!.LocalActor)))));
        await UntilAsync(() => Player.CurrentRoom?.CustomProperties.ContainsKey("PlayerSurrender") == true, "the surrender in the room");
    }

    public static Task UntilAsync(Func<bool> condition, string what) => UntilAsync(async () => await Task.FromResult(condition()), what);

    public static async Task UntilAsync(Func<Task<bool>> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "Waited in vain for " + what);
            await Task.Delay(20);
        }
    }

    private static RealtimeClient Client(Uri server, string version, string userName, string token, string nickName) =>
        new(new RealtimeSettings
        {
            ServerAddress = server,
            ApplicationId = BackendDefaults.RealtimeApplicationId,
            AppVersion = version,
            NickName = nickName,
            UserName = userName,
            Token = token,
            KeepAliveInterval = TimeSpan.FromMilliseconds(200),
        });

    private static async Task<(string AccountId, string Token)> NewAccountAsync(Uri server)
    {
        using var http = new HttpClient { BaseAddress = server };
        var login = await (await http.PostAsJsonAsync(BackendRoutes.Login,
            new LoginRequest(BackendDefaults.TitleId, "opponent-" + Guid.NewGuid().ToString("N")))).Content.ReadFromJsonAsync<LoginResponse>();
        http.DefaultRequestHeaders.Authorization = new("Bearer", login!.SessionToken);
        var token = await (await http.PostAsJsonAsync(BackendRoutes.RealtimeToken,
            new RealtimeTokenRequest(BackendDefaults.RealtimeApplicationId))).Content.ReadFromJsonAsync<RealtimeTokenResponse>();
        return (login.AccountId, token!.Token);
    }

    public async ValueTask DisposeAsync()
    {
        await Player.DisposeAsync();
        await Opponent.DisposeAsync();
    }
}
