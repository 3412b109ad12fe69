namespace Tessara.Game.Profile;

/// <summary>
/// The values of one running game that live across scene changes, reached through <see cref="StorageDataManager"/>.
/// None of them is stored.
/// </summary>
public sealed class GameValues
{
    /// <summary>The local profile, made by the profile card when the menu opens.</summary>
    public PlayerProperties? PlayerPropertiesData { get; set; }

    public bool SinglePlayerMode { get; set; } = true;

    /// <summary>The level of the computer opponent of the next match at this device; none when two people play.</summary>
    public Tessara.Rules.Search.ComputerLevel? ComputerOpponent { get; set; }

    /// <summary>Outside a match, what <see cref="StorageDataManager.OnReceivedHexagon"/> holds; a match keeps its own.</summary>
    public bool OnReceivedHexagon { get; set; }

    public int TimeOnStart { get; set; } = 180;

    public int BonusTime { get; set; } = 10;

    /// <summary>The lobby asks that the next match be a return to an unfinished online match; that match takes it.</summary>
    public bool Rejoin { get; set; }

    /// <summary>The backend account id of the logged-in player.</summary>
    public string? BackendID { get; set; }

    public string PlayerLastRoomName { get; set; } = string.Empty;

    /// <summary>The last match was given up for a lost connection; the menu shows a notice.</summary>
    public bool LostInternetConnectionInGame { get; set; }
}
