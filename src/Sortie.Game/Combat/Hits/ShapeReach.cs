using Sortie.Framework;

namespace Sortie.Game.Combat.Hits;

/// <summary>
/// The part of the play plane a hit shape can touch in any of the pair tests: its cached bounds, its
/// collider's bounds as they are now, the ball the sphere test uses, and every collider of a list. Two
/// shapes whose reaches do not meet cannot hit each other, so a broad phase may skip the pair.
/// </summary>
internal static class ShapeReach
{
    public static void Of(HitElement e, out float x0, out float z0, out float x1, out float z1)
    {
        x0 = z0 = float.PositiveInfinity;
        x1 = z1 = float.NegativeInfinity;
        if (e.collider is { } c)
        {
            bool live = c.Exists();
            // the bounds the box test reads: cached when the owner refreshes them, else the collider's own
            if (!live || e.NeedUpdateBounds()) Add(e.bounds, ref x0, ref z0, ref x1, ref z1);
            if (live) Add(c.bounds, ref x0, ref z0, ref x1, ref z1);
            if (e.colliderType == HitElement.COLLIDER_TYPE_SPHERE && e.colliderTrans is { } t && t.Exists())
            {
                var p = t.position;
                float r = MathF.Abs(e.radius());
                x0 = MathF.Min(x0, p.X - r); x1 = MathF.Max(x1, p.X + r);
                z0 = MathF.Min(z0, p.Z - r); z1 = MathF.Max(z1, p.Z + r);
            }
        }
        if (e.colliders is { } list)
            for (int i = 0; i < list.Length; i++)
                if (list[i] is { } member && member.Exists()) Add(member.bounds, ref x0, ref z0, ref x1, ref z1);
    }

    private static void Add(in Bounds b, ref float x0, ref float z0, ref float x1, ref float z1)
    {
        var c = b.center;
        var ext = b.extents;
        x0 = MathF.Min(x0, c.X - ext.X); x1 = MathF.Max(x1, c.X + ext.X);
        z0 = MathF.Min(z0, c.Z - ext.Z); z1 = MathF.Max(z1, c.Z + ext.Z);
    }
}
