using System.Buffers.Binary;

namespace Tessara.Engine.Text;

/// <summary>
/// The metrics of a TrueType (or OpenType) face read straight from its tables: head, hhea, maxp, hmtx and a
/// Unicode cmap (format 4 or 12). Sizes follow the pixel-height convention of the drawing backend: a size is the
/// height from the ascender to the descender, so scale = size / (ascender - descender).
/// Every offset is checked when the file is read, so a damaged file fails with <see cref="InvalidDataException"/>.
/// </summary>
public sealed class TrueTypeFace : IGlyphMetrics
{
    /// <summary>Larger files are refused rather than read into memory.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private readonly ushort[] advances;
    private readonly CharacterMap map;

    private TrueTypeFace(string source, int unitsPerEm, short ascender, short descender, short lineGap, int glyphCount, ushort[] advances, CharacterMap map)
    {
        Source = source;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGapUnits = lineGap;
        GlyphCount = glyphCount;
        this.advances = advances;
        this.map = map;
    }

    /// <summary>Where the face was read from (a path, or a name given by the caller).</summary>
    public string Source { get; }

    public int UnitsPerEm { get; }

    /// <summary>The hhea ascender in font units (positive, above the baseline).</summary>
    public short Ascender { get; }

    /// <summary>The hhea descender in font units (negative, below the baseline).</summary>
    public short Descender { get; }

    public short LineGapUnits { get; }

    public int GlyphCount { get; }

    /// <summary>Reads a face from a .ttf, .otf or the first face of a .ttc file.</summary>
    public static TrueTypeFace Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var info = new FileInfo(path);
        if (!info.Exists)
            throw new FileNotFoundException($"Font file '{path}' does not exist.", path);
        if (info.Length > MaxFileBytes)
            throw new InvalidDataException($"'{path}' is not a usable font: it is larger than {MaxFileBytes / (1024 * 1024)} MB.");
        return Parse(File.ReadAllBytes(path), path);
    }

    /// <summary>Reads a face from the bytes of a font file; <paramref name="source"/> names it in error messages.</summary>
    public static TrueTypeFace Parse(ReadOnlySpan<byte> data, string source)
    {
        var reader = new FontReader(data, source);
        var tables = reader.ReadTableDirectory();

        var head = tables.Require("head", 54);
        var unitsPerEm = reader.U16(head, 18);
        if (unitsPerEm is < 16 or > 16384)
            throw reader.Fail($"its unitsPerEm {unitsPerEm} is outside 16..16384");

        var hhea = tables.Require("hhea", 36);
        var ascender = reader.S16(hhea, 4);
        var descender = reader.S16(hhea, 6);
        var lineGap = reader.S16(hhea, 8);
        var metricCount = reader.U16(hhea, 34);
        if (ascender - descender <= 0)
            throw reader.Fail($"its ascender {ascender} is not above its descender {descender}");

        var maxp = tables.Require("maxp", 6);
        var glyphCount = reader.U16(maxp, 4);
        if (glyphCount == 0)
            throw reader.Fail("it has no glyphs");
        if (metricCount == 0 || metricCount > glyphCount)
            throw reader.Fail($"its hhea table lists {metricCount} horizontal metrics for {glyphCount} glyphs");

        var hmtx = tables.Require("hmtx", metricCount * 4);
        var advances = new ushort[metricCount];
        for (var i = 0; i < metricCount; i++)
            advances[i] = reader.U16(hmtx, i * 4);

        var map = CharacterMap.Read(reader, tables.Require("cmap", 4), glyphCount);
        return new TrueTypeFace(source, unitsPerEm, ascender, descender, lineGap, glyphCount, advances, map);
    }

    /// <summary>The glyph index of a code point; 0 (the missing-glyph box) when the face has none.</summary>
    public int GlyphIndex(int codepoint) => map.Lookup(codepoint);

    public bool HasGlyph(int codepoint) => map.Lookup(codepoint) != 0;

    /// <summary>Font units to pixels for a size (ascender-to-descender height).</summary>
    public float ScaleFor(float size) => size / (Ascender - Descender);

    public float Ascent(float size) => Ascender * ScaleFor(size);

    public float Descent(float size) => -Descender * ScaleFor(size);

    public float LineGap(float size) => LineGapUnits * ScaleFor(size);

    public float Advance(int codepoint, float size) => AdvanceUnits(map.Lookup(codepoint)) * ScaleFor(size);

    /// <summary>The advance width of a glyph in font units; glyphs past the metric list share its last entry.</summary>
    public int AdvanceUnits(int glyph)
    {
        if ((uint)glyph >= (uint)GlyphCount)
            glyph = 0;
        return advances[Math.Min(glyph, advances.Length - 1)];
    }

    public override string ToString() => Source;

    /// <summary>A byte view with big-endian reads that name the font and the table when they would run past the end.</summary>
    internal readonly ref struct FontReader(ReadOnlySpan<byte> data, string source)
    {
        private readonly ReadOnlySpan<byte> data = data;

        public string Source { get; } = source;

        public int Length => data.Length;

        public InvalidDataException Fail(string why) => new($"'{Source}' is not a usable TrueType font: {why}.");

        public ushort U16(TableSpan table, int offset) => BinaryPrimitives.ReadUInt16BigEndian(Slice(table, offset, 2));

        public short S16(TableSpan table, int offset) => BinaryPrimitives.ReadInt16BigEndian(Slice(table, offset, 2));

        public uint U32(TableSpan table, int offset) => BinaryPrimitives.ReadUInt32BigEndian(Slice(table, offset, 4));

        private ReadOnlySpan<byte> Slice(TableSpan table, int offset, int count)
        {
            if (offset < 0 || (long)offset + count > table.Length)
                throw Fail($"the '{table.Tag}' table ends before byte {offset + count}");
            return data.Slice(table.Offset + offset, count);
        }

        public TableDirectory ReadTableDirectory()
        {
            var whole = new TableSpan("file", 0, data.Length);
            if (data.Length < 12)
                throw Fail("the file is too short for a font header");
            var start = 0;
            var tag = U32(whole, 0);
            if (tag == 0x74746366) // 'ttcf': a collection; the backend draws its first face, so measure that one
            {
                if (U32(whole, 8) == 0)
                    throw Fail("the collection holds no faces");
                start = checked((int)Math.Min(U32(whole, 12), int.MaxValue));
                tag = U32(Within(whole, start, 12, "collection"), 0);
            }
            if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) // 1.0, 'true', 'OTTO'
                throw Fail("it does not start with a TrueType or OpenType signature");
            var header = Within(whole, start, 12, "offset table");
            var count = U16(header, 4);
            var records = Within(whole, start + 12, count * 16, "table directory");
            var tables = new Dictionary<string, TableSpan>(count, StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var raw = U32(records, i * 16);
                var name = string.Create(4, raw, static (span, v) =>
                {
                    for (var k = 0; k < 4; k++)
                        span[k] = (char)((v >> (24 - (8 * k))) & 0xFF);
                });
                var offset = U32(records, (i * 16) + 8);
                var length = U32(records, (i * 16) + 12);
                if (offset > int.MaxValue || length > int.MaxValue || (long)offset + length > data.Length)
                    throw Fail($"the '{name}' table lies outside the file");
                tables.TryAdd(name, new TableSpan(name, (int)offset, (int)length));
            }
            return new TableDirectory(tables, Source);
        }

        private TableSpan Within(TableSpan parent, long offset, long length, string what)
        {
            if (offset < 0 || length < 0 || offset + length > parent.Length)
                throw Fail($"the {what} lies outside the file");
            return new TableSpan(what, parent.Offset + (int)offset, (int)length);
        }

        /// <summary>A part of a table, checked to lie inside it.</summary>
        public TableSpan Sub(TableSpan table, long offset, long length, string what)
        {
            if (offset < 0 || length < 0 || offset + length > table.Length)
                throw Fail($"the {what} runs past the end of the '{table.Tag}' table");
            return new TableSpan(table.Tag, table.Offset + (int)offset, (int)length);
        }
    }

    internal readonly record struct TableSpan(string Tag, int Offset, int Length);

    internal readonly struct TableDirectory(Dictionary<string, TableSpan> tables, string source)
    {
        public TableSpan Require(string tag, int minLength)
        {
            if (!tables.TryGetValue(tag, out var table))
                throw new InvalidDataException($"'{source}' is not a usable TrueType font: it has no '{tag}' table.");
            if (table.Length < minLength)
                throw new InvalidDataException($"'{source}' is not a usable TrueType font: the '{tag}' table is {table.Length} bytes, shorter than {minLength}.");
            return table;
        }
    }
}
