namespace Tessara;

/// <summary>The result events of a match, which the pause menu and result panel of the game scene show.</summary>
public partial class MainMenuGamePanelManager
{
    /// <summary>Online: the local player has won. Hot Seats: the match is over and one of the two players at the device has won.</summary>
    public static event Action<WinType>? Win
    {
        add => RunningGame.Current.Events.Win += value;
        remove => RunningGame.Current.Events.Win -= value;
    }

    /// <summary>The local player has lost; raised only in online play.</summary>
    public static event Action<WinType>? Lose
    {
        add => RunningGame.Current.Events.Lose += value;
        remove => RunningGame.Current.Events.Lose -= value;
    }

    /// <summary>Announces a win; every subscriber hears it, however many results a match produces.</summary>
    public static void RaiseWin(WinType winType) => RunningGame.Current.Events.RaiseWin(winType);

    /// <summary>Announces a loss.</summary>
    public static void RaiseLose(WinType winType) => RunningGame.Current.Events.RaiseLose(winType);
}
