/*
 * Gathers the settings from a JSON file, the environment and the command line and turns them into
 * one checked record. TryLoad normalises the arguments, layers the sources, binds them to a
 * DesktopOptions and passes that to TryValidate. TryValidate tests one setting after another and
 * stops at the first bad one, giving false, a null record and a message for the user. Window size,
 * server, log level and screenshot path are kept in parsed form; the other settings are read
 * through Options.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Tessara.Desktop.Measuring;
using Tessara.Engine.Logging;
using Tessara.Engine.Platform;

namespace Tessara.Desktop;

/// <summary>The settings after checking: every value here can be used as it is.</summary>
internal sealed record StartSettings(
    DesktopOptions Options,
    int WindowWidth,
    int WindowHeight,
    Uri Server,
    LogLevel LogLevel,
    string? ScreenshotPath)
{
    /// <summary>
    /// The prefix is removed from a variable's name and a further "__" separates levels, so
    /// TESSARA__Links__SupportEmail sets Links:SupportEmail.
    /// </summary>
    public const string EnvironmentPrefix = "TESSARA__";
    public const string SettingsFileName = "appsettings.json";

    public const int MinimumWindowWidth = 480;
    public const int MinimumWindowHeight = 270;
    public const int MaximumWindowSide = 16384;
    public const int MaximumFrames = 1_000_000;
    /// <summary>
    /// Both time-out bounds are in seconds and are themselves allowed values.
    /// </summary>
    public const double MinimumBackendTimeout = 0.5;
    public const double MaximumBackendTimeout = 120;

    /// <summary>
    /// Reads appsettings.json from <paramref name="baseDirectory"/>, then the environment, then the command line,
    /// and checks the result. <paramref name="addEnvironment"/> replaces the TESSARA__ variables (tests).
    /// </summary>
    public static bool TryLoad(
        IReadOnlyList<string> args,
        string baseDirectory,
        out StartSettings? settings,
        out string error,
        Action<IConfigurationBuilder>? addEnvironment = null)
    {
        settings = null;
        if (!CommandLine.TryNormalise(args, out var pairs, out error))
            return false;
        DesktopOptions options;
        try
        {
            // A missing file is no error and simply adds no values. A file with broken JSON makes
            // Build throw InvalidDataException, which the second catch turns into a message.
            var builder = new ConfigurationBuilder()
                .SetBasePath(baseDirectory)
                .AddJsonFile(SettingsFileName, optional: true, reloadOnChange: false);
            if (addEnvironment is null)
                builder.AddEnvironmentVariables(EnvironmentPrefix);
            else
                addEnvironment(builder);
            // Later sources override earlier ones, so the command line must be added last: a
            // Window value given in the file, the environment and the arguments is taken from the
            // arguments.
            builder.AddCommandLine([.. pairs]);
            options = new DesktopOptions();
            // Binding sets only the properties that a source names; the others keep the values
            // DesktopOptions starts with.
            builder.Build().Bind(options);
        }
        catch (InvalidOperationException e)
        {
            // The binder names the setting and the value it could not convert.
            error = e.Message;
            return false;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            error = $"{SettingsFileName} could not be read: {e.Message}";
            return false;
        }
        return TryValidate(options, out settings, out error);
    }

    /// <summary>
    /// Can be called directly with options that did not come from TryLoad. On success the error is
    /// empty and settings is not null.
    /// </summary>
    public static bool TryValidate(DesktopOptions options, out StartSettings? settings, out string error)
    {
        settings = null;
        error = "";
        if (!DataFolder.IsValidInstanceName(options.Instance))
        {
            error = $"The instance name '{options.Instance}' is not allowed: use 1 to {DataFolder.MaximumInstanceLength} letters, digits, '-' or '_', such as \"two\".";
            return false;
        }
        // Null means that no folder was given and passes. The full path is thrown away, so
        // Options.DataDir keeps the text as written, and the folder need not exist.
        if (options.DataDir is { } dir && (string.IsNullOrWhiteSpace(dir) || !TryFullPath(dir, out _)))
        {
            error = $"The data folder '{dir}' is not a usable path.";
            return false;
        }
        if (!TryParseWindow(options.Window, out var width, out var height))
        {
            error = $"The window size '{options.Window}' is not WIDTHxHEIGHT with at least {MinimumWindowWidth}x{MinimumWindowHeight}, such as 1280x720.";
            return false;
        }
        // The scheme test is needed because "host:5151" is a valid absolute URI whose scheme is
        // "host". Uri lower-cases the scheme, so "HTTP" passes.
        if (!Uri.TryCreate(options.Server, UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
        {
            error = $"The server address '{options.Server}' is not an http or https address, such as http://127.0.0.1:5151.";
            return false;
        }
        // NaN compares false with both bounds and would slip through the range pattern, hence the
        // separate IsFinite test.
        if (!double.IsFinite(options.BackendTimeout) || options.BackendTimeout is < MinimumBackendTimeout or > MaximumBackendTimeout)
        {
            error = $"The backend time-out must be between {MinimumBackendTimeout} and {MaximumBackendTimeout} seconds; it is {options.BackendTimeout}.";
            return false;
        }
        foreach (var (name, value) in options.Links.WebAddresses())
        {
            // A blank address counts as not set and passes. The mailto scheme is ruled out here
            // because these settings must be web addresses, and the angle brackets are looked for
            // in the text as written.
            if (!string.IsNullOrWhiteSpace(value) && (!UrlPolicy.TryAccept(value, out var uri, out _) || uri.Scheme == "mailto" || value.AsSpan().IndexOfAny('<', '>') >= 0))
            {
                error = $"The setting {name} '{value}' is not an http or https address.";
                return false;
            }
        }
        if (options.Links.SupportEmail is { } mail && !string.IsNullOrWhiteSpace(mail)
            && (!System.Net.Mail.MailAddress.TryCreate(mail.Trim(), out var parsed) || parsed.Address != mail.Trim()
                || mail.AsSpan().IndexOfAny("?&<>/ ") >= 0 || !UrlPolicy.IsAllowed("mailto:" + mail.Trim())))
        {
            error = $"The setting Links:SupportEmail '{mail}' is not a mail address such as support@example.org.";
            return false;
        }
        if (options.Links.StorePage is { } store && !string.IsNullOrWhiteSpace(store) && !IsFormat(store))
        {
            error = $"The setting Links:StorePage '{store}' may hold no placeholder but {{0}} (the package id).";
            return false;
        }
        // Enum.TryParse accepts numbers as well as names. IsDefined refuses a number without a
        // member, and int.TryParse refuses one that does match a member.
        if (!Enum.TryParse<LogLevel>(options.LogLevel, ignoreCase: true, out var level) || !Enum.IsDefined(level) || int.TryParse(options.LogLevel, out _))
        {
            error = $"The log level '{options.LogLevel}' is not one of Debug, Info, Warning or Error.";
            return false;
        }
        try
        {
            // A bad id is reported by an exception, turned here into the same false and message as
            // the other checks give.
            AssemblyAppInfo.ValidatePackageId(options.PackageId);
        }
        catch (ArgumentException)
        {
            error = $"The package id '{options.PackageId}' is not dot-separated names of letters, digits and '_', such as \"{AssemblyAppInfo.DefaultPackageId}\".";
            return false;
        }
        if (options.AfterFrames is < 1 or > MaximumFrames)
        {
            error = $"The number of frames before the screenshot must be between 1 and {MaximumFrames}; it is {options.AfterFrames}.";
            return false;
        }
        if (options.MeasureFrames is < 0 or > MaximumFrames)
        {
            error = $"The number of frames to measure must be between 1 and {MaximumFrames}; it is {options.MeasureFrames}.";
            return false;
        }
        if (!MeasureScenes.IsKnown(options.MeasureScene))
        {
            error = $"The scene to measure '{options.MeasureScene}' is not one of {MeasureScenes.Gallery}, {MeasureScenes.Match} or {MeasureScenes.Menu}.";
            return false;
        }
        string? screenshot = null;
        if (options.Screenshot is { } shot)
        {
            // The order matters: TryFullPath fills the screenshot variable that the next two tests
            // read. "shots/a.PNG" passes, while an existing folder named "a.png" is refused.
            if (string.IsNullOrWhiteSpace(shot) || !TryFullPath(shot, out screenshot)
                || !string.Equals(Path.GetExtension(screenshot), ".png", StringComparison.OrdinalIgnoreCase)
                || Directory.Exists(screenshot))
            {
                error = $"The screenshot path '{shot}' is not the path of a .png file.";
                return false;
            }
        }
        settings = new StartSettings(options, width, height, server, level, screenshot);
        return true;
    }

    /// <summary>Parses "1280x720" (also with "X" or "×").</summary>
    public static bool TryParseWindow(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var parts = text.Trim().Split(['x', 'X', '×']);
        // NumberStyles.None takes digits only, so "1280 x 720" and "-1280x720" fail, and
        // "1280x720x2" fails for having three parts. After a failure the out values may be partly
        // filled: "300x720" leaves width at 300, so use them only when the result is true.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinimumWindowWidth and <= MaximumWindowSide
            && height is >= MinimumWindowHeight and <= MaximumWindowSide;
    }

    /// <summary>
    /// Tries the text with a single argument, the way to find bad placeholders: "{0}" and text
    /// without any placeholder pass, while "{1}" or a lone "{" throws FormatException.
    /// </summary>
    private static bool IsFormat(string text)
    {
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, text, "id");
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Resolves a relative path against the current directory without asking whether anything
    /// exists there. On failure the result is empty; exceptions of other kinds go on to the caller.
    /// </summary>
    private static bool TryFullPath(string path, out string full)
    {
        try
        {
            full = Path.GetFullPath(path);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = "";
            return false;
        }
    }
}
