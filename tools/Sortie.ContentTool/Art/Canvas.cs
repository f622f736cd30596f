using System.Numerics;

namespace Sortie.ContentTool.Art;

/// <summary>
/// A small anti-aliased rasterizer: shapes are given as signed distance functions (negative inside),
/// each pixel's coverage is taken from the distance at its centre, and paint is blended "over".
/// </summary>
public sealed class Canvas
{
    private readonly float[] _px; // straight RGBA

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Rgba(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
        }
    }

    /// <summary>Paints with a colour per pixel where the shape covers it; <paramref name="shape"/> gives the distance to the edge.</summary>
    public void Paint(Func<Vector2, float> shape, Func<Vector2, Rgba> paint, float aa = 1f) =>
        Paint(shape, paint, 0, 0, Width, Height, aa);

    /// <summary>As <see cref="Paint(Func{Vector2, float}, Func{Vector2, Rgba}, float)"/>, only within a pixel box (for small shapes on big canvases).</summary>
    public void Paint(Func<Vector2, float> shape, Func<Vector2, Rgba> paint, int x0, int y0, int x1, int y1, float aa = 1f)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1);
        y1 = Math.Min(Height, y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - shape(p) / aa, 0f, 1f);
                if (coverage <= 0f) continue;
                var c = paint(p);
                Blend(x, y, c.WithAlpha(c.A * coverage));
            }
    }

    public void Fill(Func<Vector2, float> shape, Rgba color) => Paint(shape, _ => color);

    /// <summary>A band of the given width centred on the shape's edge.</summary>
    public void Stroke(Func<Vector2, float> shape, float width, Rgba color) =>
        Fill(p => MathF.Abs(shape(p)) - width / 2, color);

    /// <summary>A band just inside the edge (the outer edge stays where the shape's edge is).</summary>
    public void InnerStroke(Func<Vector2, float> shape, float width, Rgba color) =>
        Fill(p => { float d = shape(p); return MathF.Max(d, -d - width); }, color);

    /// <summary>A soft glow inside the edge, fading over <paramref name="width"/> pixels.</summary>
    public void InnerGlow(Func<Vector2, float> shape, float width, Rgba color) =>
        Paint(shape, p => color.WithAlpha(color.A * MathF.Pow(Math.Clamp(1f + shape(p) / width, 0f, 1f), 2f)));

    /// <summary>Copies this canvas into another at an offset (no blending: the atlas starts empty).</summary>
    public void CopyTo(Canvas target, int ox, int oy)
    {
        for (int y = 0; y < Height; y++)
            Array.Copy(_px, y * Width * 4, target._px, ((oy + y) * target.Width + ox) * 4, Width * 4);
    }

    public byte[] ToRgba8()
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(_px[i], 0f, 1f) * 255f);
        return bytes;
    }

    private void Blend(int x, int y, Rgba c)
    {
        int i = (y * Width + x) * 4;
        float da = _px[i + 3];
        float oa = c.A + da * (1 - c.A);
        if (oa <= 0f) return;
        _px[i] = (c.R * c.A + _px[i] * da * (1 - c.A)) / oa;
        _px[i + 1] = (c.G * c.A + _px[i + 1] * da * (1 - c.A)) / oa;
        _px[i + 2] = (c.B * c.A + _px[i + 2] * da * (1 - c.A)) / oa;
        _px[i + 3] = oa;
    }
}
