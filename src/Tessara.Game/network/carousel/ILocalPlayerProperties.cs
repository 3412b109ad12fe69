namespace SpinnerH;

/// <summary>
/// The multiplayer client's write of the local player's properties, as far as the carousels need it. The room panel
/// hands in the client it plays through.
/// </summary>
public interface ILocalPlayerProperties
{
    /// <summary>Sets one property of the local player; every client in the room is told.</summary>
    void SetLocalPlayerProperty(string key, object value);
}
