/*
 * Checks when the desktop program starts a game server of its own, where that server keeps its
 * data, and how a second instance takes over when the first one stops. The address and folder
 * tests only compare values, while the restart test runs real servers on a free loopback port and
 * a temporary folder.
 */
using Tessara.Desktop.Backend;
using Tessara.Engine.Platform;

namespace Tessara.Desktop.Tests;

public class EmbeddedServerTests
{
    /// <summary>
    /// Scheme, host and port must all match; a trailing slash makes no difference, but "localhost"
    /// is not treated as 127.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5151", true)]
    [InlineData("http://127.0.0.1:5151/", true)]
    [InlineData("http://127.0.0.1:5152", false)]
    [InlineData("http://localhost:5151", false)]
    [InlineData("https://127.0.0.1:5151", false)]
    [InlineData("http://192.0.2.10:5151", false)]
    public void OnlyTheDefaultLocalAddressGetsAServerOfItsOwn(string address, bool local) =>
        Assert.Equal(local, EmbeddedServer.IsDefaultLocal(new Uri(address)));

    [Fact]
    public async Task NothingStartsWhenNotAllowedOrNotLocal()
    {
        // Each call fails one condition only: the default address without permission, then
        // permission with a loopback address on another port.
        Assert.Null(await EmbeddedServer.StartIfNeededAsync(EmbeddedServer.DefaultAddress, allowed: false, "unused", CancellationToken.None));
        Assert.Null(await EmbeddedServer.StartIfNeededAsync(new Uri("http://127.0.0.1:5999"), allowed: true, "unused", CancellationToken.None));
    }
}

public class ServerDataFolderTests
{
    [Fact]
    public void The_embedded_server_and_the_server_commands_share_one_folder_beside_the_players_folders()
    {
        var instance = DataFolder.DefaultRoot(DataFolder.DefaultInstance);
        var server = Server.ServerDataFolder.Default();

        Assert.Equal(server, EmbeddedServer.DataDirectoryFor(DataFolder.Open(DataFolder.DefaultInstance, Path.GetTempPath()), null));
        Assert.Equal(Path.GetDirectoryName(instance), Path.GetDirectoryName(server));
        Assert.Equal(server, Server.ServerDataFolder.Resolve(null));
        // BaseDirectory can end in a separator; trimming it makes the check also catch the program
        // folder itself, not just paths below it.
        Assert.DoesNotContain(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar), server, StringComparison.Ordinal);
    }
}

public class EmbeddedServerRestartTests
{
    private static Uri FreeAddress()
    {
        // Port 0 lets the system pick an unused port; the listener is stopped so that the server
        // can bind to it.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    [Fact]
    public async Task When_the_instance_holding_the_server_quits_another_starts_it_on_the_same_data()
    {
        using var temp = new TempFolder();
        var address = FreeAddress();
        var data = temp.File("server");
        var interval = TimeSpan.FromMilliseconds(200);
        var first = EmbeddedServer.Begin(address, true, data, null, interval);
        // The first instance must be serving before the second begins, or either could win the
        // address.
        await first.Starting;
        Assert.NotNull(first.Running);

        var restarts = new List<Task>();
        // The callback may run on another thread, so the list is locked here and where it is read.
        var second = EmbeddedServer.Begin(address, true, data, restart => { lock (restarts) restarts.Add(restart); }, interval);
        try
        {
            await second.Starting;
            Assert.Null(second.Running); // the first one serves

            await first.StopAsync();
            var deadline = DateTime.UtcNow.AddSeconds(20);
            // Polls for up to 20 seconds; if no takeover happens, the loop ends and the NotNull
            // assertion fails.
            while (second.Running is null && DateTime.UtcNow < deadline)
                await Task.Delay(50);

            Assert.NotNull(second.Running);
            Assert.Equal(Path.GetFullPath(data), second.Running!.DataDirectory);
            Task restart;
            lock (restarts)
                restart = Assert.Single(restarts);
            Assert.True(restart.IsCompletedSuccessfully);
            using var http = new HttpClient();
            Assert.True((await http.GetAsync(new Uri(address, "/alive"))).IsSuccessStatusCode);
        }
        finally
        {
            // Runs even when an assertion fails, so the server is stopped before the temporary
            // folder is disposed.
            await second.StopAsync();
        }
        Assert.Null(second.Running);
    }
}
