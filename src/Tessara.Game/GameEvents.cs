namespace Tessara.Game;

/// <summary>
/// The events through which the components of one running game's scenes talk to each other, reached through the
/// static event names of their classes (<see cref="GameEngine.PlaceHexResult"/>, <see cref="MainMenuGamePanelManager.Win"/>…).
/// Each subscriber adds itself when it is created and removes itself when it is destroyed; another game in the same
/// process never hears them.
/// </summary>
public sealed class GameEvents
{
    /// <inheritdoc cref="GameEngine.PlaceHexResult"/>
    public event Action<RESULT, Player>? PlaceHexResult;

    /// <inheritdoc cref="GameEngine.StartAnimation"/>
    public event Action? StartAnimation;

    /// <inheritdoc cref="GameEngine.EndAnimation"/>
    public event Action? EndAnimation;

    /// <inheritdoc cref="BoardCreator.ConnectionsLoaded"/>
    public event Action? ConnectionsLoaded;

    /// <inheritdoc cref="MainMenuGamePanelManager.Win"/>
    public event Action<WinType>? Win;

    /// <inheritdoc cref="MainMenuGamePanelManager.Lose"/>
    public event Action<WinType>? Lose;

    /// <inheritdoc cref="DisplayHelper.DeviceOrientationChanged"/>
    public event Action<DeviceOrientationState>? DeviceOrientationChanged;

    /// <inheritdoc cref="SpinnerUI.ArrowClicked"/>
    public event Action? ArrowClicked;

    /// <inheritdoc cref="MyNetworkConnection.MultiplayerLobbyManager.ToggleMultiplayerMode"/>
    public event Action<bool>? ToggleMultiplayerMode;

    internal void RaisePlaceHexResult(RESULT result, Player mover) => PlaceHexResult?.Invoke(result, mover);

    internal void RaiseStartAnimation() => StartAnimation?.Invoke();

    internal void RaiseEndAnimation() => EndAnimation?.Invoke();

    internal void RaiseConnectionsLoaded() => ConnectionsLoaded?.Invoke();

    internal void RaiseWin(WinType winType) => Win?.Invoke(winType);

    internal void RaiseLose(WinType winType) => Lose?.Invoke(winType);

    internal void RaiseDeviceOrientationChanged(DeviceOrientationState state) => DeviceOrientationChanged?.Invoke(state);

    internal void RaiseToggleMultiplayerMode(bool multiplayer) => ToggleMultiplayerMode?.Invoke(multiplayer);

    internal void RaiseArrowClicked() => ArrowClicked?.Invoke();
}
