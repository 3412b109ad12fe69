using System.Buffers;
using System.Reflection;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Tessara.Contracts;
using Tessara.Fuzz.Support;
using Tessara.Realtime.Wire;
using Tessara.Server.Realtime.Connections;
using Tessara.Server.Security;

namespace Tessara.Fuzz.Targets;

/// <summary>
/// What one connection sends the real-time hub: an input is the bytes of the connection's frames, decoded by the
/// server's own protocol set-up and dispatched in order to the real hub of a real server, whose rooms are real room
/// grains (no socket in between: the frames are read and the methods called as the framework would). A frame the
/// protocol cannot read ends the connection (the framework closes it on whatever the protocol throws, short of running
/// out of memory), and a call that fits no method is a binding failure (answered with an error, nothing runs); the hub
/// answers calls with its replies and refusals. A hub method that throws, or an error its own code logs, is a fault.
/// In an "Authenticate" call the user name "$ACCOUNT" and the token "$TOKEN" stand for a real account and its real
/// token; a second connection of another account joins every room the first one creates, so matches can start.
/// </summary>
public sealed class HubMessageTarget : IFuzzTarget
{
    public const string Name = "hub";

    public const string AccountPlaceholder = "$ACCOUNT";
    public const string TokenPlaceholder = "$TOKEN";
    public const string AppVersion = "fuzz-1";

    /// <summary>Now and then the clock jumps a day ahead, past every keep-time, so rooms of earlier inputs are let go.</summary>
    private const int InputsPerClockJump = 256;

    private static readonly HubMethods<RealtimeHub> Methods = new();

    private readonly MessagePackHubProtocol protocol = NewProtocol();
    private readonly SteppingClock clock = new();
    private readonly SemaphoreSlim start = new(1, 1);
    private FuzzServer? server;
    private string[] accounts = [];
    private long inputs;

    /// <summary>The protocol as the server sets it up: MessagePack with the wire's untrusted-data options.</summary>
    public static MessagePackHubProtocol NewProtocol() =>
        new(Microsoft.Extensions.Options.Options.Create(new MessagePackHubProtocolOptions { SerializerOptions = WireFormat.Options }));

    public async Task RunAsync(byte[] input, CancellationToken cancellation)
    {
        await StartAsync(cancellation);
        if (Interlocked.Increment(ref inputs) % InputsPerClockJump == 0)
            clock.Advance(TimeSpan.FromHours(25));
        var id = Interlocked.Read(ref inputs);
        await using var player = new Connection(this, $"fuzz-{id}-a", accounts[0]);
        await using var opponent = new Connection(this, $"fuzz-{id}-b", accounts[1]);
        await player.OpenAsync();
        await opponent.OpenAsync();
        await opponent.CallAsync(HubNames.Authenticate, [opponent.Request()]);

        var frames = new ReadOnlySequence<byte>(input);
        while (!cancellation.IsCancellationRequested)
        {
            HubMessage? message;
            try
            {
                if (!protocol.TryParseMessage(ref frames, Methods, out message))
                    break;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The framework reads frames with this protocol and closes the connection on anything it throws.
                break;
            }
            if (message is CloseMessage)
                break;
            if (message is not InvocationMessage invocation || Methods.Find(invocation.Target) is not { } method)
                continue;
            var arguments = invocation.Arguments.ToArray();
            if (method.Name == HubNames.Authenticate && arguments is [ConnectRequest request])
                arguments = [player.WithPlaceholders(request)];
            var reply = await player.CallAsync(method, arguments);
            // The other seat comes into every room the player creates.
            if (method.Name == HubNames.CreateRoom && reply is JoinReply { Code: ResultCode.Ok } created)
                await opponent.CallAsync(HubNames.JoinRoom, [created.RoomName]);
        }
        await player.CloseAsync();
        await opponent.CloseAsync();
        var errors = server!.Errors.Drain();
        if (errors.Length > 0)
            throw new EscapedFault($"The server logged errors:{Environment.NewLine}{errors}");
    }

    private async Task StartAsync(CancellationToken cancellation)
    {
        if (server is not null)
            return;
        await start.WaitAsync(cancellation);
        try
        {
            if (server is not null)
                return;
            var started = await FuzzServer.StartAsync(clock);
            accounts =
            [
                (await started.LoginAsync("fuzz-hub-player", cancellation)).AccountId,
                (await started.LoginAsync("fuzz-hub-opponent", cancellation)).AccountId,
            ];
            server = started;
        }
        finally
        {
            start.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
            await server.DisposeAsync();
        start.Dispose();
    }

    /// <summary>One connection of the hub: its context, and a hub made for each call, as the framework makes them.</summary>
    private sealed class Connection(HubMessageTarget target, string connectionId, string account) : IAsyncDisposable
    {
        private readonly FuzzCallerContext context = new(connectionId);

        private IServiceProvider Services => target.server!.Server.Services;

        public ConnectRequest Request() => new()
        {
            UserName = account,
            Token = Services.GetRequiredService<TokenService>().IssueRealtimeToken(account),
            ApplicationId = target.server!.Options.Realtime.ApplicationId,
            AppVersion = AppVersion,
            NickName = "Fuzz",
        };

        public ConnectRequest WithPlaceholders(ConnectRequest? request)
        {
            if (request is null)
                return null!;
            return new ConnectRequest
            {
                UserName = request.UserName == AccountPlaceholder ? account : request.UserName,
                Token = request.Token == TokenPlaceholder ? Request().Token : request.Token,
                ApplicationId = request.ApplicationId,
                AppVersion = request.AppVersion,
                NickName = request.NickName,
            };
        }

        public Task OpenAsync() => WithHubAsync(hub => hub.OnConnectedAsync());

        public Task CloseAsync() => WithHubAsync(hub => hub.OnDisconnectedAsync(null));

        public Task<object?> CallAsync(string method, object?[] arguments) => CallAsync(Methods.Find(method)!, arguments);

        public async Task<object?> CallAsync(MethodInfo method, object?[] arguments)
        {
            object? result = null;
            await WithHubAsync(async hub =>
            {
                object? returned;
                try
                {
                    returned = method.Invoke(hub, arguments);
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    throw new EscapedFault($"{method.Name} threw {e.InnerException}");
                }
                if (returned is Task task)
                {
                    try
                    {
                        await task;
                    }
                    catch (Exception e)
                    {
                        throw new EscapedFault($"{method.Name} threw {e}");
                    }
                    result = task.GetType().IsGenericType ? task.GetType().GetProperty("Result")!.GetValue(task) : null;
                }
                else
                {
                    result = returned;
                }
            });
            return result;
        }

        private async Task WithHubAsync(Func<RealtimeHub, Task> call)
        {
            using var scope = Services.CreateScope();
            using var hub = ActivatorUtilities.CreateInstance<RealtimeHub>(scope.ServiceProvider);
            hub.Context = context;
            await call(hub);
        }

        public ValueTask DisposeAsync()
        {
            context.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>Connections as the client library writes them: each call a frame of the server's protocol.</summary>
    public static IEnumerable<SeedInput> Seeds()
    {
        var authenticate = Call(HubNames.Authenticate, new ConnectRequest
        {
            UserName = AccountPlaceholder,
            Token = TokenPlaceholder,
            ApplicationId = BackendDefaults.RealtimeApplicationId,
            AppVersion = AppVersion,
            NickName = "Łucja",
        });
        yield return Seed("authenticate", authenticate, Call(HubNames.Ping, 1_700_000_000_000L));
        yield return Seed("not-authenticated", Call(HubNames.JoinLobby), Call(HubNames.CreateRoom, new CreateRoomRequest()));
        yield return Seed("lobby", authenticate, Call(HubNames.JoinLobby), Call(HubNames.JoinRandomRoom, (object)new[] { PropertyEntry.Of("mode", 1) }),
            Call(HubNames.JoinRoom, "no-such-room"), Call(HubNames.RejoinRoom, "no-such-room"), Call(HubNames.LeaveLobby));
        yield return Seed("room", authenticate, Call(HubNames.JoinLobby),
            Call(HubNames.CreateRoom, new CreateRoomRequest
            {
                MaxPlayers = 2,
                PlayerTtl = 240_000,
                EmptyRoomTtl = 1_000,
                LobbyKeys = ["mode"],
                Properties = [PropertyEntry.Of("mode", 1), PropertyEntry.Of("TimeDurationOnStart", 60f)],
            }),
            Call(HubNames.SetRoomProperties, (object)new[] { PropertyEntry.Of("mode", 2), PropertyEntry.Of("names", new object?[] { "a", 1, true, null }) }),
            Call(HubNames.SetPlayerProperties, 1, new[] { PropertyEntry.Of("ready", true), PropertyEntry.Of("colour", new[] { 1, 2 }) }),
            Call(HubNames.RaiseEvent, (byte)7, PropertyValue.Encode(new byte[] { 1, 2, 3 }), (byte)ReceiverGroup.Others),
            Call(HubNames.SetRoomFlags, new RoomFlagsChange { IsOpen = false, PlayerTtl = 1_000 }),
            Call(HubNames.LoadScene, 1),
            Call(HubNames.RequestRoomState),
            Call(HubNames.LeaveRoom, false));
        yield return Seed("refereed-match", authenticate,
            Call(HubNames.CreateRoom, new CreateRoomRequest
            {
                MaxPlayers = 2,
                PlayerTtl = 240_000,
                Rules = RoomRulesNames.OnlineMatch,
                Properties = [PropertyEntry.Of("TimeDurationOnStart", 60f), PropertyEntry.Of("BonusDurationTime", 5f)],
            }),
            Call(HubNames.SetRoomProperties, (object)new[] { PropertyEntry.Of("CurrentPlayerTurn", 1) }),
            Call(HubNames.SetRoomProperties, (object)new[] { PropertyEntry.Of("LastMove", new[] { 6, 6 }) }),
            Call(HubNames.SetRoomProperties, (object)new[] { PropertyEntry.Of("PlayerSurrender", new byte[] { 0, 1, 0, 0, 0 }) }),
            Call(HubNames.LeaveRoom, true));
    }

    /// <summary>Calls the client awaits carry an invocation id; those it only sends carry none.</summary>
    private static HubMessage Call(string method, params object?[] arguments) =>
        method is HubNames.Authenticate or HubNames.Ping or HubNames.CreateRoom or HubNames.JoinRoom or HubNames.RejoinRoom
            or HubNames.JoinRandomRoom or HubNames.LeaveLobby or HubNames.LeaveRoom
            ? new InvocationMessage("1", method, arguments)
            : new InvocationMessage(method, arguments);

    private static SeedInput Seed(string name, params HubMessage[] messages)
    {
        var protocol = NewProtocol();
        var buffer = new ArrayBufferWriter<byte>();
        foreach (var message in messages)
            protocol.WriteMessage(message, buffer);
        return new(name, buffer.WrittenSpan.ToArray());
    }
}
