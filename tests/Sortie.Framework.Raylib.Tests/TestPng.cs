/*
 * Decodes a PNG held in memory into a flat RGBA array, so that tests can compare single pixels of
 * a screenshot. Read walks the chunks, gathers the compressed image data, inflates it in one go
 * and then undoes the row filters from top to bottom, because a row may depend on the one above
 * it. The array keeps the file's top-first row order; At turns the bottom-up y of its callers into
 * that order. Unsupported or damaged input mostly ends in InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>A small PNG reader for checking screenshots: 8-bit RGBA or RGB, every filter type, CRCs checked.</summary>
internal sealed class TestPng
{
    public int width;
    public int height;
    public byte[] rgba = [];

    /// <summary>The pixel at x from the left and y from the bottom, as the engine counts.</summary>
    public (int r, int g, int b, int a) At(int x, int yFromBottom)
    {
        // With a height of 768, y 0 reads row 767. Only the array's bounds are checked, so an x
        // equal to width reads the next row's first pixel.
        int row = height - 1 - yFromBottom;
        int i = (row * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public static TestPng Read(byte[] file)
    {
        if (file.Length < 8 || file[0] != 0x89 || file[1] != (byte)'P') throw new InvalidDataException("not a PNG");
        int at = 8, width = 0, height = 0, colorType = 0;
        var idat = new MemoryStream();
        while (at + 12 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + len));
            // The CRC covers the type and data but not the length. The first call's result seeds
            // the second, and the final inversion is done once, here.
            if ((PngEncoder.Crc(PngEncoder.Crc(0xFFFFFFFF, file.AsSpan(at + 4, 4)), data) ^ 0xFFFFFFFF) != crc)
                throw new InvalidDataException($"bad CRC in {type}");
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8) throw new InvalidDataException("bit depth");
                colorType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            at += 12 + len;
        }
        // Colour type stays 0 when no IHDR was met, so that case is refused here too.
        int bpp = colorType == 6 ? 4 : colorType == 2 ? 3 : throw new InvalidDataException("colour type");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * bpp;
        // Each row carries one filter byte before its pixels: 432 × 768 in RGBA needs (1728 + 1) ×
        // 768 = 1,327,872 bytes.
        if (bytes.Length != (stride + 1) * height) throw new InvalidDataException("image data size");
        // Stays all zero for the first row, whose filters must see zeros above; later the two
        // buffers swap roles after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var png = new TestPng { width = width, height = height, rgba = new byte[width * height * 4] };
        for (int y = 0; y < height; y++)
        {
            int f = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The left neighbour comes from cur after its own reconstruction, so bytes must be
                // handled left to right.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The switch binds tighter than the plus, and the cast wraps modulo 256: 200 + 100
                // gives 44.
                cur[i] = (byte)(cur[i] + f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                png.rgba[o] = cur[x * bpp];
                png.rgba[o + 1] = cur[x * bpp + 1];
                png.rgba[o + 2] = cur[x * bpp + 2];
                png.rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return png;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Ties go to a, then b. For a = 10, b = 20, c = 15, p is 15 and the distances are 5, 5 and
        // 0, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
