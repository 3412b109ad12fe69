using Tessara.Realtime.Wire;

namespace Tessara.Server.Realtime.Grains;

/// <summary>A seat of a room: its actor, whose it is, the connection holding it (none while absent), its properties.</summary>
internal sealed class RoomMember(int actor, string accountId)
{
    private IRealtimeObserver? observer;

    public int Actor { get; } = actor;

    public string AccountId { get; } = accountId;

    public string NickName { get; set; } = string.Empty;

    public string ConnectionId { get; set; } = string.Empty;

    public IRealtimeObserver? Observer
    {
        get => observer;
        set
        {
            observer = value;
            Server = Persistence.ServerLiveness.ServerOf(value);
        }
    }

    /// <summary>The server holding the seat's connection, where its observer says; null while absent.</summary>
    public SiloAddress? Server { get; private set; }

    public bool Inactive => Observer is null;

    /// <summary>Service time at which an absent seat is given up; null keeps it for as long as the room lives.</summary>
    public long? SeatDeadline { get; set; }

    /// <summary>Service time since which the seat is absent; null while its player is in the room.</summary>
    public long? AbsentSince { get; set; }

    public OrderedDictionary<string, byte[]> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>The sequence number of the last message sent to this member's connection.</summary>
    public long LastSentSeq { get; set; } = -1;

    public PlayerInfo ToInfo(bool publishUserId) => new()
    {
        Actor = Actor,
        NickName = NickName,
        UserId = publishUserId ? AccountId : string.Empty,
        Inactive = Inactive,
        Properties = PropertyLimits.ToEntries(Properties),
    };
}
