namespace Tessara;

/// <summary>The localised texts the match writes itself, in the language in force.</summary>
public interface IMatchTexts
{
    /// <summary>The score line of a seat, with the score in it ("Score: {0}").</summary>
    string ScoreWithValue(int score);

    /// <summary>The name of the random Hot Seats opponent.</summary>
    string Nemesis { get; }
}
