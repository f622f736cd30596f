using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Sortie.Framework.Raylib;

internal sealed class FontAtlas
{
    public FontAtlas(FontAtlases owner, Font font)
    {
        this.owner = owner;
        this.font = font;
    }

    public readonly FontAtlases owner;
    public readonly Font font;
    public readonly HashSet<int> wanted = new();
    public readonly Dictionary<int, int> glyphs = new();
    public RlFont rl;
    public bool loaded;
    public bool failed;
    public bool dirty;
    public float unitsToBase;
    public int baseAscent;

    /// <summary>Notes a character the atlas lacks; it is added for the next frame if the font has it.</summary>
    public void Want(int codePoint)
    {
        if (codePoint >= 0x20 && font.HasGlyph(codePoint) && wanted.Add(codePoint)) dirty = true;
    }
}
