namespace Tessara;

/// <summary>
/// The flag that is set while a reconnected client replays the last move: stones are then removed without
/// points, since the scores come from the room.
/// </summary>
public interface IRejoinFlag
{
    bool Rejoin { get; set; }
}

/// <summary>A rejoin flag of its own, for hosts that keep no process-wide one.</summary>
public sealed class RejoinFlag : IRejoinFlag
{
    public bool Rejoin { get; set; }
}
