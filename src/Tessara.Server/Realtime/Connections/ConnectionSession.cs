using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Tessara.Realtime.Wire;
using Tessara.Server.Realtime.Grains;

namespace Tessara.Server.Realtime.Connections;

/// <summary>
/// One connection to this server: who it is once authenticated, the room it sits in, and its outbox. Rooms and
/// lobbies reach it as an observer; what they send is put back into each room's order (the sequence number of
/// the message before travels with every message) and written to the connection one at a time.
/// </summary>
internal sealed class ConnectionSession : IRealtimeObserver
{
    private static readonly TimeSpan GapPatience = TimeSpan.FromSeconds(2);

    private readonly IHubContext<RealtimeHub> hub;
    private readonly Channel<Outbound> outbox = Channel.CreateUnbounded<Outbound>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<string, RoomStream> streams = new(StringComparer.Ordinal);
    private readonly int maxPending;
    private readonly CancellationTokenSource closed = new();
    private int pending;
    private KnownRoom? roomGrain;

    public ConnectionSession(string connectionId, HubCallerContext context, IHubContext<RealtimeHub> hub, int maxPending)
    {
        ConnectionId = connectionId;
        Context = context;
        this.hub = hub;
        this.maxPending = maxPending;
        _ = Task.Run(PumpAsync);
    }

    public string ConnectionId { get; }

    public HubCallerContext Context { get; }

    /// <summary>This session as rooms and lobbies call it, on any server of the cluster.</summary>
    public IRealtimeObserver Reference { get; set; } = null!;

    public string? AccountId { get; set; }

    public string AppVersion { get; set; } = string.Empty;

    public string NickName { get; set; } = string.Empty;

    public bool IsAuthenticated => AccountId is not null;

    /// <summary>The grain key of the room this connection sits in, or null.</summary>
    public string? RoomKey { get; set; }

    public bool InLobby { get; set; }

    /// <summary>
    /// The grain of the room this connection sits in. Looked up once per room: a lookup reads the grain interface's
    /// attributes and formats its name, which costs more than the call it serves.
    /// </summary>
    public IRoomGrain? CurrentRoom(IGrainFactory grains)
    {
        if (RoomKey is not { } key)
            return null;
        if (roomGrain is not { } known || known.Key != key)
            roomGrain = known = new KnownRoom(key, grains.GetGrain<IRoomGrain>(key));
        return known.Grain;
    }

    public bool IsClosed => closed.IsCancellationRequested;

    public CancellationToken Closed => closed.Token;

    /// <summary>Set when the room has given this connection's seat to a newer connection of the same account.</summary>
    public Action<ConnectionSession, string>? Replaced { get; set; }

    public MemberTicket Ticket() => new(ConnectionId, AccountId!, NickName, Reference);

    public Task OnRoomMessage(string roomKey, long previousSeq, long seq, byte[] message)
    {
        lock (streams)
        {
            if (!streams.TryGetValue(roomKey, out var stream))
                streams[roomKey] = stream = new RoomStream();
            foreach (var ready in stream.Accept(previousSeq, seq, message, DateTime.UtcNow, GapPatience))
                Enqueue(new Outbound(HubNames.OnRoomMessage, ready.Previous, ready.Message));
        }
        return Task.CompletedTask;
    }

    public Task OnLobbyUpdate(byte[] update)
    {
        Enqueue(new Outbound(HubNames.OnLobbyUpdate, update, null));
        return Task.CompletedTask;
    }

    public Task OnReplaced(string roomKey)
    {
        Replaced?.Invoke(this, roomKey);
        return Task.CompletedTask;
    }

    /// <summary>Messages held back for a gap that has lasted too long go out, so the client sees the gap and asks again.</summary>
    public void FlushStaleGaps()
    {
        lock (streams)
        {
            foreach (var stream in streams.Values)
                foreach (var ready in stream.FlushIfStale(DateTime.UtcNow, GapPatience))
                    Enqueue(new Outbound(HubNames.OnRoomMessage, ready.Previous, ready.Message));
        }
    }

    public void ForgetRoom(string roomKey)
    {
        lock (streams)
            streams.Remove(roomKey);
    }

    public void Send(string method, object argument) => Enqueue(new Outbound(method, argument, null));

    public void Close()
    {
        if (closed.IsCancellationRequested)
            return;
        closed.Cancel();
        outbox.Writer.TryComplete();
    }

    private void Enqueue(Outbound message)
    {
        if (closed.IsCancellationRequested)
            return;
        // A client that does not read its messages is dropped rather than holding memory for ever.
        if (Interlocked.Increment(ref pending) > maxPending)
        {
            Context.Abort();
            Close();
            return;
        }
        outbox.Writer.TryWrite(message);
    }

    private async Task PumpAsync()
    {
        var client = hub.Clients.Client(ConnectionId);
        try
        {
            await foreach (var message in outbox.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                Interlocked.Decrement(ref pending);
                if (message.Second is null)
                    await client.SendAsync(message.Method, message.First, closed.Token).ConfigureAwait(false);
                else
                    await client.SendAsync(message.Method, message.First, message.Second, closed.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception)
        {
            // The connection is going away; its close is handled where it is noticed.
            Context.Abort();
        }
    }

    private sealed record KnownRoom(string Key, IRoomGrain Grain);

    private readonly record struct Outbound(string Method, object First, object? Second);
}
