/*
 * Checks that asking for the store page opens one address for a non-empty text and none for an
 * empty or null one, with a recording opener in place of a browser.
 */
using Tessara.Engine.Platform;
using Tessara.Game.Profile;

namespace Tessara.Game.Tests.Profile;

public sealed class StorageDataManagerTests : IDisposable
{
    private readonly RecordingUrlOpener urls = new();

    private readonly RunningGame game;

    public StorageDataManagerTests() => game = TestGame.Start(PlatformServices.ForTests(urlOpener: urls));

    public void Dispose() => game.Dispose();

    [Fact]
    public void StorePageOpensOnlyWhenTheAppAddressIsGiven()
    {
        StorageDataManager.OpenStoreOnApp("");
        StorageDataManager.OpenStoreOnApp(null);
        Assert.Empty(urls.Opened);

        // The text is no address, yet a page opens: the link carries the platform's package id.
        StorageDataManager.OpenStoreOnApp("anything");
        var opened = Assert.Single(urls.Opened);
        Assert.Contains(GameServices.Platform.AppInfo.PackageId, opened.ToString(), StringComparison.Ordinal);
    }
}
