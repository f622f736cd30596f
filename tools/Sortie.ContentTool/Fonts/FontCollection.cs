/*
 * Rebuilds the first face of a collection as a file of its own: the face header, its table
 * directory, then the tables packed one after another on 4-byte boundaries. Directory offsets are
 * rewritten because the tables move, and the checksum adjustment in the head table is computed
 * last, over the finished bytes. Out-of-range reads in a damaged file surface as a
 * ContentException naming the file.
 */
using System.Buffers.Binary;

namespace Sortie.ContentTool.Fonts;

/// <summary>
/// Takes the first face out of a TrueType collection (".ttc") as a standalone font file, since
/// font loaders that read single fonts do not look inside collections.
/// </summary>
public static class FontCollection
{
    /// <summary>
    /// Twelve bytes reach to the end of the face count, which ExtractFirst reads at offset 8.
    /// </summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    public static byte[] ExtractFirst(string file, byte[] ttc)
    {
        try
        {
            var src = ttc.AsSpan();
            if (!IsCollection(src) || BinaryPrimitives.ReadUInt32BigEndian(src[8..]) == 0)
                throw new InvalidDataException("not a font collection");
            int face = (int)BinaryPrimitives.ReadUInt32BigEndian(src[12..]);
            int tables = BinaryPrimitives.ReadUInt16BigEndian(src[(face + 4)..]);
            int headerSize = 12 + 16 * tables;
            int size = headerSize;
            // A first pass adds up the padded lengths so the buffer can be allocated once. Ten
            // tables need 12 + 160 = 172 header bytes, and a 54-byte table takes 56.
            for (int i = 0; i < tables; i++)
                size += Align4((int)BinaryPrimitives.ReadUInt32BigEndian(src[(face + 12 + 16 * i + 12)..]));
            var font = new byte[size];
            var dst = font.AsSpan();
            src.Slice(face, 12).CopyTo(dst);
            int at = headerSize, head = -1;
            for (int i = 0; i < tables; i++)
            {
                var record = src.Slice(face + 12 + 16 * i, 16);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                record.CopyTo(dst[(12 + 16 * i)..]);
                // Only the offset changes; tag, checksum and length stay valid because the table's
                // bytes are copied unchanged.
                BinaryPrimitives.WriteUInt32BigEndian(dst[(12 + 16 * i + 8)..], (uint)at);
                src.Slice(offset, length).CopyTo(dst[at..]);
                if (record[..4].SequenceEqual("head"u8)) head = at;
                // The gap after a table keeps the zeros of the new array, so padding adds nothing
                // to the checksum.
                at += Align4(length);
            }
            if (head >= 0)
            {
                // The whole-file checksum adjustment of the head table, recomputed for the new file.
                BinaryPrimitives.WriteUInt32BigEndian(dst[(head + 8)..], 0);
                // The field was zeroed first because the sum must not include its old value.
                // Header and padded tables are multiples of 4, so the loop covers the whole file.
                // Once the difference is stored, all words add up to the constant, modulo 2^32.
                uint sum = 0;
                for (int i = 0; i + 4 <= font.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(dst[i..]);
                BinaryPrimitives.WriteUInt32BigEndian(dst[(head + 8)..], 0xB1B0AFBAu - sum);
            }
            return font;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidDataException)
        {
            throw new ContentException($"{file}: not a readable font collection ({e.Message})");
        }
    }

    private static int Align4(int n) => (n + 3) & ~3;
}
