using Tessara.Engine;
using Tessara.Desktop.Backend;

namespace Tessara.Desktop.Tests;

public class EmbeddedServerTests
{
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
        Assert.DoesNotContain(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar), server, StringComparison.Ordinal);
    }
}
