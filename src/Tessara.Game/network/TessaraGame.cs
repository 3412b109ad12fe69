namespace MyNetworkConnection;

/// <summary>
/// Words the game shares between screens and devices. The three link sentences point to the web versions of the
/// legal documents; the information and rules pages add them under the documents and show them when a document
/// cannot be fetched. The addresses are settings of the running game (<see cref="Tessara.Game.Menu.GameLinks"/>).
/// </summary>
public static class TessaraGame
{
#pragma warning disable IDE1006 // the vocabulary's names are shared with every device of a match, as they stand
    public const string PLAYER_READY_KEY = "playerReady";
    public const string PLAYER_LOADED_LEVEL_KEY = "PlayerLoadedLevel";
    public const string PLAYER_PROPERTIES = "PlayerProperties";
    public const string PLAYER_PROPERTIES_BADGEID = "PlayerPropertiesBadgeID";
    public const string PLAYER_PROPERTIES_COLORID = "PlayerPropertiesColorID";
    public const string PLAYER_PROPERTIES_NICKNAME = "PlayerPropertiesNickname";
    public const string PLAYER_PROPERTIES_STATS_WIN = "PlayerPropertiesWins";
    public const string PLAYER_PROPERTIES_STATS_LOOSE = "PlayerPropertiesLooses";

    public const string ROOM_MASTER_CLIENT_BACKEND_ID = "MasterClientBackendID";
    public const string ROOM_PROPERTIES_TIME_DURATION_ON_START = "TimeDurationOnStart";
    public const string ROOM_PROPERTIES_BONUS_DURATION_TIME = "BonusDurationTime";
    public const string ROOM_PROPERTIES_PLAYER_PROPERTIES = "SavedPlayerProperties";
    public const string ROOM_PROPERTIES_STARTING_PLAYER = "CurrentPlayerTurn";
    public const string ROOM_PROPERTIES_CURRENT_TURN_DURATION = "CurrentTurnDuration";
    public const string ROOM_PROPERTIES_PREVIOUS_TURN_DURATION = "PreviousTurnDuration";
    public const string ROOM_PROPERTIES_CURRENT_SCORE = "CurrentScore";
    public const string ROOM_PROPERTIES_PREVIOUS_SCORE = "PreviousScore";
    public const string ROOM_PROPERTIES_GAME_STATE = "GameState";
    public const string ROOM_PROPERTIES_LAST_MOVE = "LastMove";
    public const string ROOM_PROPERTIES_PLAYER_SURRENDER = "PlayerSurrender";
#pragma warning restore IDE1006

    /// <summary>How many values the profile set holds: badge, colour, nickname, wins, losses.</summary>
    public const int PlayerPropertiesSize = 5;

    /// <summary>The room keys the lobby's room list carries.</summary>
    public static readonly string[] LobbyVisibleRoomKeys =
        [ROOM_PROPERTIES_TIME_DURATION_ON_START, ROOM_PROPERTIES_BONUS_DURATION_TIME, ROOM_MASTER_CLIENT_BACKEND_ID];

    /// <summary>The room key of a seat's saved profile: the key followed by the actor number, with no separator.</summary>
    public static string SavedPlayerPropertiesKey(int actorNumber) =>
        ROOM_PROPERTIES_PLAYER_PROPERTIES + actorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The profile set, in its fixed order, as one change of the local player's properties.</summary>
    public static KeyValuePair<string, object?>[] ProfileSet(Tessara.Game.Profile.PlayerProperties profile) =>
    [
        new(PLAYER_PROPERTIES, PlayerPropertiesSize),
        new(PLAYER_PROPERTIES_BADGEID, profile.myBadgeID),
        new(PLAYER_PROPERTIES_COLORID, profile.myColorID),
        new(PLAYER_PROPERTIES_NICKNAME, profile.nickName ?? string.Empty),
        new(PLAYER_PROPERTIES_STATS_WIN, profile.winMatch),
        new(PLAYER_PROPERTIES_STATS_LOOSE, profile.looseMatch),
    ];

    /// <summary>
    /// The profile a player published, read from its properties; null while "PlayerProperties" is absent (nothing
    /// published yet) or a value is missing or of another type.
    /// </summary>
    public static Tessara.Game.Profile.PlayerProperties? ReadProfileSet(IReadOnlyDictionary<string, object?> properties)
    {
        if (!properties.TryGetValue(PLAYER_PROPERTIES, out var size) || size is not int)
            return null;
        return properties.TryGetValue(PLAYER_PROPERTIES_BADGEID, out var badge) && badge is int badgeId
            && properties.TryGetValue(PLAYER_PROPERTIES_COLORID, out var color) && color is int colorId
            && properties.TryGetValue(PLAYER_PROPERTIES_NICKNAME, out var name) && name is string nickname
            && properties.TryGetValue(PLAYER_PROPERTIES_STATS_WIN, out var wins) && wins is int winCount
            && properties.TryGetValue(PLAYER_PROPERTIES_STATS_LOOSE, out var losses) && losses is int lossCount
            ? new Tessara.Game.Profile.PlayerProperties(badgeId, colorId, nickname, winCount, lossCount)
            : null;
    }

    public const string DefaultEulaAddress = "https://tessara.example/legal/eula";
    public const string DefaultPrivacyPolicyAddress = "https://tessara.example/legal/privacy-policy";
    public const string DefaultTermsAndConditionsAddress = "https://tessara.example/legal/terms-and-conditions";

    private static Tessara.Game.Menu.GameLinks Links => Tessara.Game.RunningGame.Current.Links;

    /// <inheritdoc cref="Tessara.Game.Menu.GameLinks.EulaAddress"/>
    public static string EulaAddress
    {
        get => Links.EulaAddress;
        set => Links.EulaAddress = value;
    }

    /// <inheritdoc cref="Tessara.Game.Menu.GameLinks.PrivacyPolicyAddress"/>
    public static string PrivacyPolicyAddress
    {
        get => Links.PrivacyPolicyAddress;
        set => Links.PrivacyPolicyAddress = value;
    }

    /// <inheritdoc cref="Tessara.Game.Menu.GameLinks.TermsAndConditionsAddress"/>
    public static string TermsAndConditionsAddress
    {
        get => Links.TermsAndConditionsAddress;
        set => Links.TermsAndConditionsAddress = value;
    }

#pragma warning disable IDE1006 // the sentences are known by these names across the game
    /// <summary>"Read EULA on this website." with "this" linking to <see cref="EulaAddress"/>.</summary>
    public static string eulaLinkWithText => Sentence("Read EULA on ", EulaAddress);

    /// <summary>"Read Privacy Policy on this website." with "this" linking to <see cref="PrivacyPolicyAddress"/>.</summary>
    public static string privacyPolicyLinkWithText => Sentence("Read Privacy Policy on ", PrivacyPolicyAddress);

    /// <summary>"Read Terms and Conditions on this website." with "this" linking to <see cref="TermsAndConditionsAddress"/>.</summary>
    public static string termsAndConditionsLinkWithText => Sentence("Read Terms and Conditions on ", TermsAndConditionsAddress);
#pragma warning restore IDE1006

    private static string Sentence(string lead, string address) => lead + "<link=" + address + "><b>this</b> </link>website.";
}
