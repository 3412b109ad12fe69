/*
 * Two tables drive the translation: one for switches that take a value, one for flags.
 * TryNormalise walks the arguments once from left to right, tries the flag table before the value
 * table, and stops at the first argument it cannot use. It checks only the shape of the arguments;
 * whether a value such as a window size makes sense is not decided here. WantsHelp has to be asked
 * first, as DesktopApp.RunAsync does, because "--help" is in neither table and TryNormalise would
 * reject it as unknown.
 */
namespace Tessara.Desktop;

/// <summary>
/// The switches of the program. They are turned into "--Key=value" pairs for the configuration's command-line
/// source, so flags without a value work and an unknown switch is an error instead of a silently ignored setting.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// Keys are compared ordinally, so "--Server" is unknown while "--server" works. The nameof
    /// values tie each switch to its property, so a renamed property keeps its switch. A new switch
    /// needs an entry here and its own line in Usage.
    /// </summary>
    private static readonly Dictionary<string, string> ValueSwitches = new(StringComparer.Ordinal)
    {
        ["--instance"] = nameof(DesktopOptions.Instance),
        ["--data-dir"] = nameof(DesktopOptions.DataDir),
        ["--window"] = nameof(DesktopOptions.Window),
        ["--font-path"] = nameof(DesktopOptions.FontPath),
        ["--server"] = nameof(DesktopOptions.Server),
        ["--embedded-server"] = nameof(DesktopOptions.EmbeddedServer),
        ["--backend-timeout"] = nameof(DesktopOptions.BackendTimeout),
        ["--package-id"] = nameof(DesktopOptions.PackageId),
        ["--log-level"] = nameof(DesktopOptions.LogLevel),
        ["--screenshot"] = nameof(DesktopOptions.Screenshot),
        ["--after-frames"] = nameof(DesktopOptions.AfterFrames),
        ["--measure-frames"] = nameof(DesktopOptions.MeasureFrames),
        ["--measure-scene"] = nameof(DesktopOptions.MeasureScene),
    };

    /// <summary>
    /// A flag never consumes the argument after it: "--gallery=false" turns the gallery off, but
    /// "--gallery false" leaves "false" to be rejected as an unexpected argument.
    /// </summary>
    private static readonly Dictionary<string, string> FlagSwitches = new(StringComparer.Ordinal)
    {
        ["--gallery"] = nameof(DesktopOptions.Gallery),
        ["--glyph-probe"] = nameof(DesktopOptions.GlyphProbe),
        ["--measure-start"] = nameof(DesktopOptions.MeasureStart),
    };

    /// <summary>
    /// The defaults quoted here are plain text that repeats the initial values in DesktopOptions,
    /// so a changed default has to be edited in both places.
    /// </summary>
    public const string Usage = """
        Usage: Tessara [options]
               Tessara replay MOVES_FILE   play the file's moves (X,Y a line) in a headless Hot Seats match, print JSON lines
               Tessara engine              the computer opponent on standard input and output (see the README)
          --instance NAME        which player on this machine (default "default"); each has its own data folder
          --data-dir PATH        keep preferences, logs and screenshots in PATH
          --window WxH           the window's starting size (default 1280x720)
          --font-path PATH       a .ttf file or a folder of them, tried before the system's fonts
          --server URL           the game server (default http://127.0.0.1:5151)
          --embedded-server B    start the server in this process when none answers (true or false)
          --backend-timeout S    seconds a backend call may take before it counts as unanswered (default 5)
          --package-id ID        the app's package id
          --log-level LEVEL      Debug, Info, Warning or Error
          --gallery              show the gallery of controls
          --screenshot PATH      save a PNG of frame N (see --after-frames) to PATH and quit
          --after-frames N       frames drawn before the screenshot (default 30)
          --measure-frames N     run the measured scene for N frames and print the frame times
          --measure-scene NAME   what --measure-frames runs: gallery (default), match (a battle shown on a
                                 nearly full board) or menu (the menu as it opens, offline)
          --measure-start        print how long after the process started the menu's first frame came, and quit
          --help                 show this text
        """;

    /// <summary>True when the arguments ask for the usage text.</summary>
    public static bool WantsHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h" or "-?");

    /// <summary>The arguments as "--Key=value" pairs, or an error that names the switch.</summary>
    public static bool TryNormalise(IReadOnlyList<string> args, out List<string> pairs, out string error)
    {
        // After a failure the list still holds the pairs converted before the bad argument, so it
        // is only complete when the method returns true.
        pairs = [];
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? value = null;
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first "=" splits, so "--data-dir=a=b" gives the value "a=b", and
            // "--data-dir=" gives an empty value that counts as present. An argument that starts
            // with "=" stays whole and ends up as an unexpected argument.
            if (equals > 0)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
            }
            else
            {
                name = arg;
            }
            if (FlagSwitches.TryGetValue(name, out var flag))
            {
                pairs.Add($"--{flag}={value ?? "true"}");
                continue;
            }
            if (!ValueSwitches.TryGetValue(name, out var key))
            {
                error = name.StartsWith('-')
                    ? $"Unknown switch '{name}'."
                    : $"Unexpected argument '{arg}': settings are given as switches, such as --instance two.";
                return false;
            }
            if (value is null)
            {
                // Only a known switch is refused as a value: "--data-dir --window" is an error,
                // while "--instance -x" takes "-x" as the name.
                if (i + 1 >= args.Count || IsSwitch(args[i + 1]))
                {
                    error = $"The switch '{name}' needs a value.";
                    return false;
                }
                // Moving the index on keeps the loop from reading the value again as an argument
                // of its own.
                value = args[++i];
            }
            pairs.Add($"--{key}={value}");
        }
        return true;
    }

    /// <summary>
    /// The part before "=" is looked up, so "--window=800x600" is recognised as a switch too.
    /// </summary>
    private static bool IsSwitch(string arg) =>
        arg.StartsWith("--", StringComparison.Ordinal) && (ValueSwitches.ContainsKey(arg.Split('=')[0]) || FlagSwitches.ContainsKey(arg.Split('=')[0]) || arg == "--help");
}
