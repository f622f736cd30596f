using System.Buffers.Binary;

namespace Sortie.Data;

/// <summary>
/// The layout metrics of a font, as the content tool extracts them from the font file, so that
/// every host measures text alike without reading the font itself. Stored form (little-endian):
/// "SFM1"; uint16 units per em; int16 ascent; int16 descent (positive, below the baseline);
/// int16 line gap; uint16 default advance (of the missing glyph); uint32 run count (18 header
/// bytes in all); then per run
/// of consecutive code points: uint32 first code point, uint32 count, count × uint16 advances.
/// Runs are in rising code point order.
/// </summary>
public sealed class FontMetrics
{
    private static ReadOnlySpan<byte> Magic => "SFM1"u8;

    public FontMetrics(int unitsPerEm, int ascent, int descent, int lineGap, ushort defaultAdvance, Dictionary<int, ushort> advances)
    {
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        DefaultAdvance = defaultAdvance;
        Advances = advances;
    }

    public int UnitsPerEm { get; }
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }
    public ushort DefaultAdvance { get; }

    /// <summary>Advance width in font units per code point that has a glyph.</summary>
    public Dictionary<int, ushort> Advances { get; }

    public byte[] ToBytes()
    {
        var codes = new List<int>(Advances.Keys);
        codes.Sort();
        var runs = new List<(int First, int Count)>();
        for (int i = 0; i < codes.Count;)
        {
            int j = i + 1;
            while (j < codes.Count && codes[j] == codes[j - 1] + 1) j++;
            runs.Add((codes[i], j - i));
            i = j;
        }
        var bytes = new byte[HeaderSize + runs.Count * 8 + codes.Count * 2];
        var s = bytes.AsSpan();
        Magic.CopyTo(s);
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], (ushort)UnitsPerEm);
        BinaryPrimitives.WriteInt16LittleEndian(s[6..], (short)Ascent);
        BinaryPrimitives.WriteInt16LittleEndian(s[8..], (short)Descent);
        BinaryPrimitives.WriteInt16LittleEndian(s[10..], (short)LineGap);
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], DefaultAdvance);
        BinaryPrimitives.WriteUInt32LittleEndian(s[14..], (uint)runs.Count);
        int at = HeaderSize;
        foreach (var (first, count) in runs)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(s[at..], (uint)first);
            BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 4)..], (uint)count);
            at += 8;
            for (int k = 0; k < count; k++, at += 2)
                BinaryPrimitives.WriteUInt16LittleEndian(s[at..], Advances[first + k]);
        }
        return bytes;
    }

    /// <summary>Reads a stored metrics table; a damaged one throws a <see cref="DataFormatException"/> naming the resource.</summary>
    public static FontMetrics Read(string resource, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderSize || !bytes[..4].SequenceEqual(Magic))
            throw new DataFormatException($"{resource}: not a font metrics table");
        int unitsPerEm = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (unitsPerEm == 0) throw new DataFormatException($"{resource}: units per em is 0");
        uint runs = BinaryPrimitives.ReadUInt32LittleEndian(bytes[14..]);
        var advances = new Dictionary<int, ushort>();
        int at = HeaderSize;
        for (uint r = 0; r < runs; r++)
        {
            if (at + 8 > bytes.Length) throw new DataFormatException($"{resource}: truncated at run {r}");
            uint first = BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..]);
            uint count = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            at += 8;
            if (first + (ulong)count > 0x110000 || at + 2L * count > bytes.Length)
                throw new DataFormatException($"{resource}: run {r} does not fit the table");
            for (uint k = 0; k < count; k++, at += 2)
                advances[(int)(first + k)] = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
        }
        return new FontMetrics(unitsPerEm,
            BinaryPrimitives.ReadInt16LittleEndian(bytes[6..]),
            BinaryPrimitives.ReadInt16LittleEndian(bytes[8..]),
            BinaryPrimitives.ReadInt16LittleEndian(bytes[10..]),
            BinaryPrimitives.ReadUInt16LittleEndian(bytes[12..]),
            advances);
    }

    private const int HeaderSize = 18;
}
