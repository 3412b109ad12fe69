namespace Tessara.Engine.Platform;

/// <summary>The system's "working, please wait" indicator.</summary>
public interface IBusyIndicator
{
    void Show();

    void Hide();

    bool IsShown { get; }

    /// <summary>Raised with the new state when it changes.</summary>
    event Action<bool>? Changed;
}
