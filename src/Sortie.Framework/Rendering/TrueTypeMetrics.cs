/*
 * Turns the bytes of one font file into a Font, keeping no state between calls. Read is the entry
 * point and rewords range and overflow exceptions from the parsing below it. ReadCore finds the
 * tables, builds an advance for each glyph, then has ReadCmap pick one character map and fill a
 * dictionary from it. That dictionary holds advances by code point, not glyph numbers, so the
 * advances must be complete before the map is read.
 */
using System.Buffers.Binary;

namespace Sortie.Framework;

/// <summary>
/// Reads the metrics of a TrueType/OpenType font file: units per em (head), ascent, descent and line
/// gap (hhea), the advance of each glyph (hmtx) and the glyph of each code point (cmap formats 4 and
/// 12). These are the numbers the desktop backend's rasteriser positions glyphs with, so text measured
/// from them matches what the window draws.
/// </summary>
public static class TrueTypeMetrics
{
    /// <param name="fontFile">The file the backend draws with, kept on the font.</param>
    public static Font Read(ReadOnlySpan<byte> data, string describe, string? fontFile = null)
    {
        try
        {
            return ReadCore(data, describe, fontFile);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new ResourceException($"{describe}: damaged font file (a table runs past the end)");
        }
        catch (OverflowException)
        {
            throw new ResourceException($"{describe}: damaged font file (a table offset or length out of range)");
        }
    }

    private static Font ReadCore(ReadOnlySpan<byte> data, string describe, string? fontFile)
    {
        if (data.Length < 12) throw new ResourceException($"{describe}: not a font file");
        uint version = U32(data, 0);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
            throw new ResourceException($"{describe}: not a TrueType or OpenType font (collections are not supported)");
        int numTables = U16(data, 4);
        // -1 means not found. If a tag occurs twice, the later record wins.
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            uint tag = U32(data, rec);
            // A value above int.MaxValue throws OverflowException here, which Read reports as a
            // damaged font.
            int offset = checked((int)U32(data, rec + 8));
            int length = checked((int)U32(data, rec + 12));
            // The sum is taken as long because two large ints could wrap negative and pass the
            // test. Tables that are not used are checked too.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
                throw new ResourceException($"{describe}: damaged font file (table outside the file)");
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x6D617870: maxp = offset; break; // maxp
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
            throw new ResourceException($"{describe}: font lacks a head, hhea, hmtx, maxp or cmap table");

        int unitsPerEm = U16(data, head + 18);
        if (unitsPerEm == 0) throw new ResourceException($"{describe}: font has zero units per em");
        int ascent = S16(data, hhea + 4);
        // hhea stores depth below the baseline as a negative number, so -200 becomes a descent of
        // 200.
        int descent = -S16(data, hhea + 6);
        int lineGap = S16(data, hhea + 8);
        int numHMetrics = U16(data, hhea + 34);
        int numGlyphs = U16(data, maxp + 4);
        if (numHMetrics == 0) throw new ResourceException($"{describe}: font has no horizontal metrics");

        // Since numHMetrics is at least 1 here, the array has an entry for glyph 0, which the Font
        // constructor call below reads.
        var glyphAdvance = new ushort[System.Math.Max(numGlyphs, numHMetrics)];
        // Each full hmtx record takes 4 bytes, advance first. Glyphs past the last record share
        // its advance: with 3 records, glyph 5 reads record 2, at hmtx + 8.
        for (int g = 0; g < glyphAdvance.Length; g++)
            glyphAdvance[g] = U16(data, hmtx + 4 * System.Math.Min(g, numHMetrics - 1));

        var map = new Dictionary<int, ushort>();
        ReadCmap(data, cmap, glyphAdvance, map, describe);
        return new Font(unitsPerEm, ascent, descent, lineGap, map, glyphAdvance[0]) { fontFile = fontFile };
    }

    private static void ReadCmap(ReadOnlySpan<byte> data, int cmap, ushort[] advance, Dictionary<int, ushort> map, string describe)
    {
        int count = U16(data, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)U32(data, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(data, offset);
            if (format == 12 && best12 < 0) best12 = offset;
            else if (format == 4 && best4 < 0) best4 = offset;
        }
        // Format 12 covers everything format 4 does and beyond the basic plane.
        if (best12 >= 0) ReadFormat12(data, best12, advance, map);
        else if (best4 >= 0) ReadFormat4(data, best4, advance, map);
        else throw new ResourceException($"{describe}: font has no Unicode character map of format 4 or 12");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> data, int t, ushort[] advance, Dictionary<int, ushort> map)
    {
        int segX2 = U16(data, t + 6);
        // The four arrays lie end to end, with 2 padding bytes after the end codes. For segX2 = 8
        // they start at t + 14, t + 24, t + 32 and t + 40.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            int delta = S16(data, deltas + 2 * s);
            int roAt = rangeOffsets + 2 * s;
            int ro = U16(data, roAt);
            // 0xFFFF is left out because format 4 uses it to close the segment list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph numbers wrap at 65536: character 10 with delta -20 gives 65526.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file, so ro = 4 and the
                    // third character of the segment give roAt + 8.
                    int at = roAt + ro + 2 * (c - start);
                    glyph = U16(data, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Characters without a glyph, or whose glyph has no advance, stay out of the map.
                if (glyph != 0 && glyph < advance.Length) map[c] = advance[glyph];
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> data, int t, ushort[] advance, Dictionary<int, ushort> map)
    {
        uint groups = U32(data, t + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = t + 16 + (int)g * 12;
            uint start = U32(data, rec), end = U32(data, rec + 4), glyph = U32(data, rec + 8);
            // The upper limit also keeps c++ below from wrapping and the cast to int in range. A
            // bad group is skipped and the rest are still read.
            if (end > 0x10FFFF || start > end) continue;
            // Code point and glyph advance together: a group from 0x1F600 at glyph 500 gives
            // 0x1F602 glyph 502.
            for (uint c = start; c <= end; c++, glyph++)
                if (glyph != 0 && glyph < advance.Length) map[(int)c] = advance[glyph];
        }
    }

    /// <summary>
    /// Font files are big-endian. Slice throws ArgumentOutOfRangeException when the bytes are not
    /// there, and Read depends on that to detect truncated tables.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
