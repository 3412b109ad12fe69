namespace LanguageChangerH;

/// <summary>The languages the game's texts exist in. The names are shown as they stand in the language picker.</summary>
public enum Language
{
    EN = 0,
    PL = 1,
}
