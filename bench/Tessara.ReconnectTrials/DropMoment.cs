namespace Tessara.ReconnectTrials;

/// <summary>When a trial loses one player's network.</summary>
public enum DropMoment
{
    /// <summary>Between two of the room writes of the player's own move.</summary>
    MidWrite,

    /// <summary>While the player's game shows a battle (its own or the other's).</summary>
    BattleDisplay,

    /// <summary>While the other player is to move, up to and into that move's writes.</summary>
    OthersTurn,

    /// <summary>A first drop, then another while the player is on its way back into the match.</summary>
    DuringRejoin,
}
