using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using LanguageChangerH;
using Shop.Emblems;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;

namespace Shop;

/// <summary>
/// Reads the badge and colour tables from their JSON files. A file that cannot be used stops the load with a
/// <see cref="ShopTableException"/> naming the file and the place; ids that do not equal positions are renumbered.
/// </summary>
public static partial class ShopTableLoader
{
    public const STRINGID BadgePlaceholderDescription = STRINGID.Description_Badge_ID_0;
    public const STRINGID ColorPlaceholderDescription = STRINGID.Description_Color_ID_0;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        AllowOutOfOrderMetadataProperties = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the badge table and paints every emblem once, <paramref name="emblemSize"/> pixels square.</summary>
    public static BadgesDataAssetHandler LoadBadges(Stream json, string source, int emblemSize)
    {
        var entries = ReadBadgeEntries(json, source);
        var sprites = new Texture[entries.Count];
        // Painting is pure arithmetic on each emblem's own buffers, so the emblems are painted side by side to keep
        // the start short; the call returns only when all are done.
        Parallel.For(0, entries.Count, () => new BadgeEmblemPainter(emblemSize), (i, _, painter) =>
        {
            sprites[i] = painter.Paint(string.Create(CultureInfo.InvariantCulture, $"badge-{entries[i].BadgeId}"), entries[i].Emblem);
            return painter;
        }, _ => { });
        var table = new BadgesDataAssetHandler(entries.Select((e, i) => new BadgesPropertiesHolder(sprites[i], e.BadgeId, TextId(e.DescriptionStringid))));
        if (table.Renumber())
            Log.Warning($"<color=yellow>{source}: badge ids did not equal their positions and were renumbered</color>");
        return table;
    }

    public static ColorsDataAssetHandler LoadColors(Stream json, string source)
    {
        var entries = ReadColorEntries(json, source);
        var table = new ColorsDataAssetHandler(entries.Select(c => new ColorsPropertiesHolder(
            new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A), c.ColorId, TextId(c.DescriptionStringid))));
        if (table.Renumber())
            Log.Warning($"<color=yellow>{source}: colour ids did not equal their positions and were renumbered</color>");
        return table;
    }

    /// <summary>The colour entries as written in the file, checked but not renumbered.</summary>
    internal static IReadOnlyList<ColorEntryFile> ReadColorEntries(Stream json, string source)
    {
        var file = Read<ColorTableFile>(json, source);
        if (file.Colors.Count == 0)
            throw new ShopTableException($"{source}: the colour table is empty; it needs at least the placeholder entry 0.");
        for (var i = 0; i < file.Colors.Count; i++)
        {
            var entry = file.Colors[i];
            var where = $"{source}: colors[{i}]";
            CheckDescription(entry.DescriptionStringid, i, ColorPlaceholderDescription, where);
            var rgba = entry.Color;
            Span<float> parts = [rgba.R, rgba.G, rgba.B, rgba.A];
            foreach (var part in parts)
            {
                if (!float.IsFinite(part) || part < 0f || part > 1f)
                    throw new ShopTableException($"{where}: colour components are from 0 to 1, got {part.ToString(CultureInfo.InvariantCulture)}.");
            }
        }
        return file.Colors;
    }

    /// <summary>The badge entries as written in the file, checked but not renumbered or painted.</summary>
    internal static IReadOnlyList<BadgeEntryFile> ReadBadgeEntries(Stream json, string source)
    {
        var file = Read<BadgeTableFile>(json, source);
        if (file.Badges.Count == 0)
            throw new ShopTableException($"{source}: the badge table is empty; it needs at least the placeholder entry 0.");
        for (var i = 0; i < file.Badges.Count; i++)
        {
            var entry = file.Badges[i];
            var where = $"{source}: badges[{i}]";
            CheckDescription(entry.DescriptionStringid, i, BadgePlaceholderDescription, where);
            EmblemDesignCheck.Check(entry.Emblem, $"{where}.emblem");
        }
        return file.Badges;
    }

    private static T Read<T>(Stream json, string source)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options)
                ?? throw new ShopTableException($"{source}: the file holds null instead of a table.");
        }
        catch (JsonException e) when (e.Path is not null && e.LineNumber is { } line && !PlacePattern().IsMatch(e.Message))
        {
            throw new ShopTableException(string.Create(CultureInfo.InvariantCulture, $"{source}: line {line + 1} at {e.Path}: {e.Message}"), e);
        }
        catch (JsonException e)
        {
            throw new ShopTableException(Describe(source, e.Message), e);
        }
        catch (NotSupportedException e)
        {
            throw new ShopTableException(Describe(source, e.Message), e);
        }
    }

    /// <summary>"file: line N at $.path: what is wrong", from the serialiser's message and the place it names.</summary>
    private static string Describe(string source, string message)
    {
        var place = PlacePattern().Match(message);
        if (!place.Success)
            return $"{source}: {message}";
        var line = int.Parse(place.Groups["line"].Value, CultureInfo.InvariantCulture) + 1;
        var what = message[..place.Index].TrimEnd();
        return string.Create(CultureInfo.InvariantCulture, $"{source}: line {line} at {place.Groups["path"].Value}: {what}");
    }

    private static void CheckDescription(string description, int position, STRINGID placeholder, string where)
    {
        if (!TryTextId(description, out var id))
            throw new ShopTableException($"{where}: descriptionStringid \"{description}\" is not the name of a text of the game.");
        if (position == 0 && id != placeholder)
            throw new ShopTableException($"{where}: entry 0 is the placeholder and must be described by {placeholder}, not {description}.");
    }

    /// <summary>A text identifier by its exact name; numbers and the no-text marker are not names of texts.</summary>
    private static bool TryTextId(string name, out STRINGID id) =>
        Enum.TryParse(name, ignoreCase: false, out id) && id != STRINGID.FORCE_TEXT && Enum.IsDefined(id)
        && string.Equals(id.ToString(), name, StringComparison.Ordinal);

    private static STRINGID TextId(string name) => TryTextId(name, out var id) ? id : throw new ShopTableException($"\"{name}\" is not the name of a text of the game.");

    [GeneratedRegex(@"\s*Path: (?<path>\S+) \| LineNumber: (?<line>\d+) \| BytePositionInLine: \d+\.?")]
    private static partial Regex PlacePattern();
}
