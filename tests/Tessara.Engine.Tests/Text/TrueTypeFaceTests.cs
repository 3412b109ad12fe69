/*
 * Checks TrueTypeFace on three kinds of input: small fonts built by TestFont, deliberately broken
 * bytes, and the DejaVu Sans font if the machine has it. The built fonts have known units, so
 * metrics and glyph numbers are compared exactly. The broken ones must end in InvalidDataException
 * or a face that can still be measured. For the real font, its two character maps are compared
 * with each other by editing the bytes in memory.
 */
using System.Buffers.Binary;
using Tessara.Engine.Text;

namespace Tessara.Engine.Tests.Text;

public class TrueTypeFaceTests
{
    /// <summary>
    /// Tests that need this font return early when it is absent, so they then pass without checking
    /// anything.
    /// </summary>
    private const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void Reads_metrics_and_maps_code_points(int cmapFormat)
    {
        var face = TrueTypeFace.Parse(TestFont.Build(cmapFormat: cmapFormat), "test");

        // Size is the ascender-to-descender height: 1000 units, so size 50 scales by 0.05.
        Assert.Equal(40f, face.Ascent(50), 3);
        // The font stores the descender as -200, but the face reports it as a positive distance:
        // 200 * 0.05 = 10.
        Assert.Equal(10f, face.Descent(50), 3);
        Assert.Equal(5f, face.LineGap(50), 3);
        Assert.Equal(1, face.GlyphIndex('A'));
        Assert.Equal(2, face.GlyphIndex('B'));
        Assert.Equal(30f, face.Advance('A', 50), 3);
        Assert.Equal(35f, face.Advance('B', 50), 3);
        // A missing glyph measures as glyph 0.
        Assert.False(face.HasGlyph('Z'));
        // Glyph 0 is 500 units wide, and 500 * 0.05 = 25.
        Assert.Equal(25f, face.Advance('Z', 50), 3);
    }

    [Fact]
    public void Format_4_index_array_and_format_12_astral_planes()
    {
        // The delta segment covers only 'A' and 'B', so this lookup has to go through the glyph
        // index array.
        var four = TrueTypeFace.Parse(TestFont.Build(cmapFormat: 4), "four");
        Assert.Equal(2, four.GlyphIndex('a'));
        // Format 4 stores 16-bit codes and cannot hold this code point.
        Assert.False(four.HasGlyph(0x1F600));

        var twelve = TrueTypeFace.Parse(TestFont.Build(cmapFormat: 12), "twelve");
        Assert.Equal(3, twelve.GlyphIndex(0x1F600));
        // Glyph 3 is past the three listed metrics, so it takes the last one.
        Assert.Equal(700, twelve.AdvanceUnits(3));
    }

    /// <summary>
    /// Each row pairs a label with font bytes. The label becomes the file name that the error
    /// message has to quote.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedFonts()
    {
        var good = TestFont.Build();
        // Cloned because the intact bytes are sliced again for the truncated row below.
        var badDirectory = (byte[])good.Clone();
        // The directory starts at byte 12 and a record keeps its offset 8 bytes in. The value
        // still fits a signed int, so it tests the range check and not just a negative number.
        BinaryPrimitives.WriteUInt32BigEndian(badDirectory.AsSpan(12 + 8), 0x7FFF0000); // first table's offset
        var noHead = TestFont.Assemble(new Dictionary<string, byte[]> { ["hhea"] = new byte[36] });
        return new TheoryData<string, byte[]>
        {
            { "empty file", [] },
            { "not a font", "<html>not a font</html>"u8.ToArray() },
            { "truncated header", good[..20] },
            { "table outside the file", badDirectory },
            { "no head table", noHead },
            { "descender above ascender", TestFont.Build(ascender: 100, descender: 200) },
            { "more metrics than glyphs", TestFont.Build(metricCount: 9) },
            { "no metrics", TestFont.Build(metricCount: 0) },
            { "character map outside its table", TestFont.Build(cmapSubtableOffset: 4000) },
            { "no Unicode character map", TestFont.Build(cmapFormat: 6) },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedFonts))]
    public void Malformed_fonts_fail_with_a_message_naming_the_file(string what, byte[] data)
    {
        // Only the start of the message is fixed. The reason after the colon may be worded freely.
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeFace.Parse(data, what + ".ttf"));
        Assert.StartsWith($"'{what}.ttf' is not a usable TrueType font: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_truncation_and_byte_damage_is_a_clear_error_or_a_working_face()
    {
        var good = TestFont.Build(cmapFormat: 4);
        // The fixed seed makes the damaged fonts the same on repeated runs, so a failing case can
        // be reproduced.
        var random = new Random(1234);
        var cases = new List<byte[]>();
        // Takes each shorter length from the empty file up to one byte less than the whole.
        for (var length = 0; length < good.Length; length++)
            cases.Add(good[..length]);
        for (var n = 0; n < 2000; n++)
        {
            var damaged = (byte[])good.Clone();
            damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            cases.Add(damaged);
        }
        // Either outcome is accepted for a given case. The test fails when anything other than
        // InvalidDataException escapes, such as an index out of range.
        foreach (var data in cases)
        {
            try
            {
                var face = TrueTypeFace.Parse(data, "damaged");
                // Parsing alone is not enough, because damage in the maps or metrics may surface
                // only on lookup. The range includes mapped and unmapped codes.
                for (var cp = 0; cp < 0x100; cp++)
                    _ = face.Advance(cp, 20);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    [Fact]
    public void DejaVu_Sans_has_the_Polish_letters_and_the_backend_size_convention()
    {
        if (!File.Exists(DejaVuSans))
            return; // the font is not installed here
        var face = TrueTypeFace.Load(DejaVuSans);

        Assert.Equal(2048, face.UnitsPerEm);
        Assert.Empty(GlyphCoverage.Missing(face, GlyphCoverage.CodePoints([])));
        // The requested size is the full height from ascender to descender, not the em.
        Assert.Equal(36f, face.Ascent(36) + face.Descent(36), 3);
        Assert.True(face.Advance('W', 36) > face.Advance('i', 36));
        // U+E000 is a private use code point without a glyph here, so the last check expects it to
        // measure as glyph 0.
        Assert.False(face.HasGlyph(0xE000));
        Assert.Equal(face.AdvanceUnits(0) * face.ScaleFor(36), face.Advance(0xE000, 36), 3);
    }

    [Fact]
    public void DejaVu_format_4_map_agrees_with_its_format_12_map()
    {
        if (!File.Exists(DejaVuSans))
            return; // the font is not installed here
        var data = File.ReadAllBytes(DejaVuSans);
        // Has to be parsed before the array is edited in place below. Parsed afterwards, it would
        // use format 4 too and the comparison would prove nothing.
        var twelve = TrueTypeFace.Parse(data, "twelve");

        // Hide the format-12 encoding records (platform 0/4 and 3/10) so the reader falls back to format 4.
        var cmap = FindTable(data, "cmap");
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        for (var i = 0; i < count; i++)
        {
            // Records follow the 4-byte table header at 8 bytes each. The subtable offset sits 4
            // bytes into a record and counts from the start of 'cmap'.
            var record = cmap + 4 + (i * 8);
            var subtable = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            // A subtable begins with its format number. Overwriting the record's platform hides
            // the entry while the subtable itself stays untouched.
            if (BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(subtable)) == 12)
                BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(record), 9);
        }
        var four = TrueTypeFace.Parse(data, "four");

        // Format 4 ends at 0xFFFF, so the two maps are comparable only up to there.
        for (var cp = 0; cp <= 0xFFFF; cp++)
            Assert.Equal(twelve.GlyphIndex(cp), four.GlyphIndex(cp));
    }

    /// <summary>
    /// Walks the directory from byte 12 and returns the table's offset from the start of the file.
    /// Throws when the tag is absent.
    /// </summary>
    private static int FindTable(byte[] data, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (i * 16);
            if (System.Text.Encoding.ASCII.GetString(data, record, 4) == tag)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
        }
        throw new InvalidOperationException("no " + tag);
    }

    [Fact]
    public void Missing_file_is_reported_as_such()
    {
        var path = Path.Combine(Path.GetTempPath(), "tessara-no-such-font.ttf");
        // Assert.Throws wants this exact type, so Load must not turn a missing file into the
        // InvalidDataException used for bad fonts.
        Assert.Throws<FileNotFoundException>(() => TrueTypeFace.Load(path));
    }
}
