namespace Tessara.Engine.Core;

/// <summary>
/// What a host makes current while it runs engine code: its frames, immediate scene loads, focus changes and the
/// quit. The game keeps the state of one running game behind it, so that two hosts in one process share nothing.
/// </summary>
public interface IHostContext
{
    /// <summary>Makes this context current on the calling flow and returns the one it replaced.</summary>
    object? Enter();

    /// <summary>Puts back what <see cref="Enter"/> replaced.</summary>
    void Leave(object? previous);
}

/// <summary>Holds a host's context current until disposed.</summary>
public readonly struct HostContextScope : IDisposable
{
    private readonly IHostContext? context;
    private readonly object? previous;

    internal HostContextScope(IHostContext? context)
    {
        this.context = context;
        previous = context?.Enter();
    }

    public void Dispose() => context?.Leave(previous);
}
