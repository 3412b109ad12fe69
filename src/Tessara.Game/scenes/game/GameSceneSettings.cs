using Tessara.Game.Scenes.Ring;

namespace Tessara.Game.Scenes.Game;

/// <summary>The game scene's tuning values: board size, score goal, the clock and the sizes of the board's pictures.</summary>
public sealed record GameSceneSettings
{
    public int MinHexInRow { get; init; } = 7;

    public int MaxHexInRow { get; init; } = 13;

    /// <summary>The score that wins; the rules shown to the players say 20.</summary>
    public int ScoreToWin { get; init; } = 20;

    /// <summary>Each seat's clock at the start of a Hot Seats match, in seconds.</summary>
    public float TurnDurationSeconds { get; init; } = 600f;

    /// <summary>Corner radius of a board cell in world units.</summary>
    public float CellRadius { get; init; } = 0.5f;

    /// <summary>The layer of the board's cells, the only one the seats' taps test.</summary>
    public int CellLayer { get; init; } = 8;

    public RingLayout Ring { get; init; } = new();

    public static GameSceneSettings Default { get; } = new();
}
