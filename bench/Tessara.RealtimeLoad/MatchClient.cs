using Tessara.Realtime.Client;
using Tessara.Realtime.Wire;

namespace Tessara.RealtimeLoad;

/// <summary>
/// One player of the play mode, connected for the whole run. It goes from room to room; the seat of its current
/// match hears the room's callbacks. It also takes the scene loads, player changes and departures that the seat
/// follows, as the game does.
/// </summary>
internal sealed class MatchClient(Uri server, string accountId, string token, string version, string nickName)
    : SerialPlayer(server, accountId, token, version, nickName), IRealtimeCallbacks
{
    private TaskCompletionSource left = Signal();

    public string AccountId { get; } = accountId;

    public string NickName { get; } = nickName;

    /// <summary>The seat of the match in this client's room, set before the room is entered.</summary>
    public MatchSeat? Seat { get; set; }

    /// <summary>The first few reasons of the writes the service refused.</summary>
    public List<string> RefusalReasons { get; } = [];

    /// <summary>Creates a room for two as the lobby does (refereed unless told not), the match's times among its properties; its name.</summary>
    public Task<string> CreateRoomAsync(MatchTimes times, bool refereed) => CreateRoomAsync(new RoomOptions
    {
        MaxPlayers = 2,
        IsVisible = false,
        Rules = refereed ? Tessara.Contracts.RoomRulesNames.OnlineMatch : null,
        CustomRoomProperties =
        [
            KeyValuePair.Create<string, object?>("TimeDurationOnStart", times.TurnSeconds),
            KeyValuePair.Create<string, object?>("BonusDurationTime", times.BonusSeconds),
        ],
    });

    /// <summary>Leaves the room for good, as a player leaves a finished match; done when back at the master server.</summary>
    public async Task LeaveRoomAsync()
    {
        var leaving = await Post(() =>
        {
            left = Signal();
            return Client.LeaveRoom(becomeInactive: false) ? left.Task : Task.CompletedTask;
        });
        await leaving;
        Seat = null;
    }

    protected override void RoomChanged(IReadOnlyDictionary<string, object?> changed, long arrivedAt) =>
        Seat?.OnRoomPropertiesUpdate(changed, arrivedAt);

    protected override void WriteRefused(string operation, int code, string message)
    {
        if (RefusalReasons.Count < 5)
            RefusalReasons.Add($"{operation} {code} {message} (seat {Seat?.Side}, ply {Seat?.Position.Ply})");
        Seat?.OnRefused(message);
    }

    protected override void ConnectionLost(DisconnectCause cause)
    {
        left.TrySetResult();
        Seat?.OnRefused("the connection was lost: " + cause);
    }

    // The callbacks below are this player's own; the rest stay with the shared player.
    void IRealtimeCallbacks.OnLeftRoom() => left.TrySetResult();

    void IRealtimeCallbacks.OnLoadScene(int sceneIndex) => Seat?.OnLoadScene(sceneIndex);

    void IRealtimeCallbacks.OnPlayerPropertiesUpdate(Tessara.Realtime.Client.Player player, IReadOnlyDictionary<string, object?> changed) =>
        Seat?.OnPlayerPropertiesUpdate();
}
