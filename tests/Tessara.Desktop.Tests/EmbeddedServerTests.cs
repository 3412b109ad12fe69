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
