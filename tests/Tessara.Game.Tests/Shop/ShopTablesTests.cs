/*
 * Checks the shop's real badge and colour tables, and how lookup and renumbering behave when
 * entries are added or removed. BadgeFile and ColorFile read the embedded entries directly, for
 * checks on what is written there, while other tests use the shared tables of ShopTables. The
 * editing tests build tables of their own from copied entries, because renumbering changes the
 * entries it is given.
 */
using LanguageChangerH;
using Shop;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;

namespace Tessara.Game.Tests.Shop;

public sealed class ShopTablesTests
{
    /// <summary>
    /// Opens and reads the resource anew on each call, and the entries must be read out before the
    /// stream is closed on return.
    /// </summary>
    private static IReadOnlyList<BadgeEntryFile> BadgeFile()
    {
        using var stream = ShopTables.OpenResource(ShopTables.BadgesResource);
        return ShopTableLoader.ReadBadgeEntries(stream, "badges.json");
    }

    private static IReadOnlyList<ColorEntryFile> ColorFile()
    {
        using var stream = ShopTables.OpenResource(ShopTables.ColorsResource);
        return ShopTableLoader.ReadColorEntries(stream, "colors.json");
    }

    [Fact]
    public void Files_as_committed_have_ids_equal_to_positions()
    {
        // Loading repairs ids that don't match their positions, so a loaded table could hide a
        // wrong one; the entries are checked as read instead.
        Assert.Equal(Enumerable.Range(0, BadgeFile().Count), BadgeFile().Select(b => b.BadgeId));
        Assert.Equal(Enumerable.Range(0, ColorFile().Count), ColorFile().Select(c => c.ColorId));
    }

    [Fact]
    public void Tables_hold_the_placeholder_the_22_guilds_and_the_12_colours()
    {
        // The counts include the placeholder at id 0, so 23 badges leave items 1 to 22 and 13
        // colours leave items 1 to 12.
        Assert.Equal(23, ShopTables.Badges.Count);
        Assert.Equal(13, ShopTables.Colors.Count);
        Assert.Equal(Enumerable.Range(1, 22), ShopTables.Badges.ItemIds);
        Assert.Equal(Enumerable.Range(1, 12), ShopTables.Colors.ItemIds);
        Assert.Equal(ShopTableLoader.BadgePlaceholderDescription, ShopTables.Badges.Find(0)!.Description);
        Assert.Equal(ShopTableLoader.ColorPlaceholderDescription, ShopTables.Colors.Find(0)!.Description);
        Assert.False(ShopTables.Badges.IsItem(0));
        Assert.False(ShopTables.Colors.IsItem(0));
    }

    /// <summary>
    /// Builds the text's name from the id, so badge 7 must use Description_Badge_ID_7. A text name
    /// that doesn't exist makes the parse throw, which fails the test too.
    /// </summary>
    [Fact]
    public void Every_entry_is_described_by_the_text_of_its_id()
    {
        foreach (var badge in ShopTables.Badges.BadgesPropertiesList)
            Assert.Equal(Enum.Parse<STRINGID>($"Description_Badge_ID_{badge.BadgeId}"), badge.Description);
        foreach (var color in ShopTables.Colors.ColorsPropertiesList)
            Assert.Equal(Enum.Parse<STRINGID>($"Description_Color_ID_{color.ColorId}"), color.Description);
    }

    [Fact]
    public void Each_item_is_the_one_its_text_names_in_both_languages()
    {
        // The emblems and colour values were made for the names in the files; the texts must name the same items.
        var named = BadgeFile().Skip(1).Select(b => (b.Name, Id: Enum.Parse<STRINGID>(b.DescriptionStringid)))
            .Concat(ColorFile().Skip(1).Select(c => (c.Name, Id: Enum.Parse<STRINGID>(c.DescriptionStringid))));
        // The placeholder was skipped above, as it is no item with a name. The text id, cast to a
        // number, is the index into both language lists.
        foreach (var (name, id) in named)
        {
            Assert.StartsWith($"<align=center><b>{name}</b></align><br>", TextDatabase.text_en[(int)id], StringComparison.Ordinal);
            // The entries carry only the English name, so for Polish just the opening markup of a
            // title is checked.
            Assert.StartsWith("<align=center><b>", TextDatabase.text_pl[(int)id], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_badge_has_its_emblem_painted_once_at_full_size()
    {
        var textures = ShopTables.Badges.BadgesPropertiesList.Select(b => b.SpriteBadge).ToList();
        Assert.All(textures, t => Assert.Equal((ShopTables.EmblemSize, ShopTables.EmblemSize), (t.Width, t.Height)));
        // No two entries may share a texture, and looking a badge up again must return the very
        // same object and not a newly painted one.
        Assert.Equal(textures.Count, textures.Distinct().Count());
        Assert.Same(textures[5], ShopTables.Badges.Find(5)!.SpriteBadge);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(22)]
    public void Lookup_finds_the_entry_whose_id_is_given(int id)
    {
        Assert.Equal(id, ShopTables.Badges.Find(id)!.BadgeId);
        // The colour table is shorter: ids 0, 1 and 12 are looked up in both tables, 22 only among
        // the badges.
        if (id < ShopTables.Colors.Count)
            Assert.Equal(id, ShopTables.Colors.Find(id)!.ColorId);
    }

    /// <summary>
    /// The pairs are a negative id, the first id past the end of each table (23 and 13), and the
    /// extreme integers.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(23, 13)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Lookup_of_an_id_without_an_entry_finds_nothing(int badgeId, int colorId)
    {
        Assert.Null(ShopTables.Badges.Find(badgeId));
        Assert.False(ShopTables.Badges.IsItem(badgeId));
        Assert.Null(ShopTables.Colors.Find(colorId));
        Assert.False(ShopTables.Colors.IsItem(colorId));
    }

    [Fact]
    public void A_table_with_only_the_placeholder_has_nothing_to_own_or_buy()
    {
        // The placeholder still counts as an entry, so Count is 1 while the list of items is
        // empty.
        var badges = new BadgesDataAssetHandler([new BadgesPropertiesHolder(Pixel(), 0, ShopTableLoader.BadgePlaceholderDescription)]);
        var colors = new ColorsDataAssetHandler([new ColorsPropertiesHolder(Color.Gray, 0, ShopTableLoader.ColorPlaceholderDescription)]);

        Assert.Empty(badges.ItemIds);
        Assert.Empty(colors.ItemIds);
        Assert.False(badges.IsItem(0));
        Assert.False(colors.IsItem(1));
        Assert.Equal(1, badges.Count);
    }

    [Fact]
    public void Inserting_in_the_middle_moves_every_later_id_up_by_one_after_renumbering()
    {
        // New holders are made because Renumber writes ids into them; using the shared ones would
        // alter the table that other tests read. The textures are only reused.
        var original = ShopTables.Badges.BadgesPropertiesList
            .Select(b => new BadgesPropertiesHolder(b.SpriteBadge, b.BadgeId, b.Description)).ToList();
        var inserted = new BadgesPropertiesHolder(Pixel(), 99, STRINGID.Description_Badge_ID_1);
        // Entries 0 to 6 stay, the new one takes position 7, and the old 7 to 22 move to 8 to 23.
        // Its id of 99 is wrong on purpose, to show that position decides.
        var edited = original.Take(7).Append(inserted).Concat(original.Skip(7)).ToList();
        var table = new BadgesDataAssetHandler(edited);

        Assert.True(table.Renumber());

        Assert.Equal(Enumerable.Range(0, 24), table.BadgesPropertiesList.Select(b => b.BadgeId));
        Assert.Same(inserted, table.Find(7));
        Assert.Equal(STRINGID.Description_Badge_ID_7, table.Find(8)!.Description);
        Assert.Equal(STRINGID.Description_Badge_ID_22, table.Find(23)!.Description);
        Assert.Equal(STRINGID.Description_Badge_ID_6, table.Find(6)!.Description);
        // A second run finds each id in place and returns false, so the result tells whether
        // anything changed.
        Assert.False(table.Renumber());
    }

    [Fact]
    public void Renumbering_a_colour_table_after_removing_an_entry_closes_the_gap()
    {
        // Without id 4 twelve entries remain. Colour 5 moves to id 4 and colour 12 to id 11, each
        // with its own description, and id 12 no longer finds anything.
        var colors = ShopTables.Colors.ColorsPropertiesList
            .Select(c => new ColorsPropertiesHolder(c.HexColor, c.ColorId, c.Description)).Where(c => c.ColorId != 4).ToList();
        var table = new ColorsDataAssetHandler(colors);

        Assert.True(table.Renumber());

        Assert.Equal(Enumerable.Range(0, 12), table.ColorsPropertiesList.Select(c => c.ColorId));
        Assert.Equal(STRINGID.Description_Color_ID_5, table.Find(4)!.Description);
        Assert.Equal(STRINGID.Description_Color_ID_12, table.Find(11)!.Description);
        Assert.Null(table.Find(12));
    }

    /// <summary>
    /// One opaque white pixel, for holders that need a texture whose look doesn't matter.
    /// </summary>
    private static Texture Pixel() => Texture.FromPixels("pixel", 1, 1, [255, 255, 255, 255]);
}
