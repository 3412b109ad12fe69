/*
 * Connects a SignalR client whose reading can be halted from outside, to put a server in front of
 * a receiver that no longer drains its socket. JoinAsync builds the hub connection on a socket
 * with a small receive buffer, wraps the WebSocket in one that asks a gate before each read, then
 * authenticates and joins the room. The client and its WebSocket share that gate: StopReading
 * closes it, and DisposeAsync opens it again before shutting the connection down. Sending does not
 * pass the gate, so calls still go out while replies are left unread.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Tessara.Realtime.Wire;
using Tessara.Server.Tests.Support;

namespace Tessara.Server.Tests.Realtime;

/// <summary>
/// A real SignalR client of the hub, without the library's manners: it authenticates and joins a room, then can call
/// the hub as fast as it likes, or stop reading its socket. What the server sends a client that stopped reading piles
/// up in the socket's buffers (the receiving one kept small, as a slow phone's would be) until the server's writes
/// to it wait.
/// </summary>
internal sealed class RawClient : IAsyncDisposable
{
    private const int ReceiveBufferBytes = 4096;
    private readonly HubConnection hub;
    private readonly PausableWebSocket.Gate gate;

    private RawClient(HubConnection hub, PausableWebSocket.Gate gate, string accountId)
    {
        this.hub = hub;
        this.gate = gate;
        AccountId = accountId;
    }

    public string AccountId { get; }

    public static async Task<RawClient> JoinAsync(TestServer server, string roomName, string version = "1.0")
    {
        var account = await server.LoginAsync();
        var token = await RealtimeProbe.TokenAsync(account);
        // Made before the connection, because the factory below captures it and runs only when the
        // hub starts.
        var gate = new PausableWebSocket.Gate();
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server.Server.Url, HubNames.Path), options =>
            {
                // SkipNegotiation is allowed only with WebSockets as the sole transport, and the
                // factory serves that transport alone; both settings are needed for the connection
                // to go through OpenAsync.
                options.Transports = HttpTransportType.WebSockets;
                options.SkipNegotiation = true;
                options.WebSocketFactory = (context, cancellation) => OpenAsync(context.Uri, gate, cancellation);
            })
            .AddMessagePackProtocol(p => p.SerializerOptions = WireFormat.Options)
            .Build();
        var client = new RawClient(hub, gate, account.AccountId);
        await hub.StartAsync();
        // Authentication comes before joining, and both replies are asserted, so a caller gets a
        // client that is already in the room or a failed test.
        var reply = await hub.InvokeAsync<ConnectReply>(HubNames.Authenticate, new ConnectRequest
        {
            UserName = account.AccountId,
            Token = token,
            ApplicationId = "tessara-realtime",
            AppVersion = version,
            NickName = "Raw",
        });
        Assert.Equal(DisconnectCause.None, reply.Cause);
        Assert.Equal(ResultCode.Ok, (await hub.InvokeAsync<JoinReply>(HubNames.JoinRoom, roomName)).Code);
        return client;
    }

    /// <summary>
    /// Automatic reconnect is not configured, so a dropped connection stays down. While the gate is
    /// closed, a close message from the server is not read and so does not change this by itself.
    /// </summary>
    public bool IsConnected => hub.State == HubConnectionState.Connected;

    /// <summary>The keep-alive call, answered with the service's clock.</summary>
    public Task<long> PingAsync() => hub.InvokeAsync<long>(HubNames.Ping, 0L);

    /// <summary>From now on nothing is read from the socket.</summary>
    public void StopReading() => gate.Close();

    public async ValueTask DisposeAsync()
    {
        // Lets a read held at the gate go on first, so that shutting the hub down need not wait
        // behind it.
        gate.Open();
        await hub.DisposeAsync();
    }

    /// <summary>
    /// ClientWebSocket does not expose its socket, so the buffer size is set through a handler with
    /// its own connect callback. The handshake runs before the wrapper exists and is not held by
    /// the gate.
    /// </summary>
    private static async ValueTask<WebSocket> OpenAsync(Uri uri, PausableWebSocket.Gate gate, CancellationToken cancellation)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                // Set before connecting, so the window the client offers stays this small.
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = ReceiveBufferBytes, NoDelay = true };
                // On success the stream owns the socket and closes it; on failure nothing else
                // does, so it is disposed here.
                try
                {
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var webSocket = new ClientWebSocket();
        await webSocket.ConnectAsync(uri, new HttpMessageInvoker(handler), cancellation);
        return new PausableWebSocket(webSocket, gate);
    }
}

/// <summary>A client WebSocket whose reads wait while its gate is closed.</summary>
internal sealed class PausableWebSocket(WebSocket inner, PausableWebSocket.Gate gate) : WebSocket
{
    public override WebSocketCloseStatus? CloseStatus => inner.CloseStatus;

    public override string? CloseStatusDescription => inner.CloseStatusDescription;

    public override WebSocketState State => inner.State;

    public override string? SubProtocol => inner.SubProtocol;

    public override void Abort() => inner.Abort();

    public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
        inner.CloseAsync(closeStatus, statusDescription, cancellationToken);

    public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
        inner.CloseOutputAsync(closeStatus, statusDescription, cancellationToken);

    /// <summary>
    /// Does not free a read held at the gate; only opening the gate or cancelling the read does.
    /// </summary>
    public override void Dispose() => inner.Dispose();

    /// <summary>
    /// The gate is asked before the read starts, so a read already waiting in the inner socket when
    /// the gate closes can still deliver once. Both overloads ask it, so reading halts whichever
    /// one the caller uses.
    /// </summary>
    public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
    {
        await gate.PassAsync(cancellationToken);
        return await inner.ReceiveAsync(buffer, cancellationToken);
    }

    public override async ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancellationToken)
    {
        await gate.PassAsync(cancellationToken);
        return await inner.ReceiveAsync(buffer, cancellationToken);
    }

    public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
        inner.SendAsync(buffer, messageType, endOfMessage, cancellationToken);

    public override ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
        inner.SendAsync(buffer, messageType, endOfMessage, cancellationToken);

    /// <summary>
    /// Forwarded in its own right because the base version passes on only the end-of-message flag
    /// and would drop the others.
    /// </summary>
    public override ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType, WebSocketMessageFlags messageFlags, CancellationToken cancellationToken) =>
        inner.SendAsync(buffer, messageType, messageFlags, cancellationToken);

    /// <summary>Open lets reads through; closed holds them until it opens again.</summary>
    public sealed class Gate
    {
        /// <summary>
        /// A completed source means open, a pending one closed. Volatile, since Close replaces it
        /// while reads on other threads pick it up.
        /// </summary>
        private volatile TaskCompletionSource open = Opened();

        public void Close()
        {
            // Closing twice keeps the pending source: a second one would strand the reads waiting
            // on the first, as Open completes only the current one. Asynchronous continuations
            // keep released reads from running inside the call to Open.
            if (open.Task.IsCompleted)
                open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        /// <summary>
        /// TrySetResult makes opening an open gate harmless, where SetResult would throw.
        /// </summary>
        public void Open() => open.TrySetResult();

        public Task PassAsync(CancellationToken cancellation) => open.Task.WaitAsync(cancellation);

        private static TaskCompletionSource Opened()
        {
            var source = new TaskCompletionSource();
            source.SetResult();
            return source;
        }
    }
}
