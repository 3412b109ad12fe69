namespace Tessara.Rules.Search;

/// <summary>The computer's levels, weakest first; the numbers are those of the engine protocol's <c>level N</c>.</summary>
public enum ComputerLevel
{
    Novice = 1,
    Apprentice = 2,
    Warrior = 3,
    Master = 4,
}

/// <summary>How hard each level thinks: its way of choosing and the limits of its search.</summary>
/// <param name="Playouts">Random games a Monte Carlo level plays per move at most; 0 for the levels that do not search.</param>
/// <param name="TimeBudget">The longest a move may take to think, whatever is left of the playouts.</param>
public sealed record LevelSettings(ComputerLevel Level, int Playouts, TimeSpan TimeBudget)
{
    public const ComputerLevel Weakest = ComputerLevel.Novice;
    public const ComputerLevel Strongest = ComputerLevel.Master;

    public static LevelSettings For(ComputerLevel level) => level switch
    {
        ComputerLevel.Novice => new(level, 0, TimeSpan.FromMilliseconds(50)),
        ComputerLevel.Apprentice => new(level, 0, TimeSpan.FromMilliseconds(200)),
        ComputerLevel.Warrior => new(level, 600, TimeSpan.FromMilliseconds(300)),
        ComputerLevel.Master => new(level, 12000, TimeSpan.FromMilliseconds(950)),
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "No such level."),
    };

    public static bool IsLevel(int number) => number >= (int)Weakest && number <= (int)Strongest;
}
