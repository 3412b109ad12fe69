using System.Globalization;
using MyNetworkConnection;
using Tessara.Engine;

namespace Tessara;

public sealed partial class GameEngine
{
    /// <summary>The build index of the menu scene, where a lost connection leads.</summary>
    public const int MenuSceneIndex = 0;

    /// <summary>The fixed text of the other seat's turn label in an online match.</summary>
    public const string OpponentsTurnText = "Opponent's turn!";

    private void SubscribeToClient()
    {
        if (multiplayerClient is null)
            return;
        multiplayerClient.EventReceived += OnEvent;
        multiplayerClient.Disconnected += OnDisconnected;
        multiplayerClient.LeftRoom += OnLeftRoom;
    }

    private void UnsubscribeFromClient()
    {
        if (multiplayerClient is null)
            return;
        multiplayerClient.EventReceived -= OnEvent;
        multiplayerClient.Disconnected -= OnDisconnected;
        multiplayerClient.LeftRoom -= OnLeftRoom;
    }

    /// <summary>Events play no part in a match; each is only logged.</summary>
    private void OnEvent(byte eventCode, object? content)
    {
        _ = content;
        Log.Info("Received event: " + eventCode.ToString(CultureInfo.InvariantCulture));
    }

    private void OnLeftRoom() => Log.Info("I'm left room! You win!");

    /// <summary>The connection ended during the match: back to the menu, which offers the way back into it.</summary>
    private void OnDisconnected(int cause)
    {
        Log.Info("<color=red> Disconnected: </color>" + cause.ToString(CultureInfo.InvariantCulture));
        StorageDataManager.LostInternetConnectionInGame = true;
        Host.Scenes.Load(MenuSceneIndex);
    }

    /// <summary>The online half of the set-up: the room's clock settings and profiles, and the first turn on the master.</summary>
    private void OnlineInitialPreparation()
    {
        if (multiplayerClient is null || turnManager is null || players.Length < 2)
        {
            Log.Error("<color=red>An online match needs the real-time client, a turn clock and two seats</color>");
            return;
        }
        StorageDataManager.PlayerLastRoomName = multiplayerClient.RoomName;
        backend?.TogglePlayerGameStateRequest(multiplayerClient.RoomName);
        if (TryGetRoomFloat(RoomKeys.TimeDurationOnStart, out var duration))
            turnManager.TurnDuration = duration;
        if (TryGetRoomFloat(RoomKeys.BonusDurationTime, out var bonus))
            turnManager.BonusTime = bonus;

        foreach (var actor in multiplayerClient.PlayerActorNumbers)
        {
            var profile = LoadPlayerPropertiesFromRoom(actor);
            if (actor == multiplayerClient.LocalActorNumber)
            {
                players[0].FullInitialize(actor, profile, turnManager);
            }
            else
            {
                players[1].FullInitialize(actor, profile, turnManager);
                players[1].SetTurnStateText(OpponentsTurnText);
            }
        }
        // Each device tells its own player's stones from the other's, whatever colours the two chose.
        KeepSeatColoursApart();

        if (!multiplayerClient.IsMasterClient)
            return;
        SendFirstPlayer();
        StartGame();
        turnManager.BeginTurn();
    }

    /// <summary>The profile the room holds for <paramref name="ownerID"/>; null when it holds none.</summary>
    public PlayerProperties? LoadPlayerPropertiesFromRoom(int ownerID)
    {
        if (multiplayerClient is null
            || !multiplayerClient.TryGetRoomProperty(RoomKeys.SavedPlayerProperties + ownerID.ToString(CultureInfo.InvariantCulture), out var value)
            || value is not byte[] bytes)
        {
            return null;
        }
        return RaiseEventHelper.ByteArrayToObject(bytes) as PlayerProperties;
    }

    public void SavePreviousReaminingTimeInRoom(Player player) => WriteRoom(RoomKeys.PreviousTurnDuration, player.SecondsRemaining);

    public void SavePreviousPlayerScoreInRoom(Player player) => WriteRoom(RoomKeys.PreviousScore, player.Score);

    public void SaveCurrentReaminingTimeInRoom(Player player) => WriteRoom(RoomKeys.CurrentTurnDuration, player.SecondsRemaining);

    public void SaveCurrentPlayerScoreInRoom(Player player) => WriteRoom(RoomKeys.CurrentScore, player.Score);

    /// <summary>A replayed move of the other player has ended after a reconnection: the clock runs again.</summary>
    public void OnMoveExecutedOnRejoin()
    {
        StorageDataManager.OnReceivedHexagon = false;
        turnManager?.Resume();
    }

    /// <summary>
    /// Restores a running match after a reconnection. It needs the room's state, which the match synchronisation
    /// of online play reads; without it the match cannot be restored.
    /// </summary>
    public void OnRejoin()
    {
        boradInitialized = true;
        isWaitingForExecuteOpponentMove = true;
        Log.Error("<color=red>Coming back into a running match needs the online match synchronisation</color>");
    }

    private void WriteSurrenderToRoom()
    {
        if (multiplayerClient is null)
        {
            Log.Error("<color=red>An online surrender needs the real-time client</color>");
            return;
        }
        var record = RaiseEventHelper.ObjectToByteArray(new SurrenderData(multiplayerClient.LocalActorNumber));
        if (record is not null)
            multiplayerClient.SetRoomProperties([new(RoomKeys.PlayerSurrender, record)]);
    }

    private void WriteRoom(string key, object value) => multiplayerClient?.SetRoomProperties([new(key, value)]);

    private bool TryGetRoomFloat(string key, out float value)
    {
        value = 0f;
        if (multiplayerClient is null || !multiplayerClient.TryGetRoomProperty(key, out var stored))
            return false;
        switch (stored)
        {
            case float f:
                value = f;
                return true;
            case double d:
                value = (float)d;
                return true;
            case int i:
                value = i;
                return true;
            default:
                return false;
        }
    }
}
