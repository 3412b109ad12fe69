/*
 * Opens two SignalR connections that enter the echo hub under one pair number, then sends each
 * move's changes from the side whose turn it is. The hub sends every change back to both sides,
 * and each side's handler reports it to the shared ledger, which skips the writer's own. Handlers
 * and sends run on different threads, so errors is changed only through Interlocked.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Tessara.Realtime.Wire;

namespace Tessara.RealtimeLoad;

/// <summary>Two bare SignalR connections to the echo hub that write the same moves, with the same values, as a room's players.</summary>
internal sealed class EchoPair : ILoadPair
{
    private readonly HubConnection[] sides;
    private int errors;

    private EchoPair(HubConnection[] sides, ChangeLedger ledger)
    {
        this.sides = sides;
        Ledger = ledger;
    }

    public ChangeLedger Ledger { get; }

    public int Errors => Volatile.Read(ref errors);

    public static async Task<EchoPair> OpenAsync(Uri echo, int pair, ChangeLedger ledger)
    {
        var sides = new HubConnection[2];
        // Made before the connections, so that their Closed handlers have an errors field to count
        // in; the array is filled as each side opens.
        var opened = new EchoPair(sides, ledger);
        for (var side = 0; side < sides.Length; side++)
        {
            var connection = new HubConnectionBuilder()
                .WithUrl(new Uri(echo, EchoHub.Path), options =>
                {
                    // Bare: straight onto the WebSocket, with no negotiation first.
                    options.Transports = HttpTransportType.WebSockets;
                    // SignalR allows this only when WebSockets is the sole transport.
                    options.SkipNegotiation = true;
                })
                .AddMessagePackProtocol(protocol => protocol.SerializerOptions = WireFormat.Options)
                .Build();
            // A for loop has one variable for all its rounds: without this copy both handlers
            // would report side 2 once the loop has ended.
            var receiver = side;
            connection.On<PropertyEntry[]>(EchoHub.Relayed, changes =>
            {
                // Taken before decoding, so that the decoding is not part of the latency.
                var at = Stopwatch.GetTimestamp();
                if (changes.Length > 0)
                    ledger.Arrived(receiver, MoveWrites.CounterOf(changes[0].Key, PropertyValue.Decode(changes[0].Value)), at);
            });
            connection.Closed += error =>
            {
                if (error is not null)
                    Interlocked.Increment(ref opened.errors);
                return Task.CompletedTask;
            };
            await connection.StartAsync();
            // Invoked, not just sent, so it returns after the hub has stored the pair; the hub
            // relays nothing for a connection it doesn't know.
            await connection.InvokeAsync(nameof(EchoHub.Pair), pair);
            sides[side] = connection;
        }
        return opened;
    }

    public Task WriteMove(int move) => SendMoveAsync(move);

    /// <summary>The seven changes are written at once and sent one after another, as the real client's send queue does.</summary>
    private async Task SendMoveAsync(int move)
    {
        var connection = sides[MoveWrites.WriterOf(move * MoveWrites.PerMove)];
        var writes = MoveWrites.Of(move, 0);
        var changes = new PropertyEntry[writes.Length][];
        for (var i = 0; i < writes.Length; i++)
        {
            // The whole move is stamped before its first send, so no change can arrive unknown to
            // the ledger, and a later change's latency includes its wait behind the earlier ones.
            Ledger.Written(move * MoveWrites.PerMove + i, Stopwatch.GetTimestamp());
            changes[i] = [.. writes[i].Select(w => PropertyEntry.Of(w.Key, w.Value))];
        }
        try
        {
            foreach (var change in changes)
                await connection.SendAsync(nameof(EchoHub.Relay), change);
        }
        catch (Exception)
        {
            // One failure ends the move and counts once; the changes not sent stay in the ledger
            // as written and so show up as missing.
            Interlocked.Increment(ref errors);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var side in sides)
        {
            if (side is not null)
                await side.DisposeAsync();
        }
    }
}
