using Microsoft.AspNetCore.SignalR;
using Tessara.Realtime.Wire;

namespace Tessara.RealtimeLoad;

/// <summary>
/// The yardstick: a bare hub that sends each change straight to both connections of its pair, with no rooms,
/// grains or ordering of its own, over the same protocol as the real-time service.
/// </summary>
internal sealed class EchoHub(EchoPairs pairs) : Hub
{
    public const string Path = "/echo";
    public const string Relayed = "Relayed";

    public void Pair(int pair) => pairs.Enter(pair, Context.ConnectionId);

    // One send per member: a send to a list of connections looks at every connection of the server.
    public Task Relay(PropertyEntry[] changes) =>
        pairs.MembersOf(Context.ConnectionId) is { } members
            ? Task.WhenAll(members.Select(member => Clients.Client(member).SendAsync(Relayed, changes)))
            : Task.CompletedTask;

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        pairs.Leave(Context.ConnectionId);
        return Task.CompletedTask;
    }
}
