namespace Tessara.Server.Realtime.Grains;

/// <summary>
/// One room: the only writer of its state. Requests carry the wire contracts as MessagePack bytes; the member
/// is named by its actor number and the connection that holds the seat, so a replaced connection writes nothing.
/// </summary>
public interface IRoomGrain : IGrainWithStringKey
{
    Task<OperationResult> Create([Immutable] byte[] request, MemberTicket creator);

    Task<OperationResult> Join(MemberTicket member);

    /// <summary>Back into the seat the account had, as the same actor.</summary>
    Task<OperationResult> Rejoin(MemberTicket member);

    Task Leave(string connectionId, bool becomeInactive);

    /// <summary>The connection is gone without leaving: its player becomes absent as the keep-time allows.</summary>
    Task Dropped(string connectionId);

    Task<OperationResult> SetRoomProperties(string connectionId, [Immutable] byte[] changes);

    Task<OperationResult> SetPlayerProperties(string connectionId, int targetActor, [Immutable] byte[] changes);

    Task<OperationResult> RaiseEvent(string connectionId, byte code, [Immutable] byte[]? data, byte receivers);

    Task<OperationResult> SetFlags(string connectionId, [Immutable] byte[] flags);

    Task<OperationResult> LoadScene(string connectionId, int sceneIndex);

    /// <summary>Sends the whole room to the member again, in its stream.</summary>
    Task RequestState(string connectionId);

    /// <summary>
    /// Nothing but the activation: a stored room whose server died takes itself up again on a living one, so its
    /// keep-times and clocks run on even before any of its players comes back.
    /// </summary>
    Task Wake();
}
