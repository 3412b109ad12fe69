namespace LanguageChangerH;

/// <summary>Where the player's language choice is kept between runs: an integer, a <see cref="Language"/> value.</summary>
public interface ILanguageStore
{
    /// <summary>The stored value, or none when no choice has been stored yet.</summary>
    int? Get();

    void Set(int value);
}
