/*
 * Turns a pivot into a fraction of its rectangle, and encloses a transformed local rectangle in an
 * axis-aligned one, which UIPanel uses to test points against its clip.
 */
using System.Numerics;

namespace Sortie.Framework.UI;

internal static class UIPivotMath
{
    /// <summary>The pivot as a fraction of the rectangle, (0, 0) at the bottom left.</summary>
    public static Vector2 Offset(UIPivot pivot) => pivot switch
    {
        UIPivot.TopLeft => new Vector2(0f, 1f),
        UIPivot.Top => new Vector2(0.5f, 1f),
        UIPivot.TopRight => new Vector2(1f, 1f),
        UIPivot.Left => new Vector2(0f, 0.5f),
        UIPivot.Center => new Vector2(0.5f, 0.5f),
        UIPivot.Right => new Vector2(1f, 0.5f),
        UIPivot.BottomLeft => new Vector2(0f, 0f),
        UIPivot.Bottom => new Vector2(0.5f, 0f),
        _ => new Vector2(1f, 0f),
    };

    /// <summary>The axis-aligned screen rectangle around four transformed corners of a local rectangle.</summary>
    public static Rect ToScreen(in Matrix4x4 m, Rect local)
    {
        // All four corners are needed, since under rotation any of them can be the extreme. A unit
        // square turned 45 degrees gives a box about 1.41 wide, so the result can include points
        // outside the turned shape.
        var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
        var b = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        var c = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        // Min and max over the corners keep x0 <= x1 even when a negative scale mirrors the
        // rectangle.
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
