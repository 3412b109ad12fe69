using LanguageChangerH;

namespace Tessara;

/// <summary>
/// What the Multiplayer button says while the game has no real-time service to play on. The text table has no
/// sentence for it, so the two languages are here, written like the table's.
/// </summary>
public static class OnlinePlayNotice
{
    public const string English = "Online play is not available in this version.";
    public const string Polish = "Gra online nie jest dostepna w tej wersji.";

    public static string Text(Language language) => language == Language.PL ? Polish : English;
}
