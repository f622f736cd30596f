using System.Numerics;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Lines of text on a framed panel, drawn straight into the UI draw list; the sample scene uses it
/// to show the font (Latin and CJK) before the UI toolkit is there. Positions are in the 576 × 1024
/// design, scaled to the screen's height.
/// </summary>
public sealed class SampleCaption : Behaviour
{
    public Font? font;
    public string[] lines = [];
    public float fontSize = 36f;
    public Color color = new(0.91f, 0.94f, 1f, 1f);
    public Color panelColor = new(0.043f, 0.071f, 0.133f, 0.88f);
    public Color borderColor = new(0.235f, 0.878f, 1f, 1f);

    /// <summary>The centre of the first line's baseline, design pixels from the bottom left.</summary>
    public Vector2 position = new(288f, 200f);

    private int _seenFrame = -1;

    protected internal override void Start()
    {
        foreach (var line in lines) gameObject.World.Run.Service<GlyphRequests>().Request(line.AsSpan());
    }

    /// <summary>Where line <paramref name="index"/> is drawn: baseline origin, pixel size and width.</summary>
    public (Vector2 origin, float size, float width) LineLayout(int index)
    {
        float scale = Screen.height / 1024f;
        float size = fontSize * scale;
        float width = font?.MeasureWidth(lines[index], size) ?? 0f;
        float lineHeight = font?.LineHeight(size) ?? size;
        var origin = new Vector2(position.X * scale - width / 2f, position.Y * scale - index * lineHeight);
        return (origin, size, width);
    }

    protected internal override void LateUpdate()
    {
        if (font is null || lines.Length == 0) return;
        var list = gameObject.World.Run.Service<UIDrawList>();
        // Without a UI toolkit nobody else clears the list each frame.
        if (list.frame == _seenFrame) list.Clear();
        float scale = Screen.height / 1024f;
        float pad = 18f * scale, border = MathF.Max(1f, 2f * scale);
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < lines.Length; i++)
        {
            var (o, _, w) = LineLayout(i);
            left = MathF.Min(left, o.X);
            right = MathF.Max(right, o.X + w);
        }
        var (first, size, _) = LineLayout(0);
        var (last, _, _) = LineLayout(lines.Length - 1);
        float top = first.Y + font.Ascent(size) + pad;
        float bottom = last.Y - font.descent * size / font.unitsPerEm - pad;
        var panel = Rect.MinMax(left - pad, bottom, right + pad, top);
        var uv = new Rect(0, 0, 1, 1);
        list.AddRect(null, panel, uv, panelColor);
        list.AddRect(null, new Rect(panel.x, panel.yMax - border, panel.width, border), uv, borderColor);
        list.AddRect(null, new Rect(panel.x, panel.y, panel.width, border), uv, borderColor);
        list.AddRect(null, new Rect(panel.x, panel.y, border, panel.height), uv, borderColor);
        list.AddRect(null, new Rect(panel.xMax - border, panel.y, border, panel.height), uv, borderColor);
        for (int i = 0; i < lines.Length; i++)
        {
            var (o, s, _) = LineLayout(i);
            list.AddText(font, lines[i], o, s, color);
        }
        _seenFrame = list.frame;
    }
}
