namespace Tessara.Game.Backend;

/// <summary>Whether a queued backend call is out.</summary>
public enum ConnectionStatus
{
    Free = 0,
    Working,
}
