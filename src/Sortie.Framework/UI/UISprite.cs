using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// A sprite of an atlas drawn over the widget: simple, nine-slice or filled. A missing atlas or a
/// sprite name the atlas lacks draws nothing and is logged once, naming the widget and the sprite.
/// </summary>
public sealed class UISprite : UIWidget
{
    [SerializeField] private SpriteAtlas? _atlas;
    [SerializeField] private string _spriteName = "";
    [SerializeField] private float _fillAmount = 1f;

    public UISpriteType type = UISpriteType.Simple;

    /// <summary>The same as <see cref="type"/>; templates use this name, as "type" names the component there.</summary>
    public UISpriteType spriteType
    {
        get => type;
        set => type = value;
    }
    public UIFillDirection fillDirection = UIFillDirection.Horizontal;
    public bool invert;

    /// <summary>Whether a sliced sprite draws its middle part.</summary>
    public bool fillCenter = true;

    private Sprite? _sprite;
    private bool _looked;

    public SpriteAtlas? atlas
    {
        get => _atlas;
        set
        {
            if (value == _atlas) return;
            _atlas = value;
            Invalidate();
        }
    }

    public string spriteName
    {
        get => _spriteName;
        set
        {
            value ??= "";
            if (value == _spriteName) return;
            _spriteName = value;
            Invalidate();
        }
    }

    /// <summary>How much of a filled sprite shows, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>The sprite shown, or null when the atlas or the name is missing.</summary>
    public Sprite? sprite
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                _sprite = _atlas is null || _spriteName.Length == 0 ? null : _atlas.GetSprite(_spriteName);
            }
            return _sprite;
        }
    }

    private void Invalidate()
    {
        _looked = false;
        _sprite = null;
        ClearWarning();
    }

    public override void MakePixelPerfect()
    {
        var s = sprite;
        if (s is null) return;
        width = (int)MathF.Round(s.pixelRect.width);
        height = (int)MathF.Round(s.pixelRect.height);
    }

    internal override void Fill(UIDrawList list, in Matrix4x4 m, Color tint)
    {
        var s = sprite;
        if (s is null)
        {
            if (_spriteName.Length == 0) return;
            WarnOnce(_atlas is null ? $"no atlas for sprite '{_spriteName}'; nothing is drawn"
                : $"sprite '{_spriteName}' is not in atlas '{_atlas.name}'; nothing is drawn");
            return;
        }
        var tex = s.texture;
        var uv = s.uvRect;
        var rect = DrawRect();
        switch (type)
        {
            case UISpriteType.Sliced:
                FillSliced(list, m, tint, s, rect, uv);
                break;
            case UISpriteType.Filled:
                FillFilled(list, m, tint, tex, rect, uv);
                break;
            default:
                UIQuad.EmitRect(list, tex, m, tint, rect, UIQuad.SubUV(localRect, rect, uv));
                break;
        }
    }

    private void FillSliced(UIDrawList list, in Matrix4x4 m, Color tint, Sprite s, Rect r, Rect uv)
    {
        var b = s.border;
        float l = b.X, bo = b.Y, ri = b.Z, t = b.W;
        // Borders shrink together when the widget is smaller than them.
        if (l + ri > r.width && l + ri > 0) { float k = r.width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.height && bo + t > 0) { float k = r.height / (bo + t); bo *= k; t *= k; }
        float tw = s.texture.width, th = s.texture.height;
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - ri, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bo, r.yMax - t, r.yMax];
        Span<float> us = [uv.xMin, uv.xMin + b.X / tw, uv.xMax - b.Z / tw, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + b.Y / th, uv.yMax - b.W / th, uv.yMax];
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !fillCenter) continue;
                var cell = Rect.MinMax(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]);
                UIQuad.EmitRect(list, s.texture, m, tint, cell, Rect.MinMax(us[xi], vs[yi], us[xi + 1], vs[yi + 1]));
            }
        }
    }

    private void FillFilled(UIDrawList list, in Matrix4x4 m, Color tint, Texture tex, Rect r, Rect uv)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        var whole = localRect;
        switch (fillDirection)
        {
            case UIFillDirection.Horizontal:
            {
                float w = r.width * f;
                var part = invert ? Rect.MinMax(r.xMax - w, r.yMin, r.xMax, r.yMax) : Rect.MinMax(r.xMin, r.yMin, r.xMin + w, r.yMax);
                UIQuad.EmitRect(list, tex, m, tint, part, UIQuad.SubUV(whole, part, uv));
                break;
            }
            case UIFillDirection.Vertical:
            {
                float h = r.height * f;
                var part = invert ? Rect.MinMax(r.xMin, r.yMax - h, r.xMax, r.yMax) : Rect.MinMax(r.xMin, r.yMin, r.xMax, r.yMin + h);
                UIQuad.EmitRect(list, tex, m, tint, part, UIQuad.SubUV(whole, part, uv));
                break;
            }
            default:
                FillRadial(list, m, tint, tex, r, UIQuad.SubUV(whole, r, uv), f);
                break;
        }
    }

    /// <summary>
    /// Radial fill: the rectangle is cut into four quarters around its centre; each quarter shows
    /// the part swept by a ray turning from its starting edge, measured in the quarter's own unit
    /// square so that every quarter takes a quarter of the fill.
    /// </summary>
    private void FillRadial(UIDrawList list, in Matrix4x4 m, Color tint, Texture tex, Rect r, Rect uv, float f)
    {
        var c = r.center;
        float hw = r.width / 2, hh = r.height / 2;
        Span<Vector2> dirs = [new(0, hh), new(hw, 0), new(0, -hh), new(-hw, 0)];
        float total = f * 4f;
        for (int q = 0; q < 4; q++)
        {
            float part = Mathf.Clamp01(total - q);
            if (part <= 0) break;
            // Clockwise: start at up, sweep to right; inverted: start at up, sweep to left.
            Vector2 a, b;
            if (!invert) { a = dirs[q]; b = dirs[(q + 1) % 4]; }
            else { a = dirs[(4 - q) % 4]; b = dirs[(7 - q) % 4]; }
            EmitSweep(list, m, tint, tex, r, uv, c, a, b, part * MathF.PI / 2);
        }
    }

    private static void EmitSweep(UIDrawList list, in Matrix4x4 m, Color tint, Texture tex, Rect r, Rect uv, Vector2 c, Vector2 a, Vector2 b, float angle)
    {
        // In the quarter's unit square (s along a, t along b), the ray at angle θ from a meets the
        // edge s = 1 while θ ≤ 45°, else the edge t = 1.
        Vector2 p0 = c, p1 = c + a, p2, p3;
        if (angle <= MathF.PI / 4 + 1e-6f)
        {
            p2 = c + a + b * MathF.Tan(angle);
            p3 = p2;
        }
        else
        {
            p2 = c + a + b;
            float cot = angle >= MathF.PI / 2 - 1e-6f ? 0f : 1f / MathF.Tan(angle);
            p3 = c + b + a * cot;
        }
        UIQuad.Emit(list, tex, m, tint, p0, p1, p2, p3, UV(r, uv, p0), UV(r, uv, p1), UV(r, uv, p2), UV(r, uv, p3));
    }

    private static Vector2 UV(Rect r, Rect uv, Vector2 p) =>
        new(uv.xMin + (p.X - r.xMin) / r.width * uv.width, uv.yMin + (p.Y - r.yMin) / r.height * uv.height);
}
