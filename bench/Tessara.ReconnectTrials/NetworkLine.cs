using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tessara.ReconnectTrials;

/// <summary>
/// One player's network: a relay on a loopback port between that player's game and the server, carrying its
/// backend calls and its real-time connection. <see cref="Cut"/> loses the network as a broken line does: every
/// open connection is reset at once, mid-message if need be, and nothing is closed politely; or, silently, every
/// open connection stays open and carries nothing more either way, so each end finds out only by its own time-outs.
/// While the line is down a new connection is reset as soon as it is made.
/// </summary>
public sealed class NetworkLine : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint server;
    private readonly ConcurrentDictionary<Socket, Relay> open = new();
    private readonly CancellationTokenSource stopping = new();
    private volatile bool up = true;

    public NetworkLine(Uri serverAddress)
    {
        ArgumentNullException.ThrowIfNull(serverAddress);
        server = new IPEndPoint(IPAddress.Parse(serverAddress.Host), serverAddress.Port);
        listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>The server's address as the player's game sees it, through this line.</summary>
    public Uri Address { get; }

    public bool IsUp => up;

    /// <summary>How many times the line has been cut.</summary>
    public int Cuts { get; private set; }

    /// <summary>
    /// The network goes and stays down: every connection through the line is reset, or with <paramref name="silently"/>
    /// left open and carrying nothing, as when a network stops answering.
    /// </summary>
    public void Cut(bool silently = false)
    {
        up = false;
        Cuts++;
        foreach (var (game, relay) in open)
        {
            if (silently)
            {
                relay.Silent = true;
                continue;
            }
            Reset(game);
            Reset(relay.ToServer);
            open.TryRemove(game, out _);
        }
    }

    /// <summary>The network is back: new connections go through again.</summary>
    public void Restore() => up = true;

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket game;
            try
            {
                game = await listener.AcceptSocketAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (Exception) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            _ = Task.Run(() => RelayAsync(game));
        }
    }

    private async Task RelayAsync(Socket game)
    {
        if (!up)
        {
            Reset(game);
            return;
        }
        var toServer = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        game.NoDelay = true;
        try
        {
            await toServer.ConnectAsync(server, stopping.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            Reset(game);
            Reset(toServer);
            return;
        }
        // A cut that came while connecting leaves nothing through.
        if (!up)
        {
            Reset(game);
            Reset(toServer);
            return;
        }
        var relay = new Relay(toServer);
        open[game] = relay;
        await Task.WhenAny(PumpAsync(game, toServer, relay), PumpAsync(toServer, game, relay)).ConfigureAwait(false);
        // One side ended (or the line was cut): the other side ends as abruptly.
        open.TryRemove(game, out _);
        Reset(game);
        Reset(toServer);
    }

    private async Task PumpAsync(Socket from, Socket to, Relay relay)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var read = await from.ReceiveAsync(buffer, SocketFlags.None, stopping.Token).ConfigureAwait(false);
                if (read == 0)
                    return;
                // A silent line swallows everything; a line that is down otherwise carries nothing more.
                if (relay.Silent)
                    continue;
                if (!up)
                    return;
                await to.SendAsync(buffer.AsMemory(0, read), SocketFlags.None, stopping.Token).ConfigureAwait(false);
            }
        }
        catch (Exception)
        {
            // A reset or a cut: the relay ends both sides.
        }
    }

    /// <summary>Closes with a reset, as a connection whose network is gone is seen from the far side.</summary>
    private static void Reset(Socket socket)
    {
        try
        {
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        catch (Exception)
        {
            // Already gone.
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        Cut();
        stopping.Dispose();
    }

    /// <summary>One connection through the line: the side towards the server, and whether the line has gone quiet on it.</summary>
    private sealed class Relay(Socket toServer)
    {
        private volatile bool silent;

        public Socket ToServer { get; } = toServer;

        public bool Silent
        {
            get => silent;
            set => silent = value;
        }
    }
}
