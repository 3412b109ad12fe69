/*
 * Checks how DisplayCheck reads X11 display names and decides whether a window can be opened.
 * Environment lookup, the X server's answer and the operating system are passed in as arguments,
 * so the cases need no real display.
 */
using Tessara.Engine.Raylib;

namespace Tessara.Desktop.Tests;

public sealed class DisplayCheckTests
{
    /// <summary>
    /// The number after the last colon is the display and a ".0" suffix is dropped, so
    /// "localhost:10.0" gives 10. The host is null for an empty prefix, "unix" or a socket path.
    /// </summary>
    [Theory]
    [InlineData(":0", null, 0)]
    [InlineData(":99.0", null, 99)]
    [InlineData("unix:3", null, 3)]
    [InlineData("localhost:10.0", "localhost", 10)]
    [InlineData("/private/tmp/com.apple.launchd.x/org.xquartz:0", null, 0)]
    public void X_display_names_are_read(string value, string? host, int display)
    {
        Assert.True(DisplayCheck.TryParseX11(value, out var target));
        Assert.Equal(host, target.Host);
        Assert.Equal(display, target.Display);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData(":")]
    [InlineData(":x")]
    [InlineData(":-1")]
    public void Broken_display_names_are_refused(string value) => Assert.False(DisplayCheck.TryParseX11(value, out _));

    /// <summary>
    /// A Wayland session suffices even when no X server answers, whereas an unreadable X name fails
    /// although the probe would say yes.
    /// </summary>
    [Theory]
    [InlineData(":0", null, true, true)]
    [InlineData(":0", null, false, false)]
    [InlineData(null, "wayland-0", false, true)]
    [InlineData(null, null, true, false)]
    [InlineData("nonsense", null, true, false)]
    public void A_display_needs_an_answering_x_server_or_a_wayland_session(string? x11, string? wayland, bool answers, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };
        var found = DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k), _ => answers, linux: true, out var reason);
        Assert.Equal(expected, found);
        // The reason is empty exactly when a display was found.
        Assert.Equal(expected, reason.Length == 0);
    }

    [Fact]
    public void Other_systems_always_have_a_display() =>
        Assert.True(DisplayCheck.HasDisplay(_ => null, _ => false, linux: false, out _));
}
