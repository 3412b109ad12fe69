namespace MyNetworkConnection;

/// <summary>The codes of the events two devices of a room raise; on the wire a code is one byte.</summary>
public enum EventCode
{
    /// <summary>Reserved: neither raised nor handled.</summary>
    MoveInTurn = 1,
    /// <summary>Reserved: neither raised nor handled.</summary>
    LastMoveInTurn = 2,
    /// <summary>Reserved: neither raised nor handled.</summary>
    ConfirmPlaceHexOnBoard = 3,
    /// <summary>Reserved: neither raised nor handled.</summary>
    GameState = 4,
    /// <summary>The non-master's start button: the master runs its start.</summary>
    StartGame = 5,
    /// <summary>Reserved: neither raised nor handled.</summary>
    FirstPlayer = 6,
    /// <summary>The master's kick: the receiver leaves the room.</summary>
    KickPlayer = 7,
}
