/*
 * Holds the base keys; TitleLanguage.KeyFor appends an underscore and the upper-cased language, so
 * "EULA" with "pl" gives "EULA_PL".
 */
namespace Tessara.Contracts;

/// <summary>The title-data keys the game reads.</summary>
public static class TitleDataKeys
{
    public const string CurrentGameVersion = "CURRENT_GAME_VERSION";
    public const string AppUrl = "App_URL";
    public const string PrivacyPolicy = "Privacy_Policy";
    public const string Eula = "EULA";
    public const string TermsAndConditions = "Terms_And_Conditions";
}
