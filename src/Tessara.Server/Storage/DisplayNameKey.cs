using System.Collections.Frozen;
using System.Text;

namespace Tessara.Server.Storage;

/// <summary>
/// The key under which a display name is unique: names that look alike share it, so nobody can take a name that
/// reads as another player's. Compatibility forms are folded (full-width letters, ligatures, circled and styled
/// letters), case is ignored, and letters of other scripts drawn like Latin ones count as those (Cyrillic "а",
/// Greek "Α"), as do digits mistaken for letters ("0" for "O", "1" for "l") and "rn" for "m".
/// </summary>
internal static class DisplayNameKey
{
    // Pairs of a lower-case letter (as it stands after folding) and the lower-case Latin letter it is drawn like:
    // Cyrillic, Greek, Armenian, Latin letters drawn like plainer ones, and digits and signs taken for letters.
    private const string Pairs =
        "аa вb сc ԁd еe ёë һh нh іi їï јj кk ӏl мm оo рp ԛq ѕs тt уy ԝw хx ѵv ьb " +
        "αa βb εe ζz ηn ιi κk μu νv οo ρp τt υu χx ϲc ϳj " +
        "օo սu հh ոn ɑa ɡg ıi ꞁl " +
        "0o 1l |l";

    private static readonly FrozenDictionary<char, char> LookAlikes = Pairs.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .ToFrozenDictionary(pair => pair[0], pair => pair[1]);

    public static string Of(string displayName)
    {
        var folded = displayName.Normalize(NormalizationForm.FormKC);
        var key = new StringBuilder(folded.Length);
        foreach (var rune in folded.EnumerateRunes())
        {
            // Case goes first, so that a name and its upper-case form always share the key.
            var lower = Rune.ToLowerInvariant(rune);
            if (lower.IsBmp && LookAlikes.TryGetValue((char)lower.Value, out var latin))
                key.Append(latin);
            else
                key.Append(lower.ToString());
        }
        // "rn" is drawn like "m" in most fonts.
        return key.ToString().Replace("rn", "m", StringComparison.Ordinal).Normalize(NormalizationForm.FormC);
    }
}
