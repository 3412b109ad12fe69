namespace Tessara.Engine.Platform;

/// <summary>Vibration as an event for the game to show (the desktop has no motor); counts the requests for tests.</summary>
public sealed class VibrationSignal : IVibration
{
    public int Count { get; private set; }

    public event Action? Vibrated;

    public void Vibrate()
    {
        Count++;
        Vibrated?.Invoke();
    }
}
