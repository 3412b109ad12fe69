using System.Text.RegularExpressions;

namespace Tessara.Engine.Platform;

/// <summary>
/// The folder where one instance of the game keeps its files for this user: preferences, the device id, logs and
/// screenshots. On Linux it is "$XDG_DATA_HOME/tessara/&lt;instance&gt;" (else "~/.local/share/tessara/&lt;instance&gt;"),
/// elsewhere "&lt;local application data&gt;/Tessara/&lt;instance&gt;"; a path given by the user replaces it.
/// </summary>
public sealed partial class DataFolder
{
    public const string DefaultInstance = "default";
    public const int MaximumInstanceLength = 32;

    private const string LogsFolder = "logs";
    private const string ScreenshotsFolder = "screenshots";

    /// <summary>Names that Windows keeps for devices and that cannot be folder names there.</summary>
    private static readonly HashSet<string> ReservedNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    private DataFolder(string instance, string root)
    {
        Instance = instance;
        Root = root;
        Logs = Path.Combine(root, LogsFolder);
        Screenshots = Path.Combine(root, ScreenshotsFolder);
    }

    public string Instance { get; }

    /// <summary>The full path of the folder.</summary>
    public string Root { get; }

    public string Logs { get; }

    public string Screenshots { get; }

    /// <summary>The full path of a file directly in the folder.</summary>
    public string PathOf(string fileName) => Path.Combine(Root, fileName);

    /// <summary>
    /// Finds the folder of <paramref name="instance"/> (or takes <paramref name="overridePath"/>), creates it with its
    /// subfolders, readable by this user only where the platform allows, and returns it.
    /// </summary>
    public static DataFolder Open(string instance = DefaultInstance, string? overridePath = null)
    {
        ValidateInstanceName(instance);
        string root;
        if (overridePath is null)
        {
            root = DefaultRoot(instance);
        }
        else
        {
            if (string.IsNullOrWhiteSpace(overridePath))
                throw new ArgumentException("The data folder path is empty.", nameof(overridePath));
            root = Path.GetFullPath(overridePath);
        }
        var folder = new DataFolder(instance, root);
        CreatePrivate(folder.Root);
        CreatePrivate(folder.Logs);
        CreatePrivate(folder.Screenshots);
        return folder;
    }

    /// <summary>The folder an instance uses on this machine when none is given.</summary>
    public static string DefaultRoot(string instance) =>
        ComputeRoot(instance, OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string ComputeRoot(string instance, bool linux, Func<string, string?> environment, string home, string localAppData)
    {
        ValidateInstanceName(instance);
        if (!linux)
        {
            if (string.IsNullOrEmpty(localAppData))
                throw new InvalidOperationException("This user has no local application data folder; give a data folder path.");
            return Path.GetFullPath(Path.Combine(localAppData, "Tessara", instance));
        }
        // The XDG rules say a relative value is to be ignored.
        var dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            if (string.IsNullOrEmpty(home))
                home = environment("HOME") ?? "";
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
                throw new InvalidOperationException("Neither XDG_DATA_HOME nor a home folder is set; give a data folder path.");
            dataHome = Path.Combine(home, ".local", "share");
        }
        return Path.GetFullPath(Path.Combine(dataHome, "tessara", instance));
    }

    public static bool IsValidInstanceName(string? name) =>
        name is not null && InstancePattern().IsMatch(name) && !ReservedNames.Contains(name);

    /// <summary>Throws a clear <see cref="ArgumentException"/> for a name that must not become part of a path.</summary>
    public static void ValidateInstanceName(string? name)
    {
        if (!IsValidInstanceName(name))
        {
            throw new ArgumentException(
                $"The instance name '{name}' is not allowed: use 1 to {MaximumInstanceLength} letters (a-z, A-Z), digits, '-' or '_', such as \"two\" (and not a device name such as \"CON\").",
                nameof(name));
        }
    }

    private static void CreatePrivate(string path)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public override string ToString() => Root;

    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,32}\z")]
    private static partial Regex InstancePattern();
}
