using Tessara.Engine.Core;

namespace MyNetworkConnection;

/// <summary>The room panel as the lobby hands a joined room over to it.</summary>
public interface IRoomPanel
{
    SceneObject Owner { get; }

    /// <summary>Builds the panel for the room just joined, or, on a return to a running match, goes to the game scene.</summary>
    void OnJoinedRoom();
}
