/*
 * Turns a font's cmap table into sorted ranges that don't overlap and answers which glyph draws a
 * code point. Read picks one Unicode subtable and hands it to ReadFormat4 or ReadFormat12; both
 * copy their ranges into parallel lists, which Build sorts and prunes before it makes the map.
 * From then on Lookup finds the range and Resolve computes the glyph from the copied numbers
 * alone. Glyph 0 is the answer for a code point without a usable glyph.
 */
namespace Tessara.Engine.Text;

/// <summary>
/// The code point to glyph mapping of a face, copied out of its cmap subtable (format 12 preferred, then
/// format 4) into sorted ranges, so a lookup is a binary search that can never read outside the font.
/// </summary>
internal sealed class CharacterMap
{
    // Ranges [start, end] sorted by start. A range maps either by delta (glyph = code point + delta) or, for
    // format-4 ranges with an index array, through glyphs[firstGlyphSlot + (code point - start)].
    private readonly int[] starts;
    /// <summary>
    /// Inclusive last code points. Index i describes the same range in starts, ends, deltas and
    /// slots.
    /// </summary>
    private readonly int[] ends;
    private readonly int[] deltas;
    /// <summary>
    /// -1 marks a range that maps by delta; otherwise this is the index in glyphs of the range's
    /// first entry.
    /// </summary>
    private readonly int[] slots;
    private readonly ushort[] glyphs;
    private readonly int glyphCount;
    /// <summary>
    /// True for format 4. Only the delta branch of Resolve reads it; the array branch wraps at 16
    /// bits regardless.
    /// </summary>
    private readonly bool addDeltaToArray;

    private CharacterMap(int[] starts, int[] ends, int[] deltas, int[] slots, ushort[] glyphs, int glyphCount, bool addDeltaToArray)
    {
        this.starts = starts;
        this.ends = ends;
        this.deltas = deltas;
        this.slots = slots;
        this.glyphs = glyphs;
        this.glyphCount = glyphCount;
        this.addDeltaToArray = addDeltaToArray;
    }

    public int Lookup(int codepoint)
    {
        // In an empty map hi starts at -1, so the loop is skipped and the answer is glyph 0.
        int lo = 0, hi = starts.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (codepoint < starts[mid])
                hi = mid - 1;
            else if (codepoint > ends[mid])
                lo = mid + 1;
            else
                return Resolve(mid, codepoint);
        }
        return 0;
    }

    private int Resolve(int range, int codepoint)
    {
        int glyph;
        if (slots[range] < 0)
        {
            // In format 4, code point 61472 with delta 4067 sums to 65539, which wraps to glyph 3.
            glyph = codepoint + deltas[range];
            if (addDeltaToArray)
                glyph &= 0xFFFF; // format 4 adds modulo 65536
        }
        else
        {
            glyph = glyphs[slots[range] + (codepoint - starts[range])];
            // A 0 in the array means no glyph and must stay 0; adding the delta would turn it into
            // another glyph.
            if (glyph != 0)
                glyph = (glyph + deltas[range]) & 0xFFFF;
        }
        // ReadFormat12 checks only a group's first glyph, so a later one can pass the end: first
        // glyph 90, 15 code points on, gives 105, which becomes 0 in a face of 100 glyphs.
        return (uint)glyph < (uint)glyphCount ? glyph : 0;
    }

    public static CharacterMap Read(TrueTypeFace.FontReader reader, TrueTypeFace.TableSpan cmap, int glyphCount)
    {
        var count = reader.U16(cmap, 2);
        var records = reader.Sub(cmap, 4, count * 8L, "encoding record list");
        long best4 = -1, best12 = -1;
        for (var i = 0; i < count; i++)
        {
            var platform = reader.U16(records, i * 8);
            var encoding = reader.U16(records, (i * 8) + 2);
            var offset = reader.U32(records, (i * 8) + 4);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || offset + 2 > (uint)cmap.Length)
                continue;
            var format = reader.U16(cmap, (int)offset);
            if (format == 12 && best12 < 0)
                best12 = offset;
            else if (format == 4 && best4 < 0)
                best4 = offset;
        }
        // Format 12 can hold code points above 0xFFFF, which the 16-bit fields of format 4 cannot.
        // The choice is final: an error in format 12 is not followed by a try of format 4.
        if (best12 >= 0)
            return ReadFormat12(reader, cmap, (int)best12, glyphCount);
        if (best4 >= 0)
            return ReadFormat4(reader, cmap, (int)best4, glyphCount);
        throw reader.Fail("it has no Unicode character map of format 4 or 12");
    }

    private static CharacterMap ReadFormat4(TrueTypeFace.FontReader reader, TrueTypeFace.TableSpan cmap, int offset, int glyphCount)
    {
        var header = reader.Sub(cmap, offset, 14, "format-4 character map");
        // The declared length is often wrong in old fonts, so the subtable is bounded by the cmap table instead.
        var table = reader.Sub(cmap, offset, cmap.Length - offset, "format-4 character map");
        // The header stores twice the segment count. With 3 segments the ends begin at 14, the
        // starts at 22 (after 2 bytes of padding), the deltas at 28, the range offsets at 34 and
        // the glyph indexes at 40.
        var segCount = reader.U16(header, 6) / 2;
        var endsAt = 14;
        var startsAt = endsAt + (segCount * 2) + 2;
        var deltasAt = startsAt + (segCount * 2);
        var rangeOffsetsAt = deltasAt + (segCount * 2);
        var arrayAt = rangeOffsetsAt + (segCount * 2);
        _ = reader.Sub(table, 0, arrayAt, "format-4 segment arrays");

        var starts = new List<int>(segCount);
        var ends = new List<int>(segCount);
        var deltas = new List<int>(segCount);
        var slots = new List<int>(segCount);
        var glyphs = new List<ushort>();
        for (var i = 0; i < segCount; i++)
        {
            int end = reader.U16(table, endsAt + (i * 2));
            int start = reader.U16(table, startsAt + (i * 2));
            int delta = reader.S16(table, deltasAt + (i * 2));
            int rangeOffset = reader.U16(table, rangeOffsetsAt + (i * 2));
            // Dropping segments that run backwards keeps span positive below. The segment that
            // holds only 0xFFFF closes the list and maps no character.
            if (start > end || (start == 0xFFFF && end == 0xFFFF))
                continue;
            var slot = -1;
            if (rangeOffset != 0)
            {
                // The offset is counted from the idRangeOffset entry itself.
                long first = rangeOffsetsAt + (i * 2) + rangeOffset;
                // Both ends count. With 3 segments, entry 1 and a rangeOffset of 4, first is 34 +
                // 2 + 4 = 40, the start of the glyph indexes.
                var span = end - start + 1;
                _ = reader.Sub(table, first, span * 2L, "format-4 glyph index array");
                slot = glyphs.Count;
                for (var k = 0; k < span; k++)
                    glyphs.Add(reader.U16(table, (int)first + (k * 2)));
            }
            starts.Add(start);
            ends.Add(end);
            deltas.Add(delta);
            slots.Add(slot);
        }
        return Build(starts, ends, deltas, slots, [.. glyphs], glyphCount, addDeltaToArray: true);
    }

    private static CharacterMap ReadFormat12(TrueTypeFace.FontReader reader, TrueTypeFace.TableSpan cmap, int offset, int glyphCount)
    {
        var header = reader.Sub(cmap, offset, 16, "format-12 character map");
        var groups = reader.U32(header, 12);
        // Checked before the count sizes the lists and is cast to int.
        if (groups > 1_000_000)
            throw reader.Fail($"its format-12 character map claims {groups} groups");
        var table = reader.Sub(cmap, offset + 16L, groups * 12L, "format-12 group list");
        var count = (int)groups;
        var starts = new List<int>(count);
        var ends = new List<int>(count);
        var deltas = new List<int>(count);
        var slots = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            var start = reader.U32(table, i * 12);
            var end = reader.U32(table, (i * 12) + 4);
            var glyph = reader.U32(table, (i * 12) + 8);
            // A bad group is left out and the rest of the map is kept. The limit on end also lets
            // start and end fit an int.
            if (start > end || end > 0x10FFFF || glyph >= (uint)glyphCount)
                continue;
            starts.Add((int)start);
            ends.Add((int)end);
            // Start 128512 with glyph 500 stores -128012, so code point 128514 gives glyph 502.
            deltas.Add((int)glyph - (int)start);
            slots.Add(-1);
        }
        return Build(starts, ends, deltas, slots, [], glyphCount, addDeltaToArray: false);
    }

    private static CharacterMap Build(List<int> starts, List<int> ends, List<int> deltas, List<int> slots, ushort[] glyphs, int glyphCount, bool addDeltaToArray)
    {
        // OrderBy is stable, so of two ranges with the same start the one listed first in the font
        // is kept.
        var order = Enumerable.Range(0, starts.Count).OrderBy(i => starts[i]).ToArray();
        var s = new List<int>(order.Length);
        var e = new List<int>(order.Length);
        var d = new List<int>(order.Length);
        var g = new List<int>(order.Length);
        foreach (var i in order)
        {
            // A range that overlaps the one before it cannot be searched; the earlier one wins.
            if (s.Count > 0 && starts[i] <= e[^1])
                continue;
            // Ranges 10-20, 15-30 and 25-40 leave 10-20 and 25-40, because the third is compared
            // with the last range kept, not with the dropped one.
            s.Add(starts[i]);
            e.Add(ends[i]);
            d.Add(deltas[i]);
            g.Add(slots[i]);
        }
        return new CharacterMap([.. s], [.. e], [.. d], [.. g], glyphs, glyphCount, addDeltaToArray);
    }
}
