using Tessara.Engine.Platform;

namespace Tessara.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("default", true)]
    [InlineData("two", true)]
    [InlineData("Player_2-b", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../other", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/tmp", false)]
    [InlineData("with space", false)]
    [InlineData("a.b", false)]
    [InlineData("~", false)]
    [InlineData("$HOME", false)]
    [InlineData("zażółć", false)]
    [InlineData("two\n", false)]
    [InlineData("CON", false)]
    [InlineData("nul", false)]
    [InlineData("Com1", false)]
    public void Instance_names_are_short_plain_names(string? name, bool valid)
    {
        Assert.Equal(valid, DataFolder.IsValidInstanceName(name));
        if (!valid)
        {
            using var folder = new TempFolder();
            var e = Assert.Throws<ArgumentException>(() => DataFolder.Open(name!, folder.Path));
            Assert.Contains("instance name", e.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(true, "/xdg/data", "/home/ola", "/xdg/data/tessara/two")]
    [InlineData(true, "relative/data", "/home/ola", "/home/ola/.local/share/tessara/two")]
    [InlineData(true, null, "/home/ola", "/home/ola/.local/share/tessara/two")]
    [InlineData(true, "", "/home/ola", "/home/ola/.local/share/tessara/two")]
    [InlineData(false, "/xdg/data", "/home/ola", "/local/app/Tessara/two")]
    public void The_default_folder_follows_the_platform(bool linux, string? xdgDataHome, string home, string expected)
    {
        if (OperatingSystem.IsWindows())
            return;
        var root = DataFolder.ComputeRoot("two", linux, name => name == "XDG_DATA_HOME" ? xdgDataHome : null, home, "/local/app");
        Assert.Equal(expected, root);
    }

    [Fact]
    public void Opening_creates_the_folder_and_its_subfolders_for_this_user_only()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Path, "nested", "data");

        var folder = DataFolder.Open("two", path);

        Assert.Equal(Path.GetFullPath(path), folder.Root);
        Assert.Equal("two", folder.Instance);
        Assert.True(Directory.Exists(folder.Logs));
        Assert.True(Directory.Exists(folder.Screenshots));
        Assert.Equal(Path.Combine(folder.Root, "preferences.json"), folder.PathOf("preferences.json"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder.Root));
    }
}
