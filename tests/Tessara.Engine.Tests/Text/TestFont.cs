/*
 * Builds a minimal TrueType file in memory, so the parser can be tested without a font on disk.
 * Build makes the five table bodies and hands them to Assemble, which writes the header, the table
 * directory and the bodies one after another. Assemble can also be called directly to produce a
 * font that lacks tables. Numbers are written big-endian, as the format demands, through
 * BinaryPrimitives or the nested Writer.
 */
using System.Buffers.Binary;

namespace Tessara.Engine.Tests.Text;

/// <summary>
/// Writes a tiny font with four glyphs: 0 the missing-glyph box (advance 500), 1 'A' (600), 2 'B' and 'a' (700),
/// 3 U+1F600 (only in format 12; its advance is the last listed one, 700, because only three metrics are listed).
/// </summary>
internal static class TestFont
{
    /// <summary>
    /// Equal to the default ascender minus descender, so by default the em and the line height are
    /// both 1000 units.
    /// </summary>
    public const ushort UnitsPerEm = 1000;

    /// <summary>
    /// The arguments change only the declared values. A metricCount of 9, for example, goes into
    /// 'hhea' while 'hmtx' still holds three metrics, which is how callers get an inconsistent
    /// font.
    /// </summary>
    public static byte[] Build(short ascender = 800, short descender = -200, ushort metricCount = 3, int cmapFormat = 4, uint? cmapSubtableOffset = null)
    {
        // The format wants directory records in ascending tag order, and ordinal sorting gives
        // that. It also makes 'cmap' the first record, at byte 12.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["head"] = Head(),
            ["hhea"] = Hhea(ascender, descender, metricCount),
            ["maxp"] = Maxp(4),
            ["hmtx"] = Hmtx(),
            ["cmap"] = Cmap(cmapFormat, cmapSubtableOffset),
        };
        return Assemble(tables);
    }

    /// <summary>
    /// Records and bodies follow the enumeration order of the dictionary, so the caller decides the
    /// order. Tags need at least four ASCII characters. Bodies are packed without padding and the
    /// checksum fields stay zero.
    /// </summary>
    public static byte[] Assemble(IDictionary<string, byte[]> tables)
    {
        // The file header takes 12 bytes and each directory record 16, so with five tables the
        // first body starts at byte 92.
        var headerLength = 12 + (16 * tables.Count);
        var total = headerLength + tables.Values.Sum(t => t.Length);
        var data = new byte[total];
        BinaryPrimitives.WriteUInt32BigEndian(data, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), (ushort)tables.Count);
        var offset = headerLength;
        var record = 12;
        foreach (var (tag, body) in tables)
        {
            for (var k = 0; k < 4; k++)
                data[record + k] = (byte)tag[k];
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(record + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(record + 12), (uint)body.Length);
            body.CopyTo(data, offset);
            offset += body.Length;
            record += 16;
        }
        return data;
    }

    private static byte[] Head()
    {
        var t = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(t, 0x00010000);
        // Byte 18 is the place of unitsPerEm.
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(18), UnitsPerEm);
        return t;
    }

    private static byte[] Hhea(short ascender, short descender, ushort metricCount)
    {
        var t = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(t, 0x00010000);
        // Ascender, descender and line gap sit at bytes 4, 6 and 8, and the number of full metrics
        // is the last field, at 34.
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(6), descender);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(8), 100);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(34), metricCount);
        return t;
    }

    private static byte[] Maxp(ushort glyphs)
    {
        var t = new byte[6];
        // Version 0.5 of this table consists of the version and the glyph count, so six bytes are
        // enough.
        BinaryPrimitives.WriteUInt32BigEndian(t, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(4), glyphs);
        return t;
    }

    private static byte[] Hmtx()
    {
        // Three full metrics, then one left side bearing for glyph 3.
        var w = new Writer();
        foreach (var advance in new ushort[] { 500, 600, 700 })
        {
            w.U16(advance);
            w.U16(0);
        }
        w.U16(0);
        return w.ToArray();
    }

    private static byte[] Cmap(int format, uint? subtableOffset)
    {
        var sub = format switch
        {
            4 => Format4(),
            12 => Format12(),
            _ => [0, 6, 0, 0], // a format nobody reads
        };
        var w = new Writer();
        w.U16(0);
        w.U16(1);
        w.U16(3);
        // Under platform 3, encoding 10 marks a full Unicode map and encoding 1 one limited to
        // 16-bit code points.
        w.U16(format == 12 ? (ushort)10 : (ushort)1);
        // Offsets count from the start of the table, and the subtable follows 4 bytes of header
        // and one 8-byte record.
        w.U32(subtableOffset ?? 12);
        w.Bytes(sub);
        return w.ToArray();
    }

    private static byte[] Format4()
    {
        // Segments: 'A'..'B' by delta, 'a' through the glyph index array, and the closing 0xFFFF segment.
        ushort[] ends = [0x42, 0x61, 0xFFFF];
        ushort[] starts = [0x41, 0x61, 0xFFFF];
        // The glyph is the code plus the delta modulo 65536: 0x41 - 0x40 = 1 for 'A', and 0xFFFF +
        // 1 wraps to glyph 0.
        short[] deltas = [-0x40, 0, 1];
        ushort[] rangeOffsets = [0, 4, 0]; // segment 1: two entries to the end of the array, then glyphIdArray[0]
        var w = new Writer();
        w.U16(4);
        w.U16(0); // length, patched below
        w.U16(0);
        // Twice the segment count, followed by the search fields derived from it: the largest
        // power of two within 3 is 2, which gives 2 * 2 = 4, log2(2) = 1 and 6 - 4 = 2.
        w.U16(6);
        w.U16(4);
        w.U16(1);
        w.U16(2);
        foreach (var e in ends) w.U16(e);
        // Reserved word that the format places between the end codes and the start codes.
        w.U16(0);
        foreach (var s in starts) w.U16(s);
        foreach (var d in deltas) w.U16((ushort)d);
        foreach (var r in rangeOffsets) w.U16(r);
        w.U16(2); // 'a' -> glyph 2
        var bytes = w.ToArray();
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(2), (ushort)bytes.Length);
        return bytes;
    }

    private static byte[] Format12()
    {
        var w = new Writer();
        w.U16(12);
        w.U16(0);
        // The length covers the 16-byte header and two groups of 12 bytes.
        w.U32(16 + (2 * 12));
        w.U32(0);
        w.U32(2);
        // A group is first code, last code and first glyph, so 'B' becomes glyph 2. There is no
        // group for 'a' in this format.
        w.U32(0x41); w.U32(0x42); w.U32(1);
        w.U32(0x1F600); w.U32(0x1F600); w.U32(3);
        return w.ToArray();
    }

    private sealed class Writer
    {
        private readonly List<byte> bytes = [];

        public void U16(ushort v)
        {
            bytes.Add((byte)(v >> 8));
            bytes.Add((byte)v);
        }

        public void U32(uint v)
        {
            U16((ushort)(v >> 16));
            U16((ushort)v);
        }

        public void Bytes(byte[] b) => bytes.AddRange(b);

        public byte[] ToArray() => [.. bytes];
    }
}
