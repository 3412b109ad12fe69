namespace Tessara.Engine.Platform;

/// <summary>The test double of <see cref="IUrlOpener"/>: applies the same address rules and records what it would open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = [];
    private readonly List<string> refused = [];

    /// <summary>The addresses opened, as given, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    public IReadOnlyList<string> Refused => refused;

    /// <summary>What an allowed address returns; false plays a machine without a browser.</summary>
    public bool Succeeds { get; set; } = true;

    public event Action<string>? OpenFailed;

    /// <summary>Plays a system that took <paramref name="url"/> and found no program for it a moment later.</summary>
    public void FailLater(string url) => OpenFailed?.Invoke(url);

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            refused.Add(url);
            return false;
        }
        opened.Add(url);
        return Succeeds;
    }
}
