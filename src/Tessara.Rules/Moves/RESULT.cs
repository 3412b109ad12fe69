namespace Tessara;

/// <summary>The outcome reported with a move; a resolved move is reported with <see cref="TRUE"/>.</summary>
public enum RESULT
{
    NONE = 0,
    RUNING = 1,
    TRUE = 2,
    FALSE = 3,
}
