namespace Tessara.Engine.Platform;

/// <summary>The busy indicator as a flag that the window draws from; the same on the desktop and in tests.</summary>
public sealed class BusyIndicatorFlag : IBusyIndicator
{
    public bool IsShown { get; private set; }

    public event Action<bool>? Changed;

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        if (IsShown == shown)
            return;
        IsShown = shown;
        Changed?.Invoke(shown);
    }
}
