using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// The model matrix that turns a flat shape in its XY plane (front towards -Z) to face the eye, sized
/// to the outline of the ball of diameter 1 under an object's transform: a sphere primitive seen
/// from that eye. The outline of a ball under a linear map A, seen along d, is the ellipse
/// {P·A·x : |x| ≤ ½} with P the projection across d; it equals {B·y : |y| ≤ ½} for the 2 × 2 matrix
/// B = √(P·A·(P·A)ᵀ), so the disc's two axes are B's columns in the plane across d. The disc stands at
/// the ball's nearest point, so what is in front of the ball's front is in front of the disc too, and
/// is shrunk by the ratio of the distances so that it covers the angle the ball covers.
/// </summary>
public static class CameraFacing
{
    /// <summary>
    /// The facing matrix for an object's <paramref name="world"/> matrix and a camera at
    /// <paramref name="eye"/> looking along <paramref name="forward"/> with <paramref name="up"/>
    /// (an orthographic camera looks along <paramref name="forward"/> everywhere; a perspective one
    /// along the line from the eye to the object). Zero when the ball has no size or holds the eye.
    /// </summary>
    public static Matrix4x4 Matrix(in Matrix4x4 world, Vector3 eye, Vector3 forward, Vector3 up, bool orthographic)
    {
        var center = new Vector3(world.M41, world.M42, world.M43);
        var r1 = new Vector3(world.M11, world.M12, world.M13);
        var r2 = new Vector3(world.M21, world.M22, world.M23);
        var r3 = new Vector3(world.M31, world.M32, world.M33);
        Vector3 d;
        float distance = 0f;
        if (orthographic) d = forward;
        else
        {
            d = center - eye;
            distance = d.Length();
            if (distance < 1e-6f) return default;
            d /= distance;
        }
        if (d.LengthSquared() < 1e-12f) return default;
        d = Vector3.Normalize(d);

        // Axes across the line of sight, kept close to the camera's own so discs do not spin.
        var u = Vector3.Cross(up, d);
        if (u.LengthSquared() < 1e-8f) u = Vector3.Cross(Vector3.UnitY, d);
        if (u.LengthSquared() < 1e-8f) u = Vector3.Cross(Vector3.UnitZ, d);
        u = Vector3.Normalize(u);
        var v = Vector3.Cross(d, u);

        // S = (P·A)(P·A)ᵀ in the (u, v) basis; the rows r1..r3 are the images of the object's axes.
        float a1 = Vector3.Dot(u, r1), a2 = Vector3.Dot(u, r2), a3 = Vector3.Dot(u, r3);
        float b1 = Vector3.Dot(v, r1), b2 = Vector3.Dot(v, r2), b3 = Vector3.Dot(v, r3);
        float s00 = a1 * a1 + a2 * a2 + a3 * a3;
        float s11 = b1 * b1 + b2 * b2 + b3 * b3;
        float s01 = a1 * b1 + a2 * b2 + a3 * b3;
        // The square root of a symmetric positive 2 × 2 matrix: (S + √det·I) / √(trace + 2√det).
        float root = MathF.Sqrt(MathF.Max(s00 * s11 - s01 * s01, 0f));
        float t = MathF.Sqrt(s00 + s11 + 2f * root);
        if (!(t > 1e-12f)) return default;
        float m00 = (s00 + root) / t, m11 = (s11 + root) / t, m01 = s01 / t;

        // Half the ball's depth along the line of sight: its nearest point is that far in front.
        float c1 = Vector3.Dot(d, r1), c2 = Vector3.Dot(d, r2), c3 = Vector3.Dot(d, r3);
        float depth = MathF.Sqrt(c1 * c1 + c2 * c2 + c3 * c3);
        float front = 0.5f * depth;
        float shrink = 1f;
        if (!orthographic)
        {
            if (distance <= front) return default;
            shrink = (distance - front) / distance;
        }

        var x = (u * m00 + v * m01) * shrink;
        var y = (u * m01 + v * m11) * shrink;
        var z = d * MathF.Max(depth, 1e-6f);
        var p = center - d * front;
        return new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            p.X, p.Y, p.Z, 1);
    }
}
