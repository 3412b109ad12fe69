using System.Net;
using System.Net.Sockets;

namespace Tessara.Game.Tests.Network;

/// <summary>
/// The one address a cluster's players know, as a load balancer gives it: each new connection goes to the first of
/// the servers that takes it, so that once a server has died its players' next connections reach another.
/// </summary>
internal sealed class LoopbackFront : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IReadOnlyList<Uri> servers;
    private readonly CancellationTokenSource stopping = new();

    public LoopbackFront(IReadOnlyList<Uri> servers)
    {
        this.servers = servers;
        listener.Start();
        Url = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        _ = Task.Run(AcceptAllAsync);
    }

    public Uri Url { get; }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
    }

    private async Task AcceptAllAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => ForwardAsync(client));
        }
    }

    private async Task ForwardAsync(TcpClient client)
    {
        using var incoming = client;
        foreach (var server in servers)
        {
            using var upstream = new TcpClient();
            try
            {
                await upstream.ConnectAsync(server.Host, server.Port, stopping.Token);
            }
            catch (SocketException)
            {
                continue;
            }
            var a = incoming.GetStream();
            var b = upstream.GetStream();
            // Either side closing (or dying) ends both, as a dropped line would.
            await Task.WhenAny(a.CopyToAsync(b, stopping.Token), b.CopyToAsync(a, stopping.Token)).ContinueWith(_ => { }, TaskScheduler.Default);
            return;
        }
    }
}
