using System.Buffers.Binary;
using System.IO.Compression;

namespace Sortie.Framework;

/// <summary>
/// Writes 8-bit RGBA images as PNG: one IHDR, one zlib-compressed IDAT with the same filter on every
/// row, IEND. Screenshots take the defaults (quick to write while the game runs); the content tool's
/// drawn art asks for unfiltered rows at the smallest size, since it is built once and shipped.
/// </summary>
public static class PngEncoder
{
    private static readonly uint[] s_crcTable = MakeCrcTable();

    /// <param name="rgba">Rows from the top, <paramref name="width"/> × 4 bytes each, exactly the image.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba,
        PngRowFilter filter = PngRowFilter.Sub, CompressionLevel compression = CompressionLevel.Fastest)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        int stride = width * 4;
        if (rgba.Length != (long)stride * height) throw new ArgumentException("pixel buffer does not match the image size", nameof(rgba));

        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type: RGBA
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering: a filter type per row
        ihdr[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, ihdr);

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, compression, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            row[0] = (byte)filter;
            for (int y = 0; y < height; y++)
            {
                var src = rgba.Slice(y * stride, stride);
                if (filter == PngRowFilter.Sub)
                {
                    for (int i = 0; i < 4; i++) row[1 + i] = src[i];
                    for (int i = 4; i < stride; i++) row[1 + i] = (byte)(src[i] - src[i - 4]);
                }
                else src.CopyTo(row.AsSpan(1));
                z.Write(row);
            }
        }
        WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>Writes the PNG to a temporary file beside the target and moves it in place.</summary>
    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba,
        PngRowFilter filter = PngRowFilter.Sub, CompressionLevel compression = CompressionLevel.Fastest)
    {
        var bytes = Encode(width, height, rgba, filter, compression);
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = full + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, full, overwrite: true);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> header = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(header, data.Length);
        type.CopyTo(header[4..]);
        output.Write(header);
        output.Write(data);
        uint crc = Crc(0xFFFFFFFFu, type);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    /// <summary>Continues a CRC-32 (the PNG/zip polynomial) over the bytes; start with 0xFFFFFFFF and invert at the end.</summary>
    public static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
