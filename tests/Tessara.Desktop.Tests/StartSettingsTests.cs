/*
 * Feeds StartSettings.TryLoad with arguments, a settings file and in-memory values, and checks the
 * resulting settings or the error text. Load expects success and Fail expects refusal; both work
 * in a temporary data folder of their own, so no settings file is shared between tests. The cases
 * cover defaults, precedence between sources, switch syntax, refused values and the links handed
 * to the game.
 */
using Microsoft.Extensions.Configuration;
using Tessara.Game.Menu;

namespace Tessara.Desktop.Tests;

public sealed class StartSettingsTests
{
    /// <summary>
    /// Writes the settings file only when json is given, and before TryLoad looks for it. The
    /// environment values go in through the configuration callback under plain keys such as
    /// "Instance", without the prefix that real variables carry. If loading fails, its error
    /// becomes the assertion message.
    /// </summary>
    private static StartSettings Load(string[] args, string? json = null, Dictionary<string, string?>? environment = null)
    {
        using var temp = new TempFolder();
        if (json is not null)
            File.WriteAllText(temp.File(StartSettings.SettingsFileName), json);
        Assert.True(StartSettings.TryLoad(args, temp.Path, out var settings, out var error, b => b.AddInMemoryCollection(environment ?? [])), error);
        return settings!;
    }

    /// <summary>
    /// Counterpart of Load for refused input: it fails the test if the settings are accepted, and
    /// otherwise returns the error for the caller to inspect.
    /// </summary>
    private static string Fail(string[] args, string? json = null)
    {
        using var temp = new TempFolder();
        if (json is not null)
            File.WriteAllText(temp.File(StartSettings.SettingsFileName), json);
        Assert.False(StartSettings.TryLoad(args, temp.Path, out _, out var error, _ => { }));
        return error;
    }

    [Fact]
    public void Defaults_hold_without_any_setting()
    {
        var s = Load([]);
        Assert.Equal("default", s.Options.Instance);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(new Uri("http://127.0.0.1:5151"), s.Server);
        Assert.True(s.Options.EmbeddedServer);
        Assert.Equal(5, s.Options.BackendTimeout);
        Assert.False(s.Options.Gallery);
        Assert.Null(s.ScreenshotPath);
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, s.Options.AfterFrames);
    }

    [Fact]
    public void The_command_line_beats_the_environment_which_beats_the_settings_file()
    {
        // Each setting stops at a different layer: Instance is in all three and the command line
        // wins with "two", Window is in two and the environment wins with 1024x768, and Server is
        // only in the file, so port 7000 survives.
        const string json = """{ "Instance": "fromfile", "Window": "800x600", "Server": "http://127.0.0.1:7000" }""";
        var environment = new Dictionary<string, string?> { ["Instance"] = "fromenv", ["Window"] = "1024x768" };
        var s = Load(["--instance", "two"], json, environment);
        Assert.Equal("two", s.Options.Instance);
        Assert.Equal((1024, 768), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(7000, s.Server.Port);
    }

    [Fact]
    public void Flags_take_no_value_and_switches_take_the_next_argument_or_an_equals_sign()
    {
        // --gallery stands directly before another switch, so it must not swallow --screenshot as
        // its value. --embedded-server shows that a setting which is on by default can be switched
        // off with an explicit false.
        var s = Load(["--gallery", "--screenshot", "shots/g.png", "--after-frames=12", "--data-dir", "/tmp/x", "--embedded-server", "false"]);
        Assert.True(s.Options.Gallery);
        Assert.Equal(Path.GetFullPath("shots/g.png"), s.ScreenshotPath);
        Assert.Equal(12, s.Options.AfterFrames);
        Assert.Equal("/tmp/x", s.Options.DataDir);
        Assert.False(s.Options.EmbeddedServer);
    }

    [Theory]
    [InlineData(new[] { "--window", "1280" }, "window size")]
    [InlineData(new[] { "--window", "100x100" }, "window size")]
    [InlineData(new[] { "--window", "-1280x720" }, "window size")]
    [InlineData(new[] { "--instance", "CON" }, "instance name")]
    [InlineData(new[] { "--instance", "a b" }, "instance name")]
    [InlineData(new[] { "--server", "127.0.0.1:5151" }, "server address")]
    [InlineData(new[] { "--log-level", "loud" }, "log level")]
    [InlineData(new[] { "--log-level", "2" }, "log level")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "screenshot path")]
    [InlineData(new[] { "--after-frames", "0" }, "between 1 and")]
    [InlineData(new[] { "--measure-frames", "-5" }, "between 1 and")]
    [InlineData(new[] { "--measure-frames", "600", "--measure-scene", "lobby" }, "scene to measure")]
    [InlineData(new[] { "--package-id", "not a package" }, "package id")]
    [InlineData(new[] { "--backend-timeout", "0" }, "backend time-out")]
    [InlineData(new[] { "--backend-timeout", "NaN" }, "backend time-out")]
    [InlineData(new[] { "--instance" }, "needs a value")]
    [InlineData(new[] { "--data-dir", "--gallery" }, "needs a value")]
    [InlineData(new[] { "gallery" }, "Unexpected argument")]
    public void Bad_values_are_refused_with_a_message_that_names_them(string[] args, string expected)
    {
        Assert.Contains(expected, Fail(args), StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_settings_file_is_reported()
    {
        // Malformed JSON has to come back as an error naming the file, not escape from TryLoad as
        // an exception.
        Assert.Contains(StartSettings.SettingsFileName, Fail([], "{ not json"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rules differ by kind of link: mailto is refused for a page, a support address may not
    /// carry a query, and a store page may not use {1}, whereas {0} is accepted in the test below.
    /// </summary>
    [Theory]
    [InlineData("Eula", "javascript:alert(1)")]
    [InlineData("PrivacyPolicy", "https://example.org/<b>")]
    [InlineData("GameInventorPage", "mailto:someone@example.org")]
    [InlineData("SupportEmail", "not a mail")]
    [InlineData("SupportEmail", "a@example.org?subject=x")]
    [InlineData("StorePage", "https://store.example.org/{1}")]
    public void A_link_setting_that_cannot_be_opened_is_refused_at_start(string name, string value)
    {
        // The doubled dollar sign makes single braces literal JSON and double braces the
        // insertions. Serialize adds the quotes and escapes the value, so the file stays valid
        // JSON and only the link can be at fault.
        var json = $$"""{ "Links": { "{{name}}": {{System.Text.Json.JsonSerializer.Serialize(value)}} } }""";
        Assert.Contains($"Links:{name}", Fail([], json), StringComparison.Ordinal);
    }

    [Fact]
    public void Links_come_from_the_settings_and_the_legal_pages_default_to_the_game_servers_own()
    {
        // The server address ends in a slash, yet the default legal addresses below must contain
        // just one slash before "legal".
        const string json = """{ "Server": "https://play.example.org/", "Links": { "SupportEmail": "help@example.org", "GameInventorPage": "https://inventor.example.org/", "StorePage": "https://store.example.org/app/{0}" } }""";
        var s = Load([], json, new Dictionary<string, string?> { ["Links:Eula"] = "https://legal.example.org/eula" });
        var links = new GameLinks();

        // Eula is set and must be kept; the other two legal pages are not set, so they are built
        // from the server address.
        s.Options.Links.ApplyTo(links, s.Server);

        Assert.Equal("https://legal.example.org/eula", links.EulaAddress);
        Assert.Equal("https://play.example.org/legal/privacy-policy", links.PrivacyPolicyAddress);
        Assert.Equal("https://play.example.org/legal/terms-and-conditions", links.TermsAndConditionsAddress);
        Assert.Equal("help@example.org", links.SupportEmail);
        Assert.Equal("https://inventor.example.org/", links.GameInventorPage);
        // The placeholder is passed on unfilled.
        Assert.Equal("https://store.example.org/app/{0}", links.StorePageAddress);
    }
}
