using System.Numerics;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Matrices for raylib. The framework's matrices are System.Numerics row-vector matrices in a
/// left-handed world; raylib wants column-vector matrices (the transpose) in a right-handed one.
/// <see cref="FlipZ"/> mirrors a row-vector matrix through the XY plane (S · M · S with S = diag(1, 1, -1)).
/// </summary>
public static class GlMatrices
{
    public static Matrix4x4 FlipZ(Matrix4x4 m)
    {
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    /// <summary>A model matrix for raylib from a framework world matrix.</summary>
    public static Matrix4x4 Model(Matrix4x4 world) => Matrix4x4.Transpose(FlipZ(world));

    /// <summary>A view matrix for raylib from a camera's world-to-camera matrix.</summary>
    public static Matrix4x4 View(Matrix4x4 worldToCamera) => Matrix4x4.Transpose(FlipZ(worldToCamera));

    /// <summary>GL perspective (right-handed view looking down -Z, depth -1..1), column-vector form.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = 2f * far * near / (near - far),
            M43 = -1f,
        };
        return m;
    }

    /// <summary>GL orthographic of half height <paramref name="size"/>, column-vector form.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        var m = new Matrix4x4
        {
            M11 = 1f / (size * aspect),
            M22 = 1f / size,
            M33 = -2f / (far - near),
            M34 = -(far + near) / (far - near),
            M44 = 1f,
        };
        return m;
    }

    /// <summary>Pixels from the bottom left of a w × h area to clip space, column-vector form.</summary>
    public static Matrix4x4 Pixels(float w, float h) => new()
    {
        M11 = 2f / w, M14 = -1f,
        M22 = 2f / h, M24 = -1f,
        M33 = -1f,
        M44 = 1f,
    };
}
