using System.Buffers.Binary;

namespace Sortie.Framework;

/// <summary>
/// Loads ".png" files as <see cref="Texture"/>s by their size; the pixels stay in the file until a
/// drawing backend reads it, so headless runs never decode images.
/// </summary>
internal sealed class PngTextureLoader : IAssetLoader
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public Type AssetType => typeof(Texture);

    public bool Accepts(string extension) => extension == ".png";

    public object Load(ResourceFile file, ResourceService resources)
    {
        var bytes = file.ReadAllBytes();
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(Signature) || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new ResourceException($"{file.location}: not a PNG image");
        int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ResourceException($"{file.location}: PNG size {width}x{height} is out of range");
        return new Texture(width, height) { sourceFile = file.isOnDisk ? file.location : null, pixels = null, encoded = file.isOnDisk ? null : bytes };
    }
}
