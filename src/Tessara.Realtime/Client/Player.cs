using Tessara.Realtime.Wire;

namespace Tessara.Realtime.Client;

/// <summary>A member of the room as this client knows it.</summary>
public sealed class Player
{
    internal Player(PlayerInfo info, int localActor)
    {
        ActorNumber = info.Actor;
        NickName = info.NickName;
        UserId = info.UserId;
        IsInactive = info.Inactive;
        IsLocal = info.Actor == localActor;
        foreach (var entry in info.Properties)
            CustomProperties[entry.Key] = PropertyValue.Decode(entry.Value);
    }

    public int ActorNumber { get; }

    public string NickName { get; internal set; }

    /// <summary>The account id, when the room publishes them; else empty.</summary>
    public string UserId { get; }

    public bool IsInactive { get; internal set; }

    public bool IsLocal { get; }

    public bool IsMasterClient { get; internal set; }

    /// <summary>The player's properties in the order they were first written.</summary>
    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);

    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}
