/*
 * Tests how TrueTypeMetrics reads glyph widths from font bytes and how FontLoader finds the font
 * file that a JSON description names. Two tests use real fonts, one of them comparing advances
 * with those raylib computes. The others use TinyFont, which builds a minimal font in memory, so
 * that each expected width is known. The damage cases alter a copy of those bytes and expect a
 * ResourceException that names the file.
 */
using System.Buffers.Binary;
using Raylib_cs;

namespace Sortie.Framework.Raylib.Tests;

public sealed class FontMetricsTests
{
    /// <summary>
    /// Used where the content has no font description; the test fails with an install hint if this
    /// is missing too.
    /// </summary>
    private const string MachineFont = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    /// <summary>The shipped font when the content has it, else the machine's CJK font.</summary>
    private static string CjkFontFile()
    {
        string json = Path.Combine(AppContext.BaseDirectory, "Resources", "Font", "Lucida Grande.font.json");
        if (File.Exists(json))
        {
            // The loader gets null as its second argument, so loading a font must not need it.
            var loaded = new FontLoader().Load(new ResourceFile("Font/Lucida Grande", ".font.json", json, () => File.ReadAllBytes(json)), null!);
            return ((Font)loaded).fontFile!;
        }
        Assert.True(File.Exists(MachineFont), $"no CJK font: neither the content's nor {MachineFont} (apt-get install fonts-droid-fallback)");
        return MachineFont;
    }

    [Fact]
    public unsafe void AdvancesAgreeWithTheRasteriserTheWindowUses()
    {
        string path = CjkFontFile();
        var bytes = File.ReadAllBytes(path);
        var font = TrueTypeMetrics.Read(bytes, path, path);
        int[] codePoints = ['A', 'g', ' ', '出', '撃', '準', '備', 'ア', '출', '격', '，', 0x1F600];
        // The em follows from the pixel height: a font with 1000 units per em, ascent 900 and
        // descent 300 gets 40 * 1000 / 1200 = 33.3 pixels. The descent is added because
        // TrueTypeMetrics gives it as a positive number.
        const int pixelHeight = 40;
        // raylib sizes glyphs by ascent - descent; the framework by the em.
        float em = pixelHeight * font.unitsPerEm / (float)(font.ascent + font.descent);
        fixed (byte* data = bytes)
        fixed (int* cps = codePoints)
        {
            // The glyph array is native memory that the garbage collector does not free, hence the
            // finally block. The fixed statements keep both managed arrays in place while raylib
            // reads them.
            var glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, pixelHeight, cps, codePoints.Length, FontType.Default);
            Assert.True(glyphs != null, "raylib could not read the font");
            try
            {
                for (int i = 0; i < codePoints.Length; i++)
                {
                    float ours = font.Advance(codePoints[i], em);
                    if (!font.HasGlyph(codePoints[i]))
                    {
                        // The window draws nothing there and moves on by the .notdef advance, as layout does.
                        Assert.Equal(font.defaultAdvance * em / font.unitsPerEm, ours, 3);
                        continue;
                    }
                    int theirs = glyphs[i].AdvanceX; // truncated by raylib
                    // An advance of 12.7 is 12 in raylib, so ours may lie up to one pixel above
                    // theirs; the 0.01 absorbs float error below.
                    Assert.True(ours >= theirs - 0.01f && ours < theirs + 1f, $"U+{codePoints[i]:X4}: {ours:0.00} px here, {theirs} px in raylib");
                }
            }
            finally
            {
                Raylib_cs.Raylib.UnloadFontData(glyphs, codePoints.Length);
            }
        }
        Assert.True(font.HasGlyph('出') && font.HasGlyph('ア'), "the CJK font covers Chinese and Japanese");
    }

    [Fact]
    public void TheShippedFontIsMeasuredFromItsOwnFile()
    {
        string json = Path.Combine(AppContext.BaseDirectory, "Resources", "Font", "Lucida Grande.font.json");
        Assert.True(File.Exists(json), "the content ships a font");
        var font = (Font)new FontLoader().Load(new ResourceFile("Font/Lucida Grande", ".font.json", json, () => File.ReadAllBytes(json)), null!);
        // The file name in the description is resolved against the description's own folder.
        Assert.Equal(Path.Combine(Path.GetDirectoryName(json)!, "wqy-microhei.ttf"), font.fontFile);
        foreach (char c in "出撃準備SORTIE 출격アイウ") Assert.True(font.HasGlyph(c), $"the shipped font has '{c}'");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void CharacterMapsOfBothFormatsAreRead(int format)
    {
        var font = TrueTypeMetrics.Read(TinyFont(format), "tiny.ttf");
        // TinyFont stores the descent as -200, and the reader turns it into 200.
        Assert.Equal((1000, 800, 200, 90), (font.unitsPerEm, font.ascent, font.descent, font.lineGap));
        Assert.Equal(600f, font.Advance('A', 1000));
        Assert.Equal(1000f, font.Advance('中', 1000));
        Assert.Equal(300f, font.Advance('?', 1000)); // no glyph: the .notdef advance
        // Format 4 holds 16-bit codes and cannot map U+1F600; format 12 can.
        Assert.Equal(format == 12, font.HasGlyph(0x1F600));
        // (600 + 1000) units at 20 pixels per 1000 units make 32 pixels.
        Assert.Equal(1600f * 0.02f, font.MeasureWidth("A中", 20), 3);
        // The mapped glyph gives 1000 * 0.02 = 20 and the .notdef advance 300 * 0.02 = 6. Counting
        // both surrogates would give 12.
        Assert.Equal(format == 12 ? 20f : 6f, font.MeasureWidth("\U0001F600", 20), 3); // one code point, not two halves
    }

    [Theory]
    [InlineData("truncated", "damaged font file")]
    [InlineData("magic", "not a TrueType or OpenType font")]
    [InlineData("tiny", "not a font file")]
    [InlineData("no-cmap", "lacks a head, hhea, hmtx, maxp or cmap table")]
    [InlineData("huge-offset", "damaged font file")]
    public void DamagedFontsGiveAClearError(string damage, string message)
    {
        var bytes = TinyFont(4);
        // The cut of 10 bytes removes the whole 6-byte maxp table and the last 4 bytes of hmtx,
        // while the directory still lists them in full. Six bytes are less than the 12-byte font
        // header. The offset 0xFFFFFFF0 plus the 52 bytes of cmap wraps to 36 in 32 bits, so a
        // bounds check in 32-bit arithmetic would miss it.
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length - 10)],
            "magic" => [0x42, 0x41, 0x44, 0x21, .. bytes[4..]],
            "tiny" => bytes[..6],
            "huge-offset" => SetFirstTableOffset(bytes, 0xFFFFFFF0),
            _ => RenameTable(bytes, "cmap", "xxxx"),
        };
        var e = Assert.Throws<ResourceException>(() => TrueTypeMetrics.Read(bytes, "bad.ttf"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("bad.ttf", e.Message);
    }

    [Theory]
    [InlineData("../outside.ttf")]
    [InlineData("sub/inner.ttf")]
    [InlineData("")]
    [InlineData("missing.ttf")]
    public void FontDescriptionsNameAFileBesideThem(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sortie-font-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        try
        {
            // Both fonts are valid and exist, so the first two names must be refused for their
            // path and not for a missing file.
            File.WriteAllBytes(Path.Combine(dir, "outside.ttf"), TinyFont(4));
            File.WriteAllBytes(Path.Combine(dir, "sub", "inner.ttf"), TinyFont(4));
            string json = Path.Combine(dir, "sub", "F.font.json");
            File.WriteAllText(json, $"{{ \"file\": \"{name}\" }}");
            var file = new ResourceFile("sub/F", ".font.json", json, () => File.ReadAllBytes(json));
            var e = Assert.Throws<ResourceException>(() => new FontLoader().Load(file, null!));
            Assert.Contains(json, e.Message);

            // The resource file reads through a delegate, so the second Load sees the new text.
            // This shows that a plain name beside the description works.
            File.WriteAllText(json, "{ \"file\": \"inner.ttf\" }");
            var font = (Font)new FontLoader().Load(file, null!);
            Assert.Equal(Path.Combine(dir, "sub", "inner.ttf"), font.fontFile);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static byte[] SetFirstTableOffset(byte[] font, uint offset)
    {
        var copy = (byte[])font.Clone();
        // The directory starts after 12 header bytes, and each 16-byte record holds tag, checksum,
        // offset and length, so the first offset is at byte 20. In TinyFont that record is cmap.
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(12 + 8), offset);
        return copy;
    }

    private static byte[] RenameTable(byte[] font, string from, string to)
    {
        // Only the tag changes, so the table's data stays in place but can no longer be found by
        // name. Both tags must have four characters.
        var copy = (byte[])font.Clone();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
        for (int i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(copy, 12 + i * 16, 4) == from)
                System.Text.Encoding.ASCII.GetBytes(to).CopyTo(copy, 12 + i * 16);
        return copy;
    }

    /// <summary>
    /// A font of three glyphs (.notdef 300, 'A' 600, '中' 1000 units wide) with a character map of the
    /// given format; format 12 also maps U+1F600 to the third glyph.
    /// </summary>
    internal static byte[] TinyFont(int format)
    {
        // Fields that are not written stay zero, the table checksums included. Byte 18 of head
        // holds the units per em.
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(8), 90);
        // The count of width records in hmtx; with three for three glyphs, each glyph has its own.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 3);
        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), 3);
        // Each record is a 2-byte advance followed by a 2-byte left bearing, which stays zero.
        var hmtx = new byte[12];
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(0), 300);
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4), 600);
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(8), 1000);

        byte[] sub;
        if (format == 4)
        {
            // Segments: 'A' -> 1 (delta), '中' -> 2 (delta), and the closing 0xFFFF.
            ushort[] ends = ['A', 0x4E2D, 0xFFFF], starts = ['A', 0x4E2D, 0xFFFF];
            // The glyph is code plus delta modulo 65536: 'A' is 65 and 65 - 64 = 1, while 0xFFFF +
            // 1 wraps to 0, the .notdef glyph.
            short[] deltas = [(short)(1 - 'A'), unchecked((short)(2 - 0x4E2D)), 1];
            int seg = 3;
            // Fourteen header bytes, two of padding and four arrays of 2-byte entries: 16 + 3 * 8
            // = 40.
            sub = new byte[16 + seg * 8];
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(0), 4);
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(2), (ushort)sub.Length);
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(6), (ushort)(seg * 2));
            for (int i = 0; i < seg; i++)
            {
                // With three segments the ends start at byte 14, the starts at 22 and the deltas
                // at 28. The range offsets at 34 stay zero, which makes the reader use the deltas.
                BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(14 + i * 2), ends[i]);
                BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(16 + seg * 2 + i * 2), starts[i]);
                BinaryPrimitives.WriteInt16BigEndian(sub.AsSpan(16 + seg * 4 + i * 2), deltas[i]);
            }
        }
        else
        {
            (uint start, uint end, uint glyph)[] groups = [('A', 'A', 1), (0x4E2D, 0x4E2D, 2), (0x1F600, 0x1F600, 2)];
            // Sixteen header bytes and three groups of 12 make 52. Unlike format 4, the length and
            // the codes take 32 bits.
            sub = new byte[16 + groups.Length * 12];
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(0), 12);
            BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(4), (uint)sub.Length);
            BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(12), (uint)groups.Length);
            for (int i = 0; i < groups.Length; i++)
            {
                BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(16 + i * 12), groups[i].start);
                BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(20 + i * 12), groups[i].end);
                BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(24 + i * 12), groups[i].glyph);
            }
        }
        var cmap = new byte[12 + sub.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        // Under platform 3 (Windows), encoding 10 stands for full Unicode and 1 for the 16-bit
        // plane. The subtable follows at byte 12, after the 4-byte header and this one 8-byte
        // record.
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), (ushort)(format == 12 ? 10 : 1));
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        sub.CopyTo(cmap, 12);

        (string tag, byte[] data)[] tables = [("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("maxp", maxp)];
        var font = new List<byte>();
        var header = new byte[12 + tables.Length * 16];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)tables.Length);
        // Offsets count from the start of the font. The header takes 12 + 5 * 16 = 92 bytes, so
        // cmap starts at 92 and, with its 52 bytes in format 4, head at 144.
        int offset = header.Length;
        for (int i = 0; i < tables.Length; i++)
        {
            System.Text.Encoding.ASCII.GetBytes(tables[i].tag).CopyTo(header, 12 + i * 16);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12 + i * 16 + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12 + i * 16 + 12), (uint)tables[i].data.Length);
            offset += tables[i].data.Length;
        }
        font.AddRange(header);
        // The data must follow in the order of the directory, without gaps, or the offsets above
        // would point at the wrong tables.
        foreach (var t in tables) font.AddRange(t.data);
        return font.ToArray();
    }
}
