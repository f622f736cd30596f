/*
 * Checks the pictures and sounds that the content tool makes in code, by probing what comes out
 * instead of comparing it with stored files. Picture tests draw onto a canvas and read single
 * pixels, with ColourComparer absorbing small rounding differences. One test runs the whole
 * ContentBuilder to see a clash of output names refused. Sound tests walk Sounds.All(), and the
 * loudness test sends each encoded waveform through ReadWav, which asserts the header before it
 * hands back the samples.
 */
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
        // 5 × 3 pixels of four bytes make 60 bytes; the unequal sides would expose a swapped width
        // and height.
        var pixels = new byte[5 * 3 * 4];
        // 37 is odd, so i * 37 modulo 256 does not repeat within 60 steps (i = 7 gives 259, kept
        // as 3). With every byte different, a shifted row or swapped channel cannot go unnoticed.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37);
        var (w, h, decoded) = PngDecoder.Decode(PngEncoder.Encode(5, 3, pixels, PngRowFilter.None, CompressionLevel.SmallestSize));
        Assert.Equal((5, 3), (w, h));
        Assert.Equal(pixels, decoded);
        // Ten bytes cannot fill 5 × 3 pixels, so the encoder must refuse the buffer instead of
        // padding it.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(5, 3, new byte[10], PngRowFilter.None, CompressionLevel.SmallestSize));
    }

    [Fact]
    public void The_panel_skin_has_the_accent_border_and_the_translucent_fill()
    {
        // Single also fails when two recipes carry this name, so the lookup guards uniqueness too.
        var recipe = UiAtlas.Recipes().Single(r => r.Name == "panel_bg");
        var c = new Canvas(recipe.Width, recipe.Height);
        recipe.Draw(c);
        var border = c[16, 1]; // on the top edge, mid-way
        Assert.Equal((0x3C / 255f, 0xE0 / 255f, 0xFF / 255f), (border.R, border.G, border.B), new ColourComparer());
        var centre = c[16, 16];
        // The last argument is a number of decimals: both sides are rounded to two places before
        // they are compared.
        Assert.Equal(0.88f, centre.A, 2);
        Assert.Equal(0x0B / 255f, centre.R, 2);
        Assert.Equal(0f, c[0, 0].A, 2); // the rounded corner leaves the very corner empty
    }

    [Fact]
    public void The_gallery_picture_fills_the_rectangles_its_description_names()
    {
        // The rectangles come from the committed description, so moving a sprite there means
        // moving its probe below. The path passed beside the text is what error messages name, as
        // the two refusals at the end show.
        string file = Path.Combine(Repo.Content, SamplePictures.GalleryDescription);
        var c = SamplePictures.DrawGallery(file, File.ReadAllText(file));
        Assert.Equal((128, 128), (c.Width, c.Height));
        // (x, y) inside a sprite of the committed description, and the colour drawn there.
        var probes = new (int X, int Y, string Hex, float Alpha)[]
        {
            (8, 8, "#FFFFFF", 1f),        // white
            (32, 16, "#0B1222", 0.88f),   // panel fill
            (32, 0, "#3CE0FF", 1f),       // panel edge
            (64, 16, "#FFFFFF", 1f),      // button (tinted by its widget)
            (96, 16, "#0B1222", 0.78f),   // button_outline fill
            (32, 64, "#FFFFFF", 1f),      // circle
            (80, 48, "#1A2233", 1f),      // toggle fill
            (108, 44, "#E8F0FF", 1f),     // knob
            (32, 104, "#1A2233", 1f),     // bar_bg
            (96, 104, "#46F08C", 1f),     // bar_fill
        };
        foreach (var (x, y, hex, alpha) in probes)
        {
            var want = Rgba.Hex(hex);
            // Colour is held apart from alpha, not multiplied by it. The blue of button_outline is
            // 0x22 / 255 = 0.133; multiplied by 0.78 it would read 0.104 and miss the 0.02
            // tolerance.
            Assert.Equal((want.R, want.G, want.B), (c[x, y].R, c[x, y].G, c[x, y].B), new ColourComparer());
            Assert.Equal(alpha, c[x, y].A, 2);
        }
        Assert.Equal(0f, c[0, 32].A, 2); // the circle's corner
        Assert.Equal(0f, c[100, 66].A, 2); // beside the check mark
        Assert.Equal(0f, c[126, 40].A, 2); // between sprites

        // Sprites are counted from 1 in messages, so the first entry is "sprite 1".
        var unknown = Assert.Throws<ContentException>(() => SamplePictures.DrawGallery("g.atlas.json", """{ "sprites": [ { "name": "star", "x": 0, "y": 0, "w": 8, "h": 8 } ] }"""));
        Assert.Contains("g.atlas.json: sprite 1: the tool draws no gallery sprite \"star\"", unknown.Message);
        // The name is known here, but x 120 plus width 24 reaches 144, beyond the 128 pixels
        // asserted above.
        var outside = Assert.Throws<ContentException>(() => SamplePictures.DrawGallery("g.atlas.json", """{ "sprites": [ { "name": "knob", "x": 120, "y": 0, "w": 24, "h": 24 } ] }"""));
        Assert.Contains("does not lie inside", outside.Message);
    }

    [Fact]
    public void The_spark_has_a_white_hot_centre_a_yellow_halo_and_clear_corners()
    {
        var c = SamplePictures.DrawSpark();
        Assert.Equal((64, 64), (c.Width, c.Height));
        var core = c[32, 32];
        // High blue is what makes the core white; the halo, ten pixels to the right, must have low
        // blue and fairly high green, which reads as yellow.
        Assert.True(core.A > 0.99f && core.B > 0.85f, $"core {core}");
        var halo = c[42, 32];
        Assert.True(halo.A > 0.99f && halo.G is > 0.67f and < 0.96f && halo.B < 0.55f, $"halo {halo}");
        Assert.Equal(0f, c[2, 2].A, 2);
        Assert.Equal(0f, c[61, 61].A, 2);
    }

    [Fact]
    public void A_committed_file_that_the_tool_also_draws_is_refused()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "Samples"));
        // Three arbitrary bytes are enough, because the expected refusal is about the path that
        // both the folder and the tool would produce, not about the picture.
        File.WriteAllBytes(Path.Combine(dir.Path, SamplePictures.SparkPicture), [1, 2, 3]);
        using var output = new TempDir();
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(dir.Path, output.Path, TextWriter.Null));
        Assert.Contains("Samples/spark.png: two sources build this file", e.Message);
    }

    /// <summary>
    /// Treats two colours as equal when each channel differs by less than 0.02, about five steps of
    /// 255. Alpha is not part of the tuple and is asserted separately.
    /// </summary>
    private sealed class ColourComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.02f && MathF.Abs(a.Item2 - b.Item2) < 0.02f && MathF.Abs(a.Item3 - b.Item3) < 0.02f;

        /// <summary>
        /// Near-equal colours must hash alike, and a tolerance gives no finer value that guarantees
        /// this, so all share one hash.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }

    /// <summary>
    /// Reads a WAV by fixed offsets, with the samples starting at byte 44. An extra chunk before
    /// "data" would fail the assertions even though the format permits one.
    /// </summary>
    private static (int Rate, short[] Samples) ReadWav(byte[] wav)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the eight bytes of the tag and the size field itself.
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
        // Keeps the loudest effect and the quietest music. The starting values also make the final
        // comparison fail if either kind is absent from Sounds.All().
        int effectPeak = 0, musicPeak = int.MaxValue;
        foreach (var (path, make) in Sounds.All())
        {
            var (rate, samples) = ReadWav(WavWriter.Encode(make(), Synth.SampleRate));
            Assert.Equal(Synth.SampleRate, rate);
            // Widened to int first, because Math.Abs on a short throws for -32768.
            int peak = samples.Max(s => Math.Abs((int)s));
            Assert.True(peak < short.MaxValue, $"{path} clips");
            if (path.StartsWith("Music/Effect/"))
            {
                // With one channel, samples divided by rate is the length in seconds, so rate / 2
                // samples last half a second.
                Assert.True(samples.Length < rate / 2, $"{path} is longer than 0.5 s");
                effectPeak = Math.Max(effectPeak, peak);
                // A last sample far from zero would be heard as a click when playback stops; 200
                // is about 0.6 % of full scale.
                Assert.True(Math.Abs((int)samples[^1]) < 200, $"{path} ends on a click");
            }
            else
            {
                // Any path outside Music/Effect/ is held to the rules for loops.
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
        // Each delegate is called twice, so the bytes compared come from two separate syntheses;
        // unseeded noise would make them differ.
        foreach (var (path, make) in Sounds.All())
            Assert.Equal(WavWriter.Encode(make(), Synth.SampleRate), WavWriter.Encode(make(), Synth.SampleRate));
    }
}
