namespace Tessara.Server.Hosting;

/// <summary>
/// A reason the server cannot start that the operator can mend: its message is one line naming the file or setting
/// at fault, and the stand-alone program exits with <see cref="ExitCode"/>.
/// </summary>
public sealed class StartupFailure(string message, int exitCode, Exception? cause = null)
    : InvalidOperationException(message, cause)
{
    /// <summary>A setting or a key is not usable.</summary>
    public const int BadSetting = 10;

    /// <summary>The data folder cannot be made or written.</summary>
    public const int UnwritableFolder = 11;

    /// <summary>A seed file cannot be read.</summary>
    public const int BadSeedFile = 12;

    /// <summary>The database is empty, corrupt, not a database, or does not answer.</summary>
    public const int BadDatabase = 13;

    public int ExitCode { get; } = exitCode;
}
