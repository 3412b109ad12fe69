using System.Numerics;
using Tessara.Engine.Platform;

namespace Tessara.Engine.Tests.Platform;

public sealed class PlatformServicesTests
{
    [Fact]
    public void Desktop_services_keep_preferences_and_device_id_in_the_data_folder()
    {
        using var temp = new TempFolder();
        var folder = DataFolder.Open("one", temp.Path);
        string id;
        using (var platform = PlatformServices.ForDesktop(new DesktopPlatformOptions { DataFolder = folder, PackageId = "com.example.test" }))
        {
            id = platform.DeviceInfo.DeviceUniqueId;
            Assert.Equal("com.example.test", platform.AppInfo.PackageId);
            Assert.False(platform.Audio.IsAvailable);
            platform.Storage.SetInt("wins", 7);
            platform.EndFrame(new Vector2(800, 600));
            Assert.True(File.Exists(folder.PathOf(FileKeyValueStorage.DefaultFileName)));
            platform.Storage.SetInt("wins", 8);
        }

        using var again = PlatformServices.ForDesktop(new DesktopPlatformOptions { DataFolder = folder });
        Assert.Equal(8, again.Storage.GetInt("wins"));
        Assert.Equal(id, again.DeviceInfo.DeviceUniqueId);
    }

    [Fact]
    public void A_turn_is_a_resize_across_the_square()
    {
        var orientation = new WindowOrientation(new Vector2(1280, 720));
        var turns = new List<bool>();
        orientation.OrientationChanged += turns.Add;

        orientation.Update(new Vector2(1000, 700));
        orientation.Update(new Vector2(700, 1000));
        orientation.Update(new Vector2(600, 1000));
        orientation.Update(new Vector2(0, 0));
        orientation.Update(new Vector2(1000, 1000));

        Assert.Equal([false, true], turns);
        Assert.True(orientation.IsLandscape);
    }

    [Theory]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.3+4f2a9c0", "1.2.3")]
    [InlineData("2.0.0-beta.1+build.7", "2.0.0-beta.1")]
    [InlineData("+abc", "0.0.0")]
    public void The_version_drops_the_commit_suffix(string informational, string expected) =>
        Assert.Equal(expected, AssemblyAppInfo.StripBuildMetadata(informational));

    [Theory]
    [InlineData("com.tessara.game", true)]
    [InlineData("org.example.Game_2", true)]
    [InlineData("game", false)]
    [InlineData("com..game", false)]
    [InlineData("com.tessara.game/../x", false)]
    [InlineData("com.tessara game", false)]
    [InlineData("com.tessara.game\n", false)]
    [InlineData("", false)]
    public void Package_ids_are_dotted_names(string packageId, bool valid)
    {
        if (valid)
            Assert.Equal(packageId, new AssemblyAppInfo(packageId).PackageId);
        else
            Assert.Throws<ArgumentException>(() => new AssemblyAppInfo(packageId));
    }
}
