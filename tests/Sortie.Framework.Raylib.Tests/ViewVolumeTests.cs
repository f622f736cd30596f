/*
 * Checks that the view volume built from a camera culls just the boxes the camera cannot see, in
 * perspective and orthographic form. MakeCamera builds the camera for each test, and ViewVolume.Of
 * turns it into the volume whose IsOutside is asked about bounds. One test runs a table of
 * hand-placed boxes, one turns the camera, and one compares the volume with the camera's own
 * projection over a grid of points.
 */
using System.Numerics;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>
/// xUnit makes a new instance for each case, so every case gets its own host and disposes it
/// afterwards.
/// </summary>
public sealed class ViewVolumeTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 432, ScreenHeight = 768 });

    // A perspective camera at the origin looking along +Z with a 90° square view (half width = depth),
    // and an orthographic one 10 units back with a half size of 5; both clip at 0.3 and 100.
    private static Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler, float aspect = 1f)
    {
        // The object is not given a parent, so the position and rotation set here place the camera
        // in world space.
        var go = new GameObject(ortho ? "Ortho" : "Persp");
        go.transform.position = position;
        go.transform.rotation = Rotations.Euler(euler);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.orthographicSize = 5;
        cam.fieldOfView = 90;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 100;
        // At the default aspect of 1 the view is as wide as it is high, so the limits in the table
        // hold for both axes.
        cam.aspect = aspect;
        return cam;
    }

    /// <summary>
    /// Boxes near an edge are judged by their best corner. At depth 10 a unit box reaches depth
    /// 10.5, where the perspective half width is 10.5: centred at x 11.2 its near side is at 10.7,
    /// so it is culled, while one centred at y 10.4 starts at 9.9 and stays. Orthographic depths
    /// count from z = -10, so z 90 lies on the far plane at 100. A zero size means unknown bounds
    /// and must never be culled.
    /// </summary>
    public static TheoryData<bool, string, Vector3, Vector3, bool> Boxes => new()
    {
        // ortho, case, centre, size, culled
        { false, "in front", new(0, 0, 10), Vector3.One, false },
        { false, "behind", new(0, 0, -10), Vector3.One, true },
        { false, "beside, left", new(-30, 0, 10), Vector3.One, true },
        { false, "beside, right", new(30, 0, 10), Vector3.One, true },
        { false, "above", new(0, 30, 10), Vector3.One, true },
        { false, "below", new(0, -30, 10), Vector3.One, true },
        { false, "straddling the left edge", new(-10, 0, 10), Vector3.One, false },
        { false, "straddling the top edge", new(0, 10.4f, 10), Vector3.One, false },
        { false, "just outside the right edge", new(11.2f, 0, 10), Vector3.One, true },
        { false, "beyond the far plane", new(0, 0, 150), Vector3.One, true },
        { false, "straddling the far plane", new(0, 0, 100), Vector3.One, false },
        { false, "between camera and near plane", new(0, 0, 0.1f), new(0.1f, 0.1f, 0.1f), true },
        { false, "around the camera", Vector3.Zero, Vector3.One, false },
        { false, "enclosing the whole view", new(0, 0, 50), new(500, 500, 500), false },
        { false, "flat sprite in front", new(0, 0, 5), new(1, 1, 0), false },
        { false, "flat sprite behind", new(0, 0, -5), new(1, 1, 0), true },
        { false, "zero size behind (unknown bounds)", new(0, 0, -10), Vector3.Zero, false },
        { true, "in front", Vector3.Zero, Vector3.One, false },
        { true, "behind", new(0, 0, -20), Vector3.One, true },
        { true, "beside, right", new(8, 0, 0), Vector3.One, true },
        { true, "beside, left", new(-8, 0, 0), Vector3.One, true },
        { true, "above", new(0, 6, 0), Vector3.One, true },
        { true, "straddling the right edge", new(5, 0, 0), Vector3.One, false },
        { true, "straddling the top edge", new(0, 5.4f, 0), Vector3.One, false },
        { true, "far off to the side, no widening with depth", new(8, 0, 80), Vector3.One, true },
        { true, "beyond the far plane", new(0, 0, 100), Vector3.One, true },
        { true, "straddling the far plane", new(0, 0, 90), Vector3.One, false },
        { true, "between camera and near plane", new(0, 0, -9.9f), new(0.1f, 0.1f, 0.1f), true },
        { true, "zero size off to the side (unknown bounds)", new(50, 0, 0), Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void BoxesOutsideTheViewAreCulled(bool ortho, string name, Vector3 centre, Vector3 size, bool culled)
    {
        // The orthographic camera stands 10 units back, so a box at the origin lies at depth 10.
        var cam = ortho ? MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero) : MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.True(ViewVolume.Of(cam).IsOutside(new Bounds(centre, size)) == culled, $"{(ortho ? "orthographic" : "perspective")}: {name}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TurnedCameraCullsByItsOwnForward(bool ortho)
    {
        // Turned by 90° and moved off the origin, so a volume that ignored the rotation would find
        // the box ahead beside the view and fail the first check.
        var cam = MakeCamera(ortho, new Vector3(3, 1, 2), new Vector3(0, 90, 0));
        var t = cam.transform;
        var volume = ViewVolume.Of(cam);
        Assert.False(volume.IsOutside(new Bounds(t.position + t.forward * 20, Vector3.One)));
        Assert.True(volume.IsOutside(new Bounds(t.position - t.forward * 20, Vector3.One)));
        // At depth 20 the half width is 20 in perspective and 5 in orthographic, so an offset of
        // 40 is outside both.
        Assert.True(volume.IsOutside(new Bounds(t.position + t.right * 40 + t.forward * 20, Vector3.One)));
    }

    // The planes agree with the camera's own projection: tiny boxes on a grid are culled exactly
    // when their centre falls outside the viewport or the clip depths (points close to a plane skipped).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlanesAgreeWithTheCamerasProjection(bool ortho)
    {
        // Tilted on three axes with a portrait aspect of 0.5625, so that swapped axes or a
        // mixed-up width and height would show.
        var cam = MakeCamera(ortho, new Vector3(1, 2, -10), new Vector3(10, 20, 5), 432f / 768f);
        var volume = ViewVolume.Of(cam);
        int inside = 0, outside = 0;
        for (float x = -40; x <= 40; x += 3.7f)
            for (float y = -40; y <= 40; y += 3.3f)
                for (float z = -30; z <= 120; z += 4.1f)
                {
                    var p = new Vector3(x, y, z);
                    var v = cam.WorldToViewportPoint(p);
                    const float m = 0.02f;
                    // Viewport x and y matter only in front of the camera; a point behind it is
                    // outside whatever they are.
                    bool near = MathF.Abs(v.Z - cam.nearClipPlane) < 0.5f || MathF.Abs(v.Z - cam.farClipPlane) < 0.5f
                        || (v.Z > 0 && (MathF.Abs(v.X) < m || MathF.Abs(v.X - 1) < m || MathF.Abs(v.Y) < m || MathF.Abs(v.Y - 1) < m));
                    // The perspective projection divides by depth, so its viewport values are
                    // unreliable near zero depth.
                    if (near || (!ortho && MathF.Abs(v.Z) < 1f)) continue;
                    bool seen = v.Z > cam.nearClipPlane && v.Z < cam.farClipPlane && v.X > 0 && v.X < 1 && v.Y > 0 && v.Y < 1;
                    // The box is tiny so that its centre decides, but not zero, because a zero
                    // size is never culled.
                    Assert.True(volume.IsOutside(new Bounds(p, new Vector3(1e-3f))) != seen, $"{p} at viewport {v}");
                    if (seen) inside++; else outside++;
                }
        // Without enough points on both sides, the comparison could pass while hardly testing one
        // of the answers.
        Assert.True(inside > 20 && outside > 20, $"the grid covers both sides ({inside} in, {outside} out)");
    }

    public void Dispose() => _host.Dispose();
}
