using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tessara.ReconnectTrials;

/// <summary>
/// One player's network: a relay on a loopback port between that player's game and the server, carrying its
/// backend calls and its real-time connection. <see cref="Cut"/> loses the network as a broken line does: every
/// open connection is reset at once, mid-message if need be, and nothing is closed politely; while the line is
/// down a new connection is reset as soon as it is made.
/// </summary>
public sealed class NetworkLine : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint server;
    private readonly ConcurrentDictionary<Socket, Socket> open = new();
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

    /// <summary>The network goes: every connection through the line is reset, and the line stays down.</summary>
    public void Cut()
    {
        up = false;
        Cuts++;
        foreach (var (game, toServer) in open)
        {
            Reset(game);
            Reset(toServer);
        }
        open.Clear();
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
        open[game] = toServer;
        await Task.WhenAny(PumpAsync(game, toServer), PumpAsync(toServer, game)).ConfigureAwait(false);
        // One side ended (or the line was cut): the other side ends as abruptly.
        open.TryRemove(game, out _);
        Reset(game);
        Reset(toServer);
    }

    private async Task PumpAsync(Socket from, Socket to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var read = await from.ReceiveAsync(buffer, SocketFlags.None, stopping.Token).ConfigureAwait(false);
                if (read == 0 || !up)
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
}
