namespace Sortie.Framework;

/// <summary>
/// A font by its metrics: advance widths per code point in font units, ascent, descent and line gap.
/// Layout measures text with these numbers in every host, so the headless host and the desktop
/// window place text alike; the desktop backend draws the glyphs from <see cref="fontFile"/>.
/// </summary>
public sealed class Font : Asset
{
    private readonly Dictionary<int, ushort> _advances;

    public Font(int unitsPerEm, int ascent, int descent, int lineGap, Dictionary<int, ushort> advances, ushort defaultAdvance)
    {
        if (unitsPerEm <= 0) throw new ArgumentOutOfRangeException(nameof(unitsPerEm));
        this.unitsPerEm = unitsPerEm;
        this.ascent = ascent;
        this.descent = descent;
        this.lineGap = lineGap;
        _advances = advances;
        this.defaultAdvance = defaultAdvance;
    }

    /// <summary>The font file on disk (TTF/OTF) the backend draws with.</summary>
    public string? fontFile { get; init; }

    public int unitsPerEm { get; }

    /// <summary>Above the baseline, in font units (positive).</summary>
    public int ascent { get; }

    /// <summary>Below the baseline, in font units (positive).</summary>
    public int descent { get; }

    public int lineGap { get; }
    public ushort defaultAdvance { get; }

    /// <summary>Every code point the font has a glyph for.</summary>
    public IEnumerable<int> codePoints => _advances.Keys;

    public bool HasGlyph(int codePoint) => _advances.ContainsKey(codePoint);

    /// <summary>The advance of one code point at a pixel size.</summary>
    public float Advance(int codePoint, float size) =>
        (_advances.TryGetValue(codePoint, out var a) ? a : defaultAdvance) * size / unitsPerEm;

    /// <summary>The width of a run of text on one line at a pixel size.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            width += Advance(cp, size);
        }
        return width;
    }

    /// <summary>The distance between baselines at a pixel size.</summary>
    public float LineHeight(float size) => (ascent + descent + lineGap) * size / unitsPerEm;

    public float Ascent(float size) => ascent * size / unitsPerEm;

    /// <summary>Owned by the drawing backend.</summary>
    public object? backendHandle { get; set; }
}
