using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Glyph atlases of the framework's fonts, rasterised by raylib from the font file. Each atlas holds
/// printable ASCII, every code point asked for through <see cref="GlyphRequests"/>, and any character
/// met in text that the font has but the atlas lacks; when that set grows, the atlas is made again
/// (at most once a frame, after drawing). Glyphs are placed with the font's own metrics, which are
/// the ones layout measured with, so drawn text and measured text agree.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    /// <summary>The rasterised size in pixels (raylib's: ascent minus descent); text scales from it.</summary>
    public const int BaseSize = 40;

    private readonly LogService _log;
    private readonly List<FontAtlas> _atlases = new();
    private int _requestsVersion = -1;
    private GlyphRequests? _requests;

    public FontAtlases(LogService log) => _log = log;

    public FontAtlas? Get(Font font)
    {
        if (font.backendHandle is FontAtlas atlas && atlas.owner == this) return atlas.failed ? null : atlas;
        if (font.fontFile is null)
        {
            font.backendHandle = new FontAtlas(this, font) { failed = true };
            _log.Error($"font '{font.name}' has no font file; its text is not drawn");
            return null;
        }
        atlas = new FontAtlas(this, font);
        font.backendHandle = atlas;
        _atlases.Add(atlas);
        for (int cp = 0x20; cp < 0x7F; cp++) atlas.wanted.Add(cp);
        if (_requests is not null)
            foreach (int cp in _requests.codePoints)
                if (font.HasGlyph(cp)) atlas.wanted.Add(cp);
        Build(atlas);
        return atlas.failed ? null : atlas;
    }

    /// <summary>Before drawing: takes in new requests and builds atlases that need it.</summary>
    public void Prepare(GlyphRequests requests)
    {
        _requests = requests;
        if (requests.version != _requestsVersion)
        {
            _requestsVersion = requests.version;
            foreach (var a in _atlases)
                foreach (int cp in requests.codePoints)
                    if (a.font.HasGlyph(cp) && a.wanted.Add(cp)) a.dirty = true;
        }
        foreach (var a in _atlases)
            if (a.dirty && !a.failed) Build(a);
    }

    private unsafe void Build(FontAtlas a)
    {
        a.dirty = false;
        var codePoints = new int[a.wanted.Count];
        a.wanted.CopyTo(codePoints);
        Array.Sort(codePoints);
        var loaded = RaylibApi.LoadFontEx(a.font.fontFile!, BaseSize, codePoints, codePoints.Length);
        // raylib hands back its built-in font when it cannot read the file.
        if (loaded.Texture.Id == 0 || loaded.GlyphCount == 0 || loaded.Texture.Id == RaylibApi.GetFontDefault().Texture.Id)
        {
            if (a.loaded)
            {
                _log.Error($"font file '{a.font.fontFile}' could not be loaded again; new characters stay undrawn");
                return;
            }
            a.failed = true;
            _log.Error($"font file '{a.font.fontFile}' could not be loaded; text in '{a.font.name}' is not drawn");
            return;
        }
        if (a.loaded) RaylibApi.UnloadFont(a.rl);
        a.rl = loaded;
        a.loaded = true;
        RaylibApi.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        a.glyphs.Clear();
        for (int i = 0; i < loaded.GlyphCount; i++) a.glyphs[loaded.Glyphs[i].Value] = i;
        // raylib scales by pixel height over (ascent + descent) and places glyph tops from a truncated ascent.
        a.unitsToBase = BaseSize / (float)(a.font.ascent + a.font.descent);
        a.baseAscent = (int)(a.font.ascent * a.unitsToBase);
    }

    public void Dispose()
    {
        foreach (var a in _atlases)
            if (a.loaded) RaylibApi.UnloadFont(a.rl);
        _atlases.Clear();
    }
}
