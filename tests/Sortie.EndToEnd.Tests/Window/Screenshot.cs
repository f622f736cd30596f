/*
 * Decodes a PNG into packed RGB bytes so that tests can probe single pixels or count matching ones
 * in a rectangle. Read walks the chunks, inflates the joined IDAT data and undoes each row's
 * filter, calling Paeth for filter 4. Rows stay stored top first as in the file; At flips y, and
 * Count reaches pixels through it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>A screenshot read back from the program's PNG (8-bit RGB or RGBA, any filter), counted from the bottom left.</summary>
internal sealed class Screenshot
{
    private byte[] _rgb = [];

    public int width { get; private set; }
    public int height { get; private set; }

    public (int r, int g, int b) At(int x, int yFromBottom)
    {
        // In a 4 by 3 image, At(1, 0) reads stored row 2, so i = (2 * 4 + 1) * 3 = 27.
        int i = ((height - 1 - yFromBottom) * width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>How many pixels of the rectangle (screen pixels, bottom left origin) pass the test.</summary>
    public int Count(Sortie.Framework.Rect area, Func<(int r, int g, int b), bool> test)
    {
        int n = 0;
        // Clipped to the image, so a rectangle partly outside counts only its visible part; the
        // max edges are exclusive.
        for (int y = Math.Max(0, (int)area.yMin); y < Math.Min(height, (int)area.yMax); y++)
            for (int x = Math.Max(0, (int)area.xMin); x < Math.Min(width, (int)area.xMax); x++)
                if (test(At(x, y))) n++;
        return n;
    }

    public static Screenshot Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || file[1] != (byte)'P' || file[2] != (byte)'N' || file[3] != (byte)'G') throw new InvalidDataException($"{path} is not a PNG");
        int at = 8, width = 0, height = 0, colorType = 0;
        var idat = new MemoryStream();
        // A chunk takes 12 bytes besides its data: length, type and a checksum, which is skipped
        // unverified.
        while (at + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8) throw new InvalidDataException("only 8-bit samples are read");
                colorType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        int bpp = colorType switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"colour type {colorType}") };
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        byte[] bytes = raw.ToArray();
        int stride = width * bpp;
        // Each row carries one filter byte ahead of its stride.
        if (bytes.Length != (stride + 1) * height) throw new InvalidDataException("image data of the wrong size");
        var shot = new Screenshot { width = width, height = height, _rgb = new byte[width * height * 3] };
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left neighbours, all already unfiltered; they lie bpp
                // bytes apart so that each channel is predicted from itself.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast wraps modulo 256, as PNG filtering requires: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
            // Copies three channels per pixel, dropping any alpha.
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 3; k++)
                    shot._rgb[(y * width + x) * 3 + k] = cur[x * bpp + k];
            (prev, cur) = (cur, prev);
        }
        return shot;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 15 the
    /// estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
