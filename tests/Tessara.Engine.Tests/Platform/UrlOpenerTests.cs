using System.ComponentModel;
using System.Diagnostics;
using Tessara.Engine.Logging;
using Tessara.Engine.Platform;
using Tessara.Engine.Tests.Core;

namespace Tessara.Engine.Tests.Platform;

public sealed class UrlOpenerTests
{
    public static TheoryData<string> Allowed =>
    [
        "https://example.com",
        "http://example.com/path?q=1&r=2#part",
        "HTTPS://EXAMPLE.COM/Store",
        "https://example.com/a b",
        "mailto:a@b.c",
        "mailto:support@example.com?subject=Hello%20there",
    ];

    public static TheoryData<string> Refused =>
    [
        "javascript:alert(1)",
        "JavaScript:alert(document.cookie)",
        "vbscript:msgbox",
        "data:text/html,<script>alert(1)</script>",
        "file:///etc/passwd",
        "/etc/passwd",
        "../settings.json",
        "relative/path.html",
        "example.com",
        "C:\\Windows\\System32\\cmd.exe",
        "\\\\server\\share\\x.exe",
        "ftp://example.com/file",
        "steam://run/1",
        "about:blank",
        "https://user:secret@example.com",
        "https://example.com@evil.example",
        "http://",
        "mailto:",
        "https://example.com/\nrm -rf ~",
        "",
        "   ",
    ];

    [Theory]
    [MemberData(nameof(Allowed))]
    public void Absolute_http_https_and_mailto_addresses_are_opened_as_one_argument_without_a_shell(string url)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopUrlOpener(info =>
        {
            started.Add(info);
            return true;
        });

        Assert.True(opener.OpenUrl(url));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        var argument = Assert.Single(info.ArgumentList);
        Assert.Equal(new Uri(url).AbsoluteUri, argument);
        Assert.DoesNotContain(' ', argument);
        Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer.exe" });
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Other_addresses_are_refused_and_logged_without_starting_anything(string url)
    {
        var started = 0;
        var opener = new DesktopUrlOpener(_ =>
        {
            started++;
            return true;
        });
        using var log = MemoryLogSink.Attach();

        Assert.False(opener.OpenUrl(url));

        Assert.Equal(0, started);
        Assert.True(log.Contains(LogLevel.Warning, "Refused to open"));
    }

    [Theory]
    [InlineData("https://example.com", true)]
    [InlineData("mailto:a@b.c", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    public void The_test_double_applies_the_same_rules_and_records(string url, bool allowed)
    {
        var opener = new RecordingUrlOpener();

        Assert.Equal(allowed, opener.OpenUrl(url));
        Assert.Equal(allowed ? [url] : [], opener.Opened);
        Assert.Equal(allowed ? [] : [url], opener.Refused);
    }

    [Fact]
    public void A_missing_opener_program_is_a_logged_failure_not_a_crash()
    {
        var opener = new DesktopUrlOpener(_ => throw new Win32Exception(2, "No such file or directory"));
        using var log = MemoryLogSink.Attach();

        Assert.False(opener.OpenUrl("https://example.com"));
        Assert.True(log.Contains(LogLevel.Error, "No such file or directory"));
    }
}

public sealed class UrlOpenerVerdictTests
{
    [Fact]
    public async Task An_opener_that_exits_with_a_failure_is_reported_after_it_was_started()
    {
        if (OperatingSystem.IsWindows())
            return;
        var failed = new TaskCompletionSource();
        var started = DesktopUrlOpener.StartProcess(new System.Diagnostics.ProcessStartInfo("false") { UseShellExecute = false }, () => failed.TrySetResult());

        Assert.True(started);
        await failed.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public async Task An_opener_that_succeeds_reports_nothing()
    {
        if (OperatingSystem.IsWindows())
            return;
        var failed = false;
        Assert.True(DesktopUrlOpener.StartProcess(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false }, () => failed = true));
        await Task.Delay(500);
        Assert.False(failed);
    }
}
