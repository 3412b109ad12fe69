namespace Tessara.Server.Realtime.Grains;

/// <summary>
/// A room as it is stored after each change: everything another server needs to take the room over and go on
/// as if nothing had happened. A room that is gone has no record.
/// </summary>
[GenerateSerializer]
public sealed class RoomRecord
{
    [Id(0)] public int MaxPlayers { get; set; }
    [Id(1)] public int PlayerTtl { get; set; }
    [Id(2)] public int EmptyRoomTtl { get; set; }
    [Id(3)] public bool IsOpen { get; set; }
    [Id(4)] public bool IsVisible { get; set; }
    [Id(5)] public bool PublishUserId { get; set; }
    [Id(6)] public string[] LobbyKeys { get; set; } = [];
    [Id(7)] public StoredProperty[] Properties { get; set; } = [];
    [Id(8)] public int NextActor { get; set; }
    [Id(9)] public int MasterActor { get; set; }
    [Id(10)] public long Seq { get; set; }
    [Id(11)] public int SceneIndex { get; set; }
    [Id(12)] public long? EmptyDeadline { get; set; }
    [Id(13)] public StoredSeat[] Seats { get; set; } = [];
    [Id(14)] public string? RulesName { get; set; }

    /// <summary>What the room's rules keep, in their own encoding.</summary>
    [Id(15)] public byte[]? RulesState { get; set; }
}

/// <summary>One room or player property: its key and its encoded value.</summary>
[GenerateSerializer, Immutable]
public sealed record StoredProperty([property: Id(0)] string Key, [property: Id(1)] byte[] Value);

/// <summary>A seat as stored: its actor, whose it is, the connection that held it when stored, and its properties.</summary>
[GenerateSerializer, Immutable]
public sealed record StoredSeat(
    [property: Id(0)] int Actor,
    [property: Id(1)] string AccountId,
    [property: Id(2)] string NickName,
    [property: Id(3)] string ConnectionId,
    [property: Id(4)] IRealtimeObserver? Observer,
    [property: Id(5)] long? SeatDeadline,
    [property: Id(6)] long? AbsentSince,
    [property: Id(7)] StoredProperty[] Properties,
    [property: Id(8)] long LastSentSeq);
