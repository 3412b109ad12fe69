using System.Globalization;
using Tessara.Engine.Logging;
using Tessara.Engine.Platform;

namespace Tessara.Engine.Tests.Platform;

public sealed class DeviceInfoTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_device_id_is_made_once_and_read_back_by_every_later_instance()
    {
        var first = new FileDeviceInfo(folder.Path).DeviceUniqueId;
        var second = new FileDeviceInfo(folder.Path).DeviceUniqueId;
        using var other = new TempFolder();

        Assert.True(Guid.TryParseExact(first, "D", out var guid) && guid != Guid.Empty);
        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(folder.File(FileDeviceInfo.DefaultFileName)).Trim());
        Assert.NotEqual(first, new FileDeviceInfo(other.Path).DeviceUniqueId);
    }

    [Fact]
    public void An_unreadable_id_file_is_set_aside_and_a_new_id_is_kept()
    {
        var path = folder.File(FileDeviceInfo.DefaultFileName);
        File.WriteAllText(path, "not-a-guid");
        using var log = MemoryLogSink.Attach();

        var id = new FileDeviceInfo(folder.Path).DeviceUniqueId;

        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal("not-a-guid", File.ReadAllText(path + ".bad"));
        Assert.Equal(id, new FileDeviceInfo(folder.Path).DeviceUniqueId);
        Assert.True(log.Contains(LogLevel.Warning, "device id"));
    }

    [Theory]
    [InlineData("pl-PL", null, "pl")]
    [InlineData("en-US", "pl_PL.UTF-8", "en")]
    [InlineData("", "pl_PL.UTF-8", "pl")]
    [InlineData("", "de-DE", "de")]
    [InlineData("", "fr", "fr")]
    [InlineData("", "C.UTF-8", "en")]
    [InlineData("", "POSIX", "en")]
    [InlineData("", "", "en")]
    [InlineData("", null, "en")]
    [InlineData("", "../../x", "en")]
    public void The_system_language_is_a_two_letter_code(string culture, string? locale, string expected)
    {
        var info = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, SystemLanguageDetector.FromCulture(info, locale));
    }
}
