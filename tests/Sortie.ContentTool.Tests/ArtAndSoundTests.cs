using System.Buffers.Binary;
using System.IO.Compression;
using Sortie.ContentTool.Art;
using Sortie.ContentTool.Audio;
using Sortie.Framework;

namespace Sortie.ContentTool.Tests;

public class ArtAndSoundTests
{
    [Fact]
    public void Png_pixels_come_back_exactly()
    {
        var pixels = new byte[5 * 3 * 4];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37);
        var (w, h, decoded) = PngDecoder.Decode(PngEncoder.Encode(5, 3, pixels, PngRowFilter.None, CompressionLevel.SmallestSize));
        Assert.Equal((5, 3), (w, h));
        Assert.Equal(pixels, decoded);
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(5, 3, new byte[10], PngRowFilter.None, CompressionLevel.SmallestSize));
    }

    [Fact]
    public void The_panel_skin_has_the_accent_border_and_the_translucent_fill()
    {
        var recipe = UiAtlas.Recipes().Single(r => r.Name == "panel_bg");
        var c = new Canvas(recipe.Width, recipe.Height);
        recipe.Draw(c);
        var border = c[16, 1]; // on the top edge, mid-way
        Assert.Equal((0x3C / 255f, 0xE0 / 255f, 0xFF / 255f), (border.R, border.G, border.B), new ColourComparer());
        var centre = c[16, 16];
        Assert.Equal(0.88f, centre.A, 2);
        Assert.Equal(0x0B / 255f, centre.R, 2);
        Assert.Equal(0f, c[0, 0].A, 2); // the rounded corner leaves the very corner empty
    }

    private sealed class ColourComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.02f && MathF.Abs(a.Item2 - b.Item2) < 0.02f && MathF.Abs(a.Item3 - b.Item3) < 0.02f;

        public int GetHashCode((float, float, float) v) => 0;
    }

    private static (int Rate, short[] Samples) ReadWav(byte[] wav)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // mono
        int rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        int bytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, bytes);
        var samples = new short[bytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
        return (rate, samples);
    }

    [Fact]
    public void Effects_are_short_and_music_is_quieter_and_seamless()
    {
        int effectPeak = 0, musicPeak = int.MaxValue;
        foreach (var (path, make) in Sounds.All())
        {
            var (rate, samples) = ReadWav(WavWriter.Encode(make(), Synth.SampleRate));
            Assert.Equal(Synth.SampleRate, rate);
            int peak = samples.Max(s => Math.Abs((int)s));
            Assert.True(peak < short.MaxValue, $"{path} clips");
            if (path.StartsWith("Music/Effect/"))
            {
                Assert.True(samples.Length < rate / 2, $"{path} is longer than 0.5 s");
                effectPeak = Math.Max(effectPeak, peak);
                Assert.True(Math.Abs((int)samples[^1]) < 200, $"{path} ends on a click");
            }
            else
            {
                Assert.True(samples.Length > rate * 2, $"{path} is too short for a loop");
                musicPeak = Math.Min(musicPeak, peak);
                // Seamless: the jump from the last sample to the first is no larger than the steps inside the loop.
                int largestStep = 0;
                for (int i = 1; i < samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
                Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep, $"{path} jumps at the loop point");
            }
        }
        Assert.True(musicPeak < effectPeak);
        Assert.True(Sounds.MusicPeak < Sounds.InterfacePeak && Sounds.InterfacePeak < Sounds.EffectPeak);
    }

    [Fact]
    public void Sounds_are_the_same_on_every_build()
    {
        foreach (var (path, make) in Sounds.All())
            Assert.Equal(WavWriter.Encode(make(), Synth.SampleRate), WavWriter.Encode(make(), Synth.SampleRate));
    }
}
