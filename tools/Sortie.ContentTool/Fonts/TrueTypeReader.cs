/*
 * Read wraps ReadTables, which finds the tables by tag, takes the font-wide metrics, has ReadCmap
 * map code points to glyphs, and turns each glyph into an advance width. There is little explicit
 * bounds checking: the U16, S16 and U32 helpers slice the data, so a truncated file or a wild
 * offset throws, and Read converts that into a ContentException naming the file.
 */
using System.Buffers.Binary;

namespace Sortie.ContentTool.Fonts;

/// <summary>
/// Reads what text layout needs from a TrueType/OpenType file: units per em, the horizontal
/// ascent, descent and line gap, and the advance width of every code point in the character map.
/// </summary>
public static class TrueTypeReader
{
    /// <summary>
    /// Sizes are in font units, so divide by UnitsPerEm to scale. Descent is positive for a font
    /// that reaches below the baseline, and DefaultAdvance is the width of glyph 0.
    /// </summary>
    public sealed record Metrics(int UnitsPerEm, int Ascent, int Descent, int LineGap, ushort DefaultAdvance, SortedDictionary<int, ushort> Advances);

    public static Metrics Read(string file, byte[] data)
    {
        try
        {
            return ReadTables(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new ContentException($"{file}: not a readable TrueType font ({e.Message})");
        }
    }

    private static Metrics ReadTables(byte[] data)
    {
        var font = data.AsSpan();
        uint version = U32(font, 0);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new InvalidDataException("unknown font version");
        int tables = U16(font, 4);
        var offsets = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, with the table offset at
            // byte 8. If a tag repeats, the last record wins.
            int rec = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            offsets[tag] = (int)U32(font, rec + 8);
        }
        int Table(string tag) => offsets.TryGetValue(tag, out int o) ? o : throw new InvalidDataException($"no '{tag}' table");

        int head = Table("head"), hhea = Table("hhea"), hmtx = Table("hmtx"), maxp = Table("maxp"), cmap = Table("cmap");
        int unitsPerEm = U16(font, head + 18);
        int ascent = S16(font, hhea + 4);
        // The file stores depth below the baseline as a negative number, so -200 becomes 200.
        int descent = -S16(font, hhea + 6);
        int lineGap = S16(font, hhea + 8);
        int longMetrics = U16(font, hhea + 34);
        int glyphs = U16(font, maxp + 4);
        if (unitsPerEm == 0 || longMetrics == 0) throw new InvalidDataException("empty metrics");

        // Glyphs beyond the long entries share the last one's advance: with longMetrics 3, glyph
        // 10 reads entry 2, at hmtx + 8. The zero check above keeps the index from becoming -1. It
        // reads data because a local function cannot capture the span.
        ushort AdvanceOf(int glyph) => U16(data, hmtx + 4 * Math.Min(glyph, longMetrics - 1));

        var map = ReadCmap(font, cmap, glyphs);
        var advances = new SortedDictionary<int, ushort>();
        foreach (var (codePoint, glyph) in map) advances[codePoint] = AdvanceOf(glyph);
        return new Metrics(unitsPerEm, ascent, descent, lineGap, AdvanceOf(0), advances);
    }

    /// <summary>Code point → glyph from the best Unicode subtable: format 12 (full range) before format 4 (basic plane).</summary>
    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> font, int cmap, int glyphs)
    {
        int count = U16(font, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            int offset = cmap + (int)U32(font, rec + 4);
            int format = U16(font, offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            // Rank 0 marks a subtable that cannot be used. The strict comparison below means the
            // first of several equally ranked subtables is kept.
            int rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        var map = new Dictionary<int, int>();
        if (bestRank == 2)
        {
            uint groups = U32(font, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int rec = best + 16 + (int)(12 * g);
                uint start = U32(font, rec), end = U32(font, rec + 4), glyph = U32(font, rec + 8);
                // The cap limits the work a damaged group can cause and keeps c from wrapping
                // round when end is the largest uint. A group with start 65, end 90 and glyph 36
                // maps 67 to 38.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                {
                    int gid = (int)(glyph + (c - start));
                    // Glyph 0 stands for a missing character, so such code points stay out of the
                    // map, as do glyph numbers beyond the font's count.
                    if (gid > 0 && gid < glyphs) map[(int)c] = gid;
                }
            }
            return map;
        }
        // The field holds twice the segment count, so 8 means 4 segments.
        int segments = U16(font, best + 6) / 2;
        // Four parallel arrays follow, with 2 bytes of padding after the first. For 4 segments
        // they start at 14, 24, 32 and 40 from the subtable.
        int ends = best + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
            int delta = S16(font, deltas + 2 * s), rangeOffset = U16(font, ranges + 2 * s);
            // 0xFFFF is skipped because it belongs to the segment that closes the list, not to a
            // character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int gid;
                // The mask makes the sum wrap at 65536, as the format requires: code 65 with delta
                // -29 gives glyph 36.
                if (rangeOffset == 0) gid = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own entry in the array, so the
                    // address starts there and then moves 2 bytes per character. Delta applies
                    // only to a non-zero result, so a missing glyph stays missing.
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    gid = U16(font, at);
                    if (gid != 0) gid = (gid + delta) & 0xFFFF;
                }
                if (gid > 0 && gid < glyphs) map[c] = gid;
            }
        }
        return map;
    }

    /// <summary>
    /// These helpers read big-endian, the byte order of font files, and Slice throws
    /// ArgumentOutOfRangeException past the end, which Read relies on.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    private static short S16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
}
