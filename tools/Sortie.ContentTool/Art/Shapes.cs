/*
 * Builds distance functions: each factory captures its measurements and returns a delegate that
 * maps a point to a signed distance in pixels, below zero inside the shape. Nothing is drawn here;
 * callers pass the delegates to a canvas, which may evaluate them at any number of points.
 * Polyline chains Segment results through Union, and Union and Subtract combine other delegates by
 * minimum and maximum.
 */
using System.Numerics;

namespace Sortie.ContentTool.Art;

/// <summary>Signed distance functions of the shapes the sprites are drawn from (negative inside).</summary>
public static class Shapes
{
    /// <summary>A rectangle from (x0, y0) to (x1, y1) with rounded corners.</summary>
    public static Func<Vector2, float> RoundRect(float x0, float y0, float x1, float y1, float radius)
    {
        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        // The box is shrunk by the radius and grown back by the final subtraction, which rounds
        // the corners. RoundRect(1, 1, 31, 31, 8) has half = 7, so the point (31, 16) gives q =
        // (8, -7) and distance 8 - 8 = 0.
        var half = new Vector2((x1 - x0) / 2 - radius, (y1 - y0) / 2 - radius);
        return p =>
        {
            var q = Vector2.Abs(p - centre) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    public static Func<Vector2, float> Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>A line segment with round ends, <paramref name="width"/> thick.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float width) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping keeps the nearest point between a and b, which makes the ends round.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - width / 2;
    };

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Each edge crossing on one side of p flips the sign, so an odd count means inside.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A polyline of round-ended segments.</summary>
    public static Func<Vector2, float> Polyline(float width, params Vector2[] points)
    {
        var segments = new List<Func<Vector2, float>>();
        for (int i = 1; i < points.Length; i++) segments.Add(Segment(points[i - 1], points[i], width));
        return Union(segments.ToArray());
    }

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));
}
