/*
 * Decodes a PNG in one pass over its chunks, then inflates the joined image data and strips the
 * row prefixes; a failed assertion stops the calling test at the first departure from the form
 * accepted here.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Sortie.Framework;

namespace Sortie.ContentTool.Tests;

/// <summary>A strict little PNG reader for the tests: RGBA 8-bit, checks every chunk's CRC, inflates the scanlines.</summary>
internal static class PngDecoder
{
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int at = 8, width = 0, height = 0;
        var idat = new MemoryStream();
        var chunks = new List<string>();
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers type and data but not the length field; the running value starts
            // at all ones and is inverted at the end.
            Assert.Equal(crc, PngEncoder.Crc(0xFFFFFFFFu, png.AsSpan(at + 4, 4 + length)) ^ 0xFFFFFFFFu);
            chunks.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                // Colour type 6 at 8 bits means four bytes per pixel, which the stride below
                // relies on.
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT") idat.Write(data);
            // Length, type and CRC take 4 bytes each, so an empty chunk still advances 12.
            at += 12 + length;
        }
        Assert.Equal("IHDR", chunks[0]);
        Assert.Equal("IEND", chunks[^1]);
        // Writing left the position at the end; inflating must start from the first byte.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * 4;
        // Each row carries one leading filter byte: 2 by 2 pixels give 2 * (8 + 1) = 18 bytes.
        Assert.Equal(height * (stride + 1), bytes.Length);
        var rgba = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            Assert.Equal(0, bytes[y * (stride + 1)]); // filter "none"
            Array.Copy(bytes, y * (stride + 1) + 1, rgba, y * stride, stride);
        }
        return (width, height, rgba);
    }
}
