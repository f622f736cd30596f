using System.Buffers.Binary;

namespace Sortie.Framework;

/// <summary>
/// Reads the font metrics table the content tool writes beside a font ("NAME.metrics.bytes"), so a
/// run measures text without parsing the font file. Layout (little-endian): "SFM1"; uint16 units per
/// em; int16 ascent; int16 descent (positive); int16 line gap; uint16 default advance; uint32 run
/// count; then per run of consecutive code points: uint32 first, uint32 count, count × uint16 advances.
/// </summary>
public static class FontMetricsTable
{
    private const int HeaderSize = 18;

    public static Font Read(ReadOnlySpan<byte> bytes, string describe, string? fontFile)
    {
        if (bytes.Length < HeaderSize || !bytes[..4].SequenceEqual("SFM1"u8))
            throw new ResourceException($"{describe}: not a font metrics table");
        int unitsPerEm = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (unitsPerEm == 0) throw new ResourceException($"{describe}: units per em is 0");
        uint runs = BinaryPrimitives.ReadUInt32LittleEndian(bytes[14..]);
        var advances = new Dictionary<int, ushort>();
        int at = HeaderSize;
        for (uint r = 0; r < runs; r++)
        {
            if (at + 8 > bytes.Length) throw new ResourceException($"{describe}: truncated at run {r}");
            uint first = BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..]);
            uint count = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            at += 8;
            if (first + (ulong)count > 0x110000 || at + 2L * count > bytes.Length)
                throw new ResourceException($"{describe}: run {r} does not fit the table");
            for (uint k = 0; k < count; k++, at += 2)
                advances[(int)(first + k)] = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
        }
        return new Font(unitsPerEm,
            BinaryPrimitives.ReadInt16LittleEndian(bytes[6..]),
            BinaryPrimitives.ReadInt16LittleEndian(bytes[8..]),
            BinaryPrimitives.ReadInt16LittleEndian(bytes[10..]),
            advances,
            BinaryPrimitives.ReadUInt16LittleEndian(bytes[12..]))
        { fontFile = fontFile };
    }
}
