/*
 * Encodes RGBA pixels as PNG and reads them back with a separate test reader, and checks the
 * refusal of bad input and the writing to disk.
 */
namespace Sortie.Framework.Raylib.Tests;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(432, 768)]
    public void EncodedImageReadsBackExactly(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // The seed comes from the size, so a failing case gets the same bytes again.
        new Random(width * 31 + height).NextBytes(rgba);
        var png = TestPng.Read(PngEncoder.Encode(width, height, rgba));
        Assert.Equal((width, height), (png.width, png.height));
        Assert.Equal(rgba, png.rgba);
    }

    [Fact]
    public void BadSizesAndShortBuffersAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(0, 4, new byte[16]));
        // 4 × 4 pixels need 64 bytes, so 63 is one too few.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(4, 4, new byte[63]));
    }

    [Fact]
    public void WriteReplacesAnOldFileWhole()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sortie-png-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "sub", "shot.png");
        try
        {
            // Neither folder exists yet, so the first write must create them; the second then
            // meets an existing file.
            PngEncoder.Write(path, 2, 2, new byte[16]);
            PngEncoder.Write(path, 3, 1, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255 });
            var png = TestPng.Read(File.ReadAllBytes(path));
            Assert.Equal((3, 1), (png.width, png.height));
            // The middle pixel is green in the second image only.
            Assert.Equal((0, 255, 0, 255), png.At(1, 0));
            // No temporary file may be left beside the finished one.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
