/*
 * Runs the desktop program as a child process with chosen arguments and environment overrides,
 * then compares its exit code and error output. Two outcomes are kept apart: no usable display
 * ends in 2 with exactly the no-display message, and a refused setting ends in 64 with a message
 * that quotes the setting. The settings tests also set DISPLAY to null and still expect 64, so
 * settings have to be checked before the display.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Tessara.Desktop.Tests;

/// <summary>What the program says and returns when it cannot start; these run without a display.</summary>
public sealed class StartFailureTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Without_a_display_it_says_so_and_exits_with_2()
    {
        using var temp = new TempFolder();
        var result = await DesktopProcess.RunAsync(["--gallery", "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, result.ExitCode);
        Assert.Equal(DesktopApp.NoDisplayMessage, result.Errors.Trim());
    }

    [Fact]
    public async Task An_x_display_that_does_not_answer_counts_as_no_display()
    {
        // Picks the first display number from 5000 to 5099 that has no socket file; with X5000
        // present it takes 5001. First throws if all hundred are in use.
        var unused = Enumerable.Range(5000, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        using var temp = new TempFolder();
        var result = await DesktopProcess.RunAsync(["--data-dir", temp.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = $":{unused}", ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, result.ExitCode);
        Assert.Equal(DesktopApp.NoDisplayMessage, result.Errors.Trim());
    }

    [Fact]
    public async Task An_x_display_without_OpenGL_counts_as_no_display_rather_than_crashing_the_window_library()
    {
        // A virtual X server of its own, without GLX: it prints the display number it took.
        Process? xvfb;
        try
        {
            // With -displayfd 1 the server chooses a free display and writes its number to
            // standard output, which is why that stream is redirected.
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-extension", "GLX", "-screen", "0", "640x480x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            });
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws Win32Exception when the executable cannot be started, so this
            // line is the only sign that nothing was checked.
            output.WriteLine("Xvfb is not installed: the test did not run.");
            return;
        }
        using var server = xvfb!;
        try
        {
            // Waiting for this line also holds the program back until the server has a display to
            // offer. The result is null if the server exits without printing one.
            var display = (await server.StandardOutput.ReadLineAsync())?.Trim();
            Assert.False(string.IsNullOrEmpty(display), "Xvfb gave no display number.");
            using var temp = new TempFolder();
            var result = await DesktopProcess.RunAsync(["--gallery", "--data-dir", temp.Path],
                new Dictionary<string, string?> { ["DISPLAY"] = $":{display}", ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(2, result.ExitCode);
            Assert.Equal(DesktopApp.NoDisplayMessage, result.Errors.Trim());
        }
        finally
        {
            // Runs after a failed assertion too; otherwise the virtual server would outlive the
            // test.
            server.Kill();
            await server.WaitForExitAsync();
        }
    }

    [Theory]
    [InlineData("--window", "big", "window size 'big'")]
    [InlineData("--instance", "../other", "instance name '../other'")]
    [InlineData("--after-frames", "soon", "AfterFrames")]
    [InlineData("--server", "ftp://example.org", "server address")]
    [InlineData("--frobnicate", "yes", "Unknown switch '--frobnicate'")]
    public async Task A_bad_switch_is_explained_and_exits_with_64(string name, string value, string expected)
    {
        var result = await DesktopProcess.RunAsync([name, value], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(64, result.ExitCode);
        Assert.Contains(expected, result.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Environment_variables_with_the_prefix_are_settings()
    {
        // The refusal itself proves the variable was read as Window: 10x10 is too small, while the
        // default size would have passed the settings check.
        var result = await DesktopProcess.RunAsync([], new Dictionary<string, string?> { ["TESSARA__WINDOW"] = "10x10", ["DISPLAY"] = null });
        Assert.Equal(64, result.ExitCode);
        Assert.Contains("window size '10x10'", result.Errors, StringComparison.Ordinal);
    }
}
