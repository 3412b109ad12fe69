using System.Collections.ObjectModel;
using Tessara.Engine.Logging;

namespace LanguageChangerH;

/// <summary>
/// Every text the game shows, one table per language, indexed by <see cref="STRINGID"/>. Built once, on first use,
/// from the entries compiled into the game, and never changed afterwards.
/// </summary>
public static partial class TextDatabase
{
    public const int AvailableTranslations = 2;

#pragma warning disable IDE1006 // the two tables keep the names the rest of the game knows them by
    public static readonly ReadOnlyCollection<string> text_en;
    public static readonly ReadOnlyCollection<string> text_pl;
#pragma warning restore IDE1006

    // Runs after every field initialiser of every part of this class, so the entries exist by then.
    static TextDatabase()
    {
        var count = IdentifierCount();
        var en = new string[count];
        var pl = new string[count];
        for (var i = 0; i < Entries.Length; i++)
        {
            var entry = Entries[i];
            var index = (int)entry.Id;
            if ((uint)index >= (uint)count)
                continue;
            en[index] = entry.English;
            pl[index] = entry.Polish;
        }
        for (var i = 0; i < count; i++)
        {
            if (en[i] is null || pl[i] is null)
                Log.Error($"<color=red>Text table has no entry for {(STRINGID)i}</color>");
            en[i] ??= string.Empty;
            pl[i] ??= string.Empty;
        }
        text_en = Array.AsReadOnly(en);
        text_pl = Array.AsReadOnly(pl);
    }

    /// <summary>The table of a language: <see cref="text_en"/> for EN, <see cref="text_pl"/> for PL, none for any other value.</summary>
    public static IReadOnlyList<string>? GetLanguageTranslations(Language chosenLanguage) => chosenLanguage switch
    {
        Language.EN => text_en,
        Language.PL => text_pl,
        _ => null,
    };

    /// <summary>The identifiers of the compiled entries, in the order they are written.</summary>
    internal static IEnumerable<STRINGID> EntryIdentifiers => Entries.Select(e => e.Id);

    private static int IdentifierCount()
    {
        var max = -1;
        foreach (var id in Enum.GetValues<STRINGID>())
            max = Math.Max(max, (int)id);
        return max + 1;
    }

    private readonly record struct Entry(STRINGID Id, string English, string Polish);
}
