using LanguageChangerH;
using Tessara.Engine;

namespace Tessara;

public sealed partial class GameEngine
{
    /// <summary>Builds the board, fits the camera to the ring and gives the turn to the first seat.</summary>
    public void SetGameSettings()
    {
        if (boardCreator is null)
            throw new InvalidOperationException($"'{Owner}' has no board builder.");
        boardCreator.Create();
        if (evaluator is not null)
            evaluator.PlaceHexResult -= OnRulesPlaceHexResult;
        evaluator = new MoveEvaluator(boardCreator.Board!, players, this, ProcessRejoinFlag.Instance);
        evaluator.PlaceHexResult += OnRulesPlaceHexResult;
        if (cameraManager is not null && boardCreator.BoardRules is { } ring)
            cameraManager.AdjustCamera(ring, default);
        playerEnum = ((IEnumerable<Player>)players).GetEnumerator();
        playerEnum.MoveNext();
    }

    /// <summary>Prepares the match: the board and, by mode, the seats.</summary>
    public void InitialPreparation()
    {
        SetGameSettings();
        if (singlePlayerMode)
        {
            SinglePlayerInitialPreparation();
            return;
        }
        OnlineInitialPreparation();
    }

    /// <summary>Sets up the two seats of a Hot Seats match and starts it.</summary>
    public void SinglePlayerInitialPreparation()
    {
        if (players.Length < 2 || turnManager is null)
            throw new InvalidOperationException($"'{Owner}' needs two seats and a turn clock.");
        if (StorageDataManager.PlayerPropertiesData is { } profile)
        {
            players[0].FullInitialize(0, profile, turnManager);
            players[1].FullInitialize(1, CreateRandomOpponent(), turnManager);
        }
        else
        {
            players[0].InitializePlayer(1, Color.Red, turnManager);
            players[1].InitializePlayer(2, Color.Blue, turnManager);
            players[0].InitializeTimer();
            players[1].InitializeTimer();
        }
        StartGame();
    }

    /// <summary>
    /// The Hot Seats opponent of the local profile: a badge and a colour drawn at random, never the player's own,
    /// the localised name "Nemesis", and the player's wins and losses.
    /// </summary>
    public PlayerProperties CreateRandomOpponent()
    {
        var profile = StorageDataManager.PlayerPropertiesData ?? new PlayerProperties();
        var badge = DrawOtherThan(BadgesHolder.Count, profile.myBadgeID, "badge");
        var color = DrawOtherThan(ColorsHolder.Count, profile.myColorID, "colour");
        var name = LanguageChanger.TextRequest(STRINGID.Nemesis);
        return new PlayerProperties(badge, color, name, profile.winMatch, profile.looseMatch);
    }

    private int DrawOtherThan(int count, int own, string what)
    {
        if (count <= 0)
        {
            Log.Error($"<color=red>The {what} table is empty; the opponent takes entry 0</color>");
            return 0;
        }
        var index = random.Next(count);
        return index == own ? (index + 1) % count : index;
    }

    /// <summary>Online: writes the seat that moves first into the room (not when coming back into a match).</summary>
    public void SendFirstPlayer()
    {
        if (StorageDataManager.Rejoin || multiplayerClient is null || CurrentPlayer is not { } first)
            return;
        multiplayerClient.SetRoomProperties([new(RoomKeys.CurrentPlayerTurn, first.ID)]);
    }

    /// <summary>Switches the turn display on for the seat that holds the turn.</summary>
    public void StartGame() => CurrentPlayer?.ToggleTurnState(true);
}
