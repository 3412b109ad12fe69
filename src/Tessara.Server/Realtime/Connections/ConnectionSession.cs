using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Tessara.Realtime.Wire;
using Tessara.Server.Realtime.Grains;

namespace Tessara.Server.Realtime.Connections;

/// <summary>
/// One connection to this server: who it is once authenticated, the room it sits in, its outbox and its call budget.
/// Rooms and lobbies reach it as an observer; what they send is put back into each room's order (the sequence number
/// of the message before travels with every message) and written to the connection one at a time. Rooms never wait
/// for it: a connection that stops reading is dropped once its outbox holds too many messages or bytes, or once a
/// write has waited too long, so a stuck client costs a bounded amount of memory and never slows its room.
/// </summary>
internal sealed class ConnectionSession : IRealtimeObserver
{
    private static readonly TimeSpan GapPatience = TimeSpan.FromSeconds(2);

    /// <summary>What a message other than a room's or lobby's bytes is counted as: a notice of a few fields.</summary>
    private const int NoticeBytes = 64;

    private readonly IHubContext<RealtimeHub> hub;
    private readonly Channel<Outbound> outbox = Channel.CreateUnbounded<Outbound>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<string, RoomStream> streams = new(StringComparer.Ordinal);
    private readonly RealtimeLimitOptions limits;
    private readonly ILogger log;
    private readonly CancellationTokenSource closed = new();
    private int pending;
    private long pendingBytes;
    private long writeStartedAt;
    private int dropping;
    private KnownRoom? roomGrain;

    public ConnectionSession(string connectionId, HubCallerContext context, IHubContext<RealtimeHub> hub,
        RealtimeLimitOptions limits, ILogger log)
    {
        ConnectionId = connectionId;
        Context = context;
        this.hub = hub;
        this.limits = limits;
        this.log = log;
        Budget = new CallBudget(limits);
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

    /// <summary>The calls this connection may still make.</summary>
    public CallBudget Budget { get; }

    /// <summary>Messages waiting for this connection, the one being written included.</summary>
    public int PendingMessages => Volatile.Read(ref pending);

    /// <summary>Bytes of those messages.</summary>
    public long PendingBytes => Interlocked.Read(ref pendingBytes);

    /// <summary>
    /// Set to what leaves the rooms of a connection dropped for not reading: its transport may take a while to close
    /// behind a full socket, and its room should not wait for that.
    /// </summary>
    public Action<ConnectionSession>? FellBehind { get; set; }

    /// <summary>True the first time only: the caller closes the connection, and later callers leave it to that one.</summary>
    public bool TryStartDropping() => Interlocked.Exchange(ref dropping, 1) == 0;

    public MemberTicket Ticket() => new(ConnectionId, AccountId!, NickName, Reference);

    public Task OnRoomMessage(string roomKey, long previousSeq, long seq, byte[] message)
    {
        lock (streams)
        {
            if (!streams.TryGetValue(roomKey, out var stream))
                streams[roomKey] = stream = new RoomStream();
            foreach (var ready in stream.Accept(previousSeq, seq, message, DateTime.UtcNow, GapPatience))
                Enqueue(new Outbound(HubNames.OnRoomMessage, ready.Previous, ready.Message, ready.Message.Length));
        }
        return Task.CompletedTask;
    }

    public Task OnLobbyUpdate(byte[] update)
    {
        Enqueue(new Outbound(HubNames.OnLobbyUpdate, update, null, update.Length));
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
                    Enqueue(new Outbound(HubNames.OnRoomMessage, ready.Previous, ready.Message, ready.Message.Length));
        }
    }

    public void ForgetRoom(string roomKey)
    {
        lock (streams)
            streams.Remove(roomKey);
    }

    public void Send(string method, object argument) => Enqueue(new Outbound(method, argument, null, NoticeBytes));

    /// <summary>Completes once nothing waits for this connection any more, or after <paramref name="patience"/>.</summary>
    public async Task SentAsync(TimeSpan patience)
    {
        var started = Stopwatch.GetTimestamp();
        while (PendingMessages > 0 && !IsClosed && Stopwatch.GetElapsedTime(started) < patience)
            await Task.Delay(20).ConfigureAwait(false);
    }

    public void Close()
    {
        if (closed.IsCancellationRequested)
            return;
        closed.Cancel();
        outbox.Writer.TryComplete();
        Budget.Dispose();
    }

    private void Enqueue(Outbound message)
    {
        if (closed.IsCancellationRequested)
            return;
        var count = Interlocked.Increment(ref pending);
        var bytes = Interlocked.Add(ref pendingBytes, message.Bytes);
        // The first message always goes, however large: a connection is judged by what piles up behind it.
        var behind = count > limits.MaxPendingMessages || (count > 1 && bytes > limits.MaxPendingBytes);
        var startedAt = Interlocked.Read(ref writeStartedAt);
        var stalled = startedAt != 0 && Stopwatch.GetElapsedTime(startedAt) > limits.StalledWriteTimeout;
        if (behind || stalled)
        {
            // The message is not kept: only what is still held is counted.
            Interlocked.Decrement(ref pending);
            Interlocked.Add(ref pendingBytes, -message.Bytes);
            Drop(count, bytes, stalled);
            return;
        }
        outbox.Writer.TryWrite(message);
    }

    /// <summary>A client that does not read its messages is dropped rather than holding memory for ever.</summary>
    private void Drop(int count, long bytes, bool stalled)
    {
        if (TryStartDropping())
        {
            log.LogInformation("Real-time connection {Connection} dropped: it stopped reading ({Messages} messages, {Bytes} bytes waiting{Stalled})",
                ConnectionId, count, bytes, stalled ? ", a write stalled" : "");
            FellBehind?.Invoke(this);
        }
        Context.Abort();
        Close();
    }

    private async Task PumpAsync()
    {
        var client = hub.Clients.Client(ConnectionId);
        try
        {
            await foreach (var message in outbox.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                Interlocked.Exchange(ref writeStartedAt, Stopwatch.GetTimestamp());
                // The write returns once the transport has taken the message; against a full socket it waits, and the
                // message stays counted until then.
                if (message.Second is null)
                    await client.SendAsync(message.Method, message.First, closed.Token).ConfigureAwait(false);
                else
                    await client.SendAsync(message.Method, message.First, message.Second, closed.Token).ConfigureAwait(false);
                Interlocked.Exchange(ref writeStartedAt, 0);
                Interlocked.Add(ref pendingBytes, -message.Bytes);
                Interlocked.Decrement(ref pending);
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

    private readonly record struct Outbound(string Method, object First, object? Second, int Bytes);
}
