using LanguageChangerH;
using Shop;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Game;
using Tessara.Game.Profile;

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
        evaluator = new MoveEvaluator(boardCreator.Board!, players, this, rejoinFlag);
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
        var computerLevel = RunningGame.Of(Host).Values.ComputerOpponent;
        if (StorageDataManager.PlayerPropertiesData is { } profile)
        {
            players[0].FullInitialize(0, profile, turnManager);
            var opponent = CreateRandomOpponent();
            if (computerLevel is { } level)
                opponent.nickName = ComputerSeat.LevelName(level);
            players[1].FullInitialize(1, opponent, turnManager);
            KeepSeatColoursApart();
        }
        else
        {
            players[0].InitializePlayer(1, Color.Red, turnManager);
            players[1].InitializePlayer(2, Color.Blue, turnManager);
            players[0].InitializeTimer();
            players[1].InitializeTimer();
        }
        if (computerLevel is { } chosen && players[1].Owner.GetComponent<ComputerSeat>() is { } computer)
        {
            computer.Begin(chosen);
            // Against the computer who moves first is drawn.
            if (random.Next(2) == 1)
                SetNextPlayer();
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
        var badge = DrawRealItemOtherThan(BadgesHolder.Count, profile.myBadgeID, "badge");
        var color = DrawDistinctColour(profile.myColorID);
        var name = LanguageChanger.TextRequest(STRINGID.Nemesis);
        return new PlayerProperties(badge, color, name, profile.winMatch, profile.looseMatch);
    }

    /// <summary>
    /// An id from 1 to <paramref name="count"/> − 1 other than <paramref name="own"/>: entry 0 of a table is its
    /// placeholder, never an item to show. When that leaves nothing to draw, any entry other than the player's.
    /// </summary>
    private int DrawRealItemOtherThan(int count, int own, string what)
    {
        if (count <= 2)
            return DrawOtherThan(count, own, what);
        var index = 1 + random.Next(count - 1);
        return index != own ? index : index == count - 1 ? 1 : index + 1;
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

    /// <summary>
    /// A colour for the opponent of a player whose colour id is <paramref name="own"/>: drawn among the table's
    /// colours (not the placeholder) that everyone, also the colour-blind, tells apart from the player's.
    /// </summary>
    private int DrawDistinctColour(int own)
    {
        var table = ColorsHolder;
        if (table.Count == 0)
            return DrawOtherThan(0, own, "colour");
        var ownColour = (table.Find(own) ?? table.ColorsPropertiesList[0]).HexColor;
        var candidates = new List<int>();
        foreach (var entry in table.ColorsPropertiesList)
        {
            if (entry.ColorId != own && entry.ColorId != 0 && ColourVision.AreDistinctStones(entry.HexColor, ownColour))
                candidates.Add(entry.ColorId);
        }
        if (candidates.Count == 0)
        {
            Log.Warning($"<color=yellow>No colour of the table stands apart from colour {own}; the opponent takes any other</color>");
            return DrawOtherThan(table.Count, own, "colour");
        }
        return candidates[random.Next(candidates.Count)];
    }

    /// <summary>
    /// When the second seat's colour is hard to tell from the first's (for anyone, also the colour-blind), the second
    /// seat's stones take the nearest colour of the table that stands apart. Only this device's board changes.
    /// </summary>
    public void KeepSeatColoursApart()
    {
        if (players.Length < 2 || players[0] is not { } first || players[1] is not { } second)
            return;
        if (ColourVision.AreDistinctStones(first.HexColor, second.HexColor))
            return;
        ColorsPropertiesHolder? nearest = null;
        var nearestDistance = float.MaxValue;
        foreach (var entry in ColorsHolder.ColorsPropertiesList)
        {
            if (entry.ColorId == 0 || !ColourVision.AreDistinctStones(entry.HexColor, first.HexColor))
                continue;
            var distance = ColourVision.Distance(entry.HexColor, second.HexColor);
            if (distance < nearestDistance)
                (nearest, nearestDistance) = (entry, distance);
        }
        if (nearest is null)
            return;
        Log.Info($"The second seat's colour is too close to the first's; its stones show colour {nearest.ColorId}");
        second.ShowStonesIn(nearest.HexColor);
    }

    /// <summary>Online: writes the seat that moves first into the room (not when coming back into a match).</summary>
    public void SendFirstPlayer()
    {
        if (rejoinFlag.Rejoin || multiplayerClient is null || CurrentPlayer is not { } first)
            return;
        multiplayerClient.SetRoomProperties([new(RoomKeys.CurrentPlayerTurn, first.ID)]);
    }

    /// <summary>Switches the turn display on for the seat that holds the turn.</summary>
    public void StartGame() => CurrentPlayer?.ToggleTurnState(true);
}
