namespace Tessara.Engine.Platform;

/// <summary>A short buzz of the device; where there is no motor the game shows it some other way.</summary>
public interface IVibration
{
    void Vibrate();

    event Action? Vibrated;
}
