namespace Tessara.Desktop;

/// <summary>How the program ends, for scripts and smoke tests.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something unexpected went wrong; the log has the details.</summary>
    public const int Failure = 1;

    public const int NoDisplay = 2;

    public const int NoFont = 3;

    /// <summary>A setting or switch has a value that cannot be used (the usual "usage" code).</summary>
    public const int BadUsage = 64;
}
