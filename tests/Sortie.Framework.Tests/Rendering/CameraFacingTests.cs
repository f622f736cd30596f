using System.Numerics;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Rendering;

/// <summary>
/// A disc turned to the camera covers what the ball of the same transform covers: its outline is the
/// ball's, it faces the eye, and it stands at the ball's front.
/// </summary>
public sealed class CameraFacingTests
{
    private static readonly Vector3 Down = -Vector3.UnitY, North = Vector3.UnitZ;

    /// <summary>Object transforms: uniform, stretched like an oval bullet, turned and tilted, far off the view's axis.</summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Objects => new()
    {
        { "round", new Vector3(0.95f), Vector3.Zero, new Vector3(0, 0, 0) },
        { "oval along its heading", new Vector3(0.7f, 0.7f, 1.3f), new Vector3(0, 35, 0), new Vector3(4, 0, -6) },
        { "oval tilted", new Vector3(0.32f, 0.32f, 0.7f), new Vector3(50, 120, 10), new Vector3(-9, 1, 14) },
        { "flattened", new Vector3(2f, 0.1f, 1f), new Vector3(20, 0, 70), new Vector3(11, -2, -15) },
    };

    private static Matrix4x4 World(Vector3 scale, Vector3 degrees, Vector3 position)
    {
        const float r = MathF.PI / 180f;
        return Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromYawPitchRoll(degrees.Y * r, degrees.X * r, degrees.Z * r)
            * Matrix4x4.CreateTranslation(position);
    }

    private static Vector3 Row(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        2 => new Vector3(m.M31, m.M32, m.M33),
        _ => new Vector3(m.M41, m.M42, m.M43),
    };

    /// <summary>How far the ball of diameter 1 under <paramref name="world"/> reaches along <paramref name="n"/> from its centre.</summary>
    private static float BallReach(in Matrix4x4 world, Vector3 n)
    {
        float a = Vector3.Dot(Row(world, 0), n), b = Vector3.Dot(Row(world, 1), n), c = Vector3.Dot(Row(world, 2), n);
        return 0.5f * MathF.Sqrt(a * a + b * b + c * c);
    }

    /// <summary>How far the disc of diameter 1 in XY under <paramref name="faced"/> reaches along <paramref name="n"/>.</summary>
    private static float DiscReach(in Matrix4x4 faced, Vector3 n)
    {
        float a = Vector3.Dot(Row(faced, 0), n), b = Vector3.Dot(Row(faced, 1), n);
        return 0.5f * MathF.Sqrt(a * a + b * b);
    }

    [Theory]
    [MemberData(nameof(Objects))]
    public void Seen_along_one_direction_the_disc_has_the_balls_outline_and_faces_the_camera(string name, Vector3 scale, Vector3 degrees, Vector3 position)
    {
        var world = World(scale, degrees, position);
        var eye = position + new Vector3(0, 30, 0);
        var faced = CameraFacing.Matrix(world, eye, Down, North, orthographic: true);
        for (int k = 0; k < 36; k++)
        {
            float t = k * MathF.PI / 18f;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t)); // across the line of sight
            float ball = BallReach(world, n), disc = DiscReach(faced, n);
            Assert.True(MathF.Abs(ball - disc) <= 1e-4f * MathF.Max(1f, ball), $"{name}: across {n} the ball reaches {ball}, the disc {disc}");
        }
        // The disc's width along the line of sight does not show, but it stands at the ball's front.
        Assert.Equal(position.Y + BallReach(world, Vector3.UnitY), faced.M42, 4);
        AssertFacesEye(faced, eye, name);
    }

    /// <summary>
    /// The objects again with how close the disc's edge comes to the ball's, as a share of the angle: a
    /// hundredth is a quarter of a pixel on a bullet 24 pixels wide. A shape much deeper than wide,
    /// seen aslant, has its widest outline behind its front, where the disc stands: it comes out a little small.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float> ObjectsSeenFromAnEye => new()
    {
        { "round", new Vector3(0.95f), Vector3.Zero, new Vector3(0, 0, 0), 0.01f },
        { "oval along its heading", new Vector3(0.7f, 0.7f, 1.3f), new Vector3(0, 35, 0), new Vector3(4, 0, -6), 0.01f },
        { "oval tilted", new Vector3(0.32f, 0.32f, 0.7f), new Vector3(50, 120, 10), new Vector3(-9, 1, 14), 0.01f },
        { "flattened", new Vector3(2f, 0.1f, 1f), new Vector3(20, 0, 70), new Vector3(11, -2, -15), 0.03f },
    };

    [Theory]
    [MemberData(nameof(ObjectsSeenFromAnEye))]
    public void Seen_from_an_eye_the_disc_covers_the_angle_of_the_ball(string name, Vector3 scale, Vector3 degrees, Vector3 position, float share)
    {
        var world = World(scale, degrees, position);
        // The battle camera: 30 above the board looking down; objects off its axis are seen aslant.
        var eye = new Vector3(0, 30, 0);
        var faced = CameraFacing.Matrix(world, eye, Down, North, orthographic: false);
        var toObject = position - eye;
        float distance = toObject.Length();
        var d = toObject / distance;
        var u = Vector3.Normalize(Vector3.Cross(North, d));
        var v = Vector3.Cross(d, u);
        var front = Row(faced, 3);
        Assert.Equal(distance - BallReach(world, d), Vector3.Distance(front, eye), 3);
        for (int k = 0; k < 12; k++)
        {
            float t = k * MathF.PI / 6f;
            var n = u * MathF.Cos(t) + v * MathF.Sin(t);
            float ball = AngleReach(world, eye, d, n, sphere: true), disc = AngleReach(faced, eye, d, n, sphere: false);
            Assert.True(MathF.Abs(ball - disc) <= share * ball, $"{name}: across {n} the ball's edge is {ball} rad off the line of sight, the disc's {disc}");
        }
        AssertFacesEye(faced, eye, name);
    }

    /// <summary>
    /// How far, as an angle from the line of sight <paramref name="d"/> towards <paramref name="n"/>, the
    /// eye sees the surface of the ball of diameter 1 (or the rim of the disc) under <paramref name="m"/>, from points around it.
    /// </summary>
    private static float AngleReach(in Matrix4x4 m, Vector3 eye, Vector3 d, Vector3 n, bool sphere)
    {
        float best = float.MinValue;
        int rings = sphere ? 180 : 1;
        for (int i = 0; i <= rings; i++)
        {
            float phi = sphere ? MathF.PI * i / rings : MathF.PI / 2;
            for (int j = 0; j < 720; j++)
            {
                float theta = 2 * MathF.PI * j / 720;
                var local = sphere
                    ? 0.5f * new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta))
                    : 0.5f * new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0);
                var seen = Vector3.Transform(local, m) - eye;
                best = MathF.Max(best, MathF.Atan2(Vector3.Dot(seen, n), Vector3.Dot(seen, d)));
            }
        }
        return best;
    }

    private static void AssertFacesEye(in Matrix4x4 faced, Vector3 eye, string name)
    {
        var disc = PrimitiveMeshes.Get(PrimitiveType.Disc);
        var tri = disc.triangles;
        for (int i = 0; i < tri.Length; i += 3)
        {
            var a = Vector3.Transform(disc.vertices[tri[i]], faced);
            var b = Vector3.Transform(disc.vertices[tri[i + 1]], faced);
            var c = Vector3.Transform(disc.vertices[tri[i + 2]], faced);
            // Clockwise seen from the front: (b - a) × (c - a) points out of the front, here at the eye.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0, $"{name}: triangle {i / 3} turns its back to the eye");
        }
    }

    [Theory]
    [InlineData("no size", 0f, 30f, true)]
    [InlineData("no size, perspective", 0f, 30f, false)]
    [InlineData("the eye inside the ball", 1f, 0.2f, false)]
    [InlineData("the eye at the centre", 1f, 0f, false)]
    public void Nothing_is_drawn_for_a_ball_without_size_or_around_the_eye(string name, float scale, float height, bool orthographic)
    {
        var world = World(new Vector3(scale), Vector3.Zero, Vector3.Zero);
        var faced = CameraFacing.Matrix(world, new Vector3(0, height, 0), Down, North, orthographic);
        Assert.True(faced == default, $"{name}: {faced}");
    }

    [Fact]
    public void A_renderer_turned_to_the_camera_is_culled_by_the_box_of_its_ball()
    {
        using var host = new HeadlessHost();
        Bounds Of(PrimitiveType type, bool face)
        {
            var go = new GameObject(type.ToString());
            go.transform.position = new Vector3(3, 0, -5);
            go.transform.localScale = new Vector3(0.7f, 0.7f, 1.3f);
            go.transform.localEulerAngles = new Vector3(0, 35, 0);
            go.AddComponent<MeshFilter>().primitive = type;
            var r = go.AddComponent<MeshRenderer>();
            r.faceCamera = face;
            return r.bounds;
        }
        var sphere = Of(PrimitiveType.Sphere, false);
        var disc = Of(PrimitiveType.Disc, true);
        Assert.True(Vector3.Distance(sphere.center, disc.center) < 1e-4f && Vector3.Distance(sphere.size, disc.size) < 1e-3f,
            $"the sphere's box {sphere}, the facing disc's {disc}");
        // Left flat, the disc's box would be thin along the object's Z.
        Assert.True(Of(PrimitiveType.Disc, false).size.Z < disc.size.Z - 0.3f);
    }
}
