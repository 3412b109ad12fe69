/*
 * Feeds small JSON texts to the shop table loader and checks what it refuses, repairs and keeps.
 * The helpers build valid entries, which the bad cases spoil in one place through an argument or a
 * text replacement. LoadBadges and LoadColours pass the text as a stream along with a source name,
 * which must come back at the start of error and warning messages.
 */
using System.Text;
using LanguageChangerH;
using Shop;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;

namespace Tessara.Game.Tests.Shop;

public sealed class ShopTableLoaderTests
{
    private const string Circle = """{ "type": "circle", "cx": 50, "cy": 50, "r": 40 }""";

    /// <summary>
    /// The extra layer text is pasted straight after the fill value, so it must begin with a comma.
    /// The description follows the id unless another number is given, which lets a test set a wrong
    /// id while the description still fits the entry's position.
    /// </summary>
    private static string Badge(int id, string shape = Circle, string layerExtra = "", int? described = null) =>
        $$"""{ "badgeID": {{id}}, "descriptionStringid": "Description_Badge_ID_{{described ?? id}}", "emblem": { "layers": [ { "fill": "#336699"{{layerExtra}}, "shapes": [ {{shape}} ] } ] } }""";

    /// <summary>
    /// Called without entries it gives an empty list, which the loader must refuse.
    /// </summary>
    private static string Badges(params string[] entries) => $$"""{ "badges": [ {{string.Join(", ", entries)}} ] }""";

    private static string Colour(int id, string rgba = """{ "r": 0.5, "g": 0.25, "b": 1, "a": 1 }""", int? described = null) =>
        $$"""{ "colorID": {{id}}, "descriptionStringid": "Description_Color_ID_{{described ?? id}}", "color": {{rgba}} }""";

    private static string Colours(params string[] entries) => $$"""{ "colors": [ {{string.Join(", ", entries)}} ] }""";

    /// <summary>
    /// The last argument is the emblem size in pixels; 16 keeps painting cheap, and the test of a
    /// good file expects that width and height.
    /// </summary>
    private static BadgesDataAssetHandler LoadBadges(string json, string source = "test-badges.json") =>
        ShopTableLoader.LoadBadges(new MemoryStream(Encoding.UTF8.GetBytes(json)), source, 16);

    private static ColorsDataAssetHandler LoadColours(string json, string source = "test-colors.json") =>
        ShopTableLoader.LoadColors(new MemoryStream(Encoding.UTF8.GetBytes(json)), source);

    /// <summary>
    /// Each row pairs a faulty file with a piece of the message it must cause. Clip 0 fails in the
    /// first layer because no earlier layer exists, and five numbers can't form point pairs. The
    /// rows with "42" and the lower-case name guard against loose enum parsing, which would accept
    /// a number or ignore case. Several rows put the fault in the second entry, after a good first
    /// one.
    /// </summary>
    public static TheoryData<string, string> BadBadgeFiles => new()
    {
        { "{ \"badges\": [ ", "line 1" },
        { "[]", "$" },
        { Badges(), "empty" },
        { Badges(Badge(0).Replace("badgeID", "badgeId", StringComparison.Ordinal)), "badgeId" },
        { Badges(Badge(0, """{ "type": "circle", "cx": 50, "cy": 50 }""")), "'r'" },
        { Badges(Badge(0, """{ "type": "blob", "cx": 50 }""")), "blob" },
        { Badges(Badge(0, """{ "cx": 50, "cy": 50, "r": 4 }""")), "shapes" },
        { Badges(Badge(0, """{ "type": "circle", "cx": 50, "cy": 50, "r": 0 }""")), "badges[0].emblem.layers[0].shapes[0]: r must be above 0" },
        { Badges(Badge(0, """{ "type": "polygon", "points": [1, 2, 3, 4, 5] }""")), "even count" },
        { Badges(Badge(0, """{ "type": "stroke", "points": [1, 2, 3, 4], "width": 2, "cap": "square" }""")), "cap" },
        { Badges(Badge(0, Circle, ", \"fill2\": \"blue-ish\"")), "fill2: 'blue-ish'" },
        { Badges(Badge(0, Circle, ", \"clip\": 0")), "clip 0 must name an earlier layer" },
        { Badges(Badge(0, Circle, ", \"outlineWidth\": 2")), "outline colour" },
        { Badges(Badge(0).Replace("Description_Badge_ID_0", "Description_Badge_ID_3", StringComparison.Ordinal)), "placeholder" },
        { Badges(Badge(0), Badge(1).Replace("Description_Badge_ID_1", " ", StringComparison.Ordinal)), "badges[1]: descriptionStringid \" \" is not the name of a text" },
        { Badges(Badge(0), Badge(1, described: 99)), "\"Description_Badge_ID_99\" is not the name of a text" },
        { Badges(Badge(0), Badge(1).Replace("Description_Badge_ID_1", "42", StringComparison.Ordinal)), "\"42\" is not the name" },
        { Badges(Badge(0), Badge(1).Replace("Description_Badge_ID_1", "FORCE_TEXT", StringComparison.Ordinal)), "\"FORCE_TEXT\" is not the name" },
        { Badges(Badge(0), Badge(1).Replace("Description_Badge_ID_1", "description_badge_id_1", StringComparison.Ordinal)), "is not the name" },
    };

    [Theory]
    [MemberData(nameof(BadBadgeFiles))]
    public void A_bad_badge_file_is_refused_with_the_file_and_the_fault(string json, string expected)
    {
        // The message must start with the source name and contain the expected piece in any letter
        // case, so the rows needn't copy whole messages.
        var error = Assert.Throws<ShopTableException>(() => LoadBadges(json));
        Assert.StartsWith("test-badges.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The range rows go past both ends, 1.5 and -0.1, and omit "a"; the fault reported must still
    /// be the range. The last row has a good first entry, so the misspelt key must be found in the
    /// second.
    /// </summary>
    public static TheoryData<string, string> BadColourFiles => new()
    {
        { Colours(), "empty" },
        { Colours(Colour(0, """{ "r": 1.5, "g": 0, "b": 0 }""")), "from 0 to 1, got 1.5" },
        { Colours(Colour(0, """{ "r": -0.1, "g": 0, "b": 0 }""")), "got -0.1" },
        { Colours(Colour(0, """{ "r": 1, "g": 0 }""")), "'b'" },
        { Colours(Colour(0, "\"#ff0000\"")), "colors[0].color" },
        { Colours(Colour(0), Colour(1).Replace("colorID", "colourID", StringComparison.Ordinal)), "colourID" },
    };

    [Theory]
    [MemberData(nameof(BadColourFiles))]
    public void A_bad_colour_file_is_refused_with_the_file_and_the_fault(string json, string expected)
    {
        var error = Assert.Throws<ShopTableException>(() => LoadColours(json));
        Assert.StartsWith("test-colors.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Ids_that_do_not_equal_positions_are_renumbered_on_load_with_a_warning()
    {
        // Attached before loading, so that the warnings raised during the load are caught.
        using var log = MemoryLogSink.Attach();

        // Ids 0, 5, 5 become 0, 1, 2, so even a duplicate id is repaired, not refused. The
        // descriptions are numbered by position and must stay with their entries: the last one
        // keeps text 2 and is found under id 2.
        var badges = LoadBadges(Badges(Badge(0), Badge(5, described: 1), Badge(5, described: 2)), "shuffled-badges.json");
        // Here the placeholder itself carries a wrong id, 3, and is accepted because its
        // description is the right one for position 0.
        var colours = LoadColours(Colours(Colour(3, described: 0), Colour(1)), "shuffled-colors.json");

        Assert.Equal([0, 1, 2], badges.BadgesPropertiesList.Select(b => b.BadgeId));
        Assert.Equal(STRINGID.Description_Badge_ID_2, badges.Find(2)!.Description);
        Assert.Equal([0, 1], colours.ColorsPropertiesList.Select(c => c.ColorId));
        Assert.True(log.Contains(LogLevel.Warning, "shuffled-badges.json: badge ids did not equal their positions"));
        Assert.True(log.Contains(LogLevel.Warning, "shuffled-colors.json: colour ids did not equal their positions"));
    }

    [Fact]
    public void A_good_file_loads_its_values_as_written()
    {
        // The four channels differ, so a swapped pair would show, and these fractions are exact in
        // a float, which allows plain equality.
        var colours = LoadColours(Colours(Colour(0), Colour(1, """{ "r": 0.25, "g": 0.5, "b": 0.75, "a": 0.5 }""")));
        var badges = LoadBadges(Badges(Badge(0), Badge(1)));

        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 0.5f), colours.Find(1)!.HexColor);
        Assert.Equal(STRINGID.Description_Color_ID_1, colours.Find(1)!.Description);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), colours.Find(0)!.HexColor);
        Assert.Equal((16, 16), (badges.Find(1)!.SpriteBadge.Width, badges.Find(1)!.SpriteBadge.Height));
        // Id 0 is the placeholder and is not listed as an item, leaving only 1 of the two badges.
        Assert.Equal([1], badges.ItemIds);
    }
}
