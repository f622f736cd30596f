using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>Emits quads given in a widget's local space to the draw list in screen pixels.</summary>
internal static class UIQuad
{
    /// <summary>Corners in order bottom left, top left, top right, bottom right (a triangle repeats one).</summary>
    public static void Emit(UIDrawList list, Texture? texture, in Matrix4x4 m, Color color,
        Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        list.AddQuad(texture, BlendMode.Alpha,
            new UIVertex(Vector2.Transform(p0, m), uv0, color),
            new UIVertex(Vector2.Transform(p1, m), uv1, color),
            new UIVertex(Vector2.Transform(p2, m), uv2, color),
            new UIVertex(Vector2.Transform(p3, m), uv3, color));
    }

    public static void EmitRect(UIDrawList list, Texture? texture, in Matrix4x4 m, Color color, Rect r, Rect uv)
    {
        if (r.width <= 0 || r.height <= 0) return;
        Emit(list, texture, m, color,
            new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin),
            new Vector2(uv.xMin, uv.yMin), new Vector2(uv.xMin, uv.yMax), new Vector2(uv.xMax, uv.yMax), new Vector2(uv.xMax, uv.yMin));
    }

    /// <summary>The uv rectangle of the part <paramref name="part"/> of <paramref name="whole"/>.</summary>
    public static Rect SubUV(Rect whole, Rect part, Rect uv)
    {
        if (whole.width <= 0 || whole.height <= 0) return uv;
        float u0 = uv.xMin + (part.xMin - whole.xMin) / whole.width * uv.width;
        float u1 = uv.xMin + (part.xMax - whole.xMin) / whole.width * uv.width;
        float v0 = uv.yMin + (part.yMin - whole.yMin) / whole.height * uv.height;
        float v1 = uv.yMin + (part.yMax - whole.yMin) / whole.height * uv.height;
        return Rect.MinMax(u0, v0, u1, v1);
    }
}
