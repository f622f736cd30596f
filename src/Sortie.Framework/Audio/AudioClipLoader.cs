/*
 * Reads a sound file whole, picks a parser by extension and builds a clip from the length, channel
 * count and rate it returns. ReadWav walks the RIFF chunks up to the sample data, while ReadOgg
 * takes the format from the first page and the sample count from the last usable one. The file's
 * bytes stay on the clip when there is no disk file to play from later.
 */
using System.Buffers.Binary;

namespace Sortie.Framework;

/// <summary>
/// Loads ".wav" (PCM RIFF) and ".ogg" (Vorbis) files as <see cref="AudioClip"/>s from their headers:
/// the length comes from the data chunk (wav) or the last page's granule position (ogg).
/// </summary>
public sealed class AudioClipLoader : IAssetLoader
{
    public Type AssetType => typeof(AudioClip);

    public bool Accepts(string extension) => extension is ".wav" or ".ogg";

    public object Load(ResourceFile file, ResourceService resources)
    {
        var bytes = file.ReadAllBytes();
        var (length, channels, rate) = file.extension == ".wav" ? ReadWav(bytes, file.location) : ReadOgg(bytes, file.location);
        return new AudioClip(length, channels, rate)
        {
            file = file.isOnDisk ? file.location : null,
            encoded = file.isOnDisk ? null : bytes,
            format = file.extension,
        };
    }

    public static (float length, int channels, int rate) ReadWav(ReadOnlySpan<byte> b, string describe)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new ResourceException($"{describe}: not a RIFF WAVE file");
        int channels = 0, rate = 0, blockAlign = 0;
        long dataBytes = -1;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            var id = b.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > b.Length) throw new ResourceException($"{describe}: damaged WAVE format chunk");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A data chunk cut short (a file still being written) plays what is there.
                dataBytes = System.Math.Min(size, (long)b.Length - body);
                // The walk ends here, so the format chunk has to come before the data chunk;
                // otherwise the check below rejects the file.
                break;
            }
            // RIFF pads chunks to an even size, so a chunk of 5 bytes advances by 6.
            at = body + (int)System.Math.Min(size + (size & 1), int.MaxValue - body);
        }
        // A rate above int.MaxValue turned negative in the cast and is refused here too. Block
        // align must be positive because it divides below.
        if (channels <= 0 || rate <= 0 || blockAlign <= 0) throw new ResourceException($"{describe}: WAVE file without a valid format chunk");
        if (dataBytes < 0) throw new ResourceException($"{describe}: WAVE file without a data chunk");
        // The first division is an integer one and drops a partial last frame: 176,402 bytes at 4
        // bytes per frame are 44,100 frames, or 1 second at 44,100 Hz.
        return ((float)(dataBytes / blockAlign / (double)rate), channels, rate);
    }

    public static (float length, int channels, int rate) ReadOgg(ReadOnlySpan<byte> b, string describe)
    {
        // The first page carries the Vorbis identification header.
        if (b.Length < 58 || !b[..4].SequenceEqual("OggS"u8)) throw new ResourceException($"{describe}: not an Ogg file");
        int segments = b[26];
        // The page header is 27 bytes plus one byte per segment, so with one segment the packet
        // starts at 28.
        int packet = 27 + segments;
        if (packet + 16 > b.Length || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new ResourceException($"{describe}: Ogg file without a Vorbis stream");
        int channels = b[packet + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(packet + 12, 4));
        if (channels <= 0 || rate <= 0) throw new ResourceException($"{describe}: Vorbis header with no channels or rate");
        long granule = -1;
        // Searched from the end so the last page wins; starting 14 bytes back leaves room for the
        // 8-byte granule at offset 6.
        for (int i = b.Length - 14; i >= 0; i--)
        {
            if (b[i] == (byte)'O' && b.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(i + 6, 8));
                // A granule of -1 marks a page on which no packet ends, so the search moves on to
                // an earlier page.
                if (granule >= 0) break;
            }
        }
        if (granule < 0) throw new ResourceException($"{describe}: Ogg file without a final page");
        return ((float)(granule / (double)rate), channels, rate);
    }
}
