/*
 * Checks ray queries against boxes, spheres and planes placed at known positions, so that each
 * distance can be worked out by hand. Box and Sphere build the objects, and most rays start at the
 * origin and run along positive Z. The cases cover order, points and normals, then layer masks,
 * reach and switched-off colliders, and last planes, rotation, scale and rays that start inside a
 * shape. Changes to a collider count for the next query without a step, but destroying an object
 * needs one.
 */
using System.Numerics;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Physics;

public class RaycastTests
{
    private static BoxCollider Box(string name, Vector3 at, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        return go.AddComponent<BoxCollider>();
    }

    private static SphereCollider Sphere(string name, Vector3 at, float radius)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>
    /// Starts at the origin, so a unit box centred at z = 5 is hit at distance 4.5.
    /// </summary>
    private static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void HitsComeNearestFirstWithPointsAndNormals()
    {
        using var host = new HeadlessHost();
        // Created out of order, so nearest-first results cannot come from the order of creation.
        Box("far", new Vector3(0, 0, 15));
        Box("near", new Vector3(0, 0, 5));
        Sphere("ball", new Vector3(0, 0, 8), 0.5f);
        Box("mid", new Vector3(0, 0, 10));
        // Covers x 2.5 to 3.5, so the ray along x = 0 passes it.
        Box("aside", new Vector3(3, 0, 10));

        // The name is written in full because plain "Physics" would mean this test namespace.
        var hits = Sortie.Framework.Physics.RaycastAll(Forward, 100f, Sortie.Framework.Physics.AllLayers);
        Assert.Equal(new[] { "near", "ball", "mid", "far" }, hits.Select(h => h.collider.name));
        Assert.Equal(new[] { 4.5f, 7.5f, 9.5f, 14.5f }, hits.Select(h => MathF.Round(h.distance, 4)));
        Assert.Equal(new Vector3(0, 0, 4.5f), hits[0].point);
        Assert.Equal(-Vector3.UnitZ, hits[0].normal);
        Assert.Equal(-1f, hits[1].normal.Z, 4);

        Assert.True(Sortie.Framework.Physics.Raycast(Forward, out var first));
        Assert.Equal("near", first.collider.name);

        // Four colliders lie on the ray but the buffer holds two: the result is the number
        // written, and they are the nearest two.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, Sortie.Framework.Physics.RaycastNonAlloc(Forward, buffer));
        Assert.Equal("ball", buffer[1].collider.name);
    }

    [Fact]
    public void MasksMaximumDistanceAndDisabledColliders()
    {
        using var host = new HeadlessHost();
        // The name has to be set before NameToLayer and GetMask look it up below.
        LayerMask.SetLayerName(20, "Enemy");
        var near = Box("near", new Vector3(0, 0, 5));
        Box("enemy", new Vector3(0, 0, 10), layer: LayerMask.NameToLayer("Enemy"));
        var far = Box("far", new Vector3(0, 0, 15));
        var ignored = Box("ignored", new Vector3(0, 0, 20), layer: 2);

        string Names(RaycastHit[] hits) => string.Join(",", hits.Select(h => h.collider.name));
        Assert.Equal("near,enemy,far", Names(Sortie.Framework.Physics.RaycastAll(Forward))); // "Ignore Raycast" left out by default
        Assert.Equal("enemy", Names(Sortie.Framework.Physics.RaycastAll(Forward, 100, LayerMask.GetMask("Enemy"))));
        // The inverted mask takes in every layer but 20, layer 2 included, so "ignored" is found
        // although the default mask skips it.
        Assert.Equal("near,far,ignored", Names(Sortie.Framework.Physics.RaycastAll(Forward, 100, ~LayerMask.GetMask("Enemy"))));
        // An unknown name adds no bit to the mask and is logged.
        Assert.Equal(0, LayerMask.GetMask("NoSuchLayer"));
        Assert.True(host.log.Contains("no layer is named 'NoSuchLayer'"));

        // Within the maximum distance means reaching the surface: 9.5 is in at 9.5, out at 9.4.
        Assert.Equal("near,enemy", Names(Sortie.Framework.Physics.RaycastAll(Forward, 9.5f)));
        Assert.Equal("near", Names(Sortie.Framework.Physics.RaycastAll(Forward, 9.4f)));

        near.enabled = false;
        far.gameObject.SetActive(false);
        Objects.Destroy(ignored.gameObject);
        host.Step();
        // AllLayers includes layer 2, so "ignored" is missing because it was destroyed and not
        // because of the mask. The step before this lets the destruction happen.
        Assert.Equal("enemy", Names(Sortie.Framework.Physics.RaycastAll(Forward, 100, Sortie.Framework.Physics.AllLayers)));
        near.enabled = true;
        // No step lies between: enabling a collider puts it back in the queries at once.
        Assert.Equal("near,enemy", Names(Sortie.Framework.Physics.RaycastAll(Forward, 100, Sortie.Framework.Physics.AllLayers)));
    }

    [Fact]
    public void PlanesRotatedBoxesAndRaysFromInside()
    {
        using var host = new HeadlessHost();
        var planeObject = new GameObject("play plane");
        var plane = planeObject.AddComponent<PlaneCollider>();
        Assert.True(Sortie.Framework.Physics.Raycast(new Ray(new Vector3(3, 10, 4), -Vector3.UnitY), out var down));
        Assert.Equal(10f, down.distance, 4);
        Assert.Equal(new Vector3(3, 0, 4), down.point);
        Assert.Equal(Vector3.UnitY, down.normal);
        Assert.True(Sortie.Framework.Physics.Raycast(new Ray(new Vector3(0, -2, 0), Vector3.UnitY), out var up));
        // The normal faces the side the ray comes from, so from below it points down.
        Assert.Equal(-Vector3.UnitY, up.normal);

        // A size of 4 reaches 2 to each side, so x = 3 now misses and x = 1.9 still hits.
        plane.size = new Vector2(4, 4);
        Assert.False(Sortie.Framework.Physics.Raycast(new Ray(new Vector3(3, 10, 0), -Vector3.UnitY), out _));
        Assert.True(Sortie.Framework.Physics.Raycast(new Ray(new Vector3(1.9f, 10, 0), -Vector3.UnitY), out _));
        // Takes the plane out of the scene, so the rays below meet only the box and the ball.
        planeObject.SetActive(false);

        // A 2 x 1 x 1 box turned 45 degrees about Y: its enclosing box is 1.5 * sqrt(2) wide and deep.
        var box = Box("turned", new Vector3(0, 0, 10));
        box.size = new Vector3(2, 1, 1);
        box.transform.rotation = Rotations.Euler(0, 45, 0);
        var b = box.bounds;
        // At 45 degrees both sides add to the width: (2 + 1) * 0.7071 = 2.1213, which is 1.5 *
        // sqrt(2).
        Assert.Equal(1.5f * MathF.Sqrt(2), b.size.X, 4);
        Assert.Equal(1.5f * MathF.Sqrt(2), b.size.Z, 4);
        Assert.Equal(1f, b.size.Y, 4);
        // Along the Z axis the ray meets the turned box's edge, nearer than a square box's face would be.
        Assert.True(Sortie.Framework.Physics.Raycast(Forward, out var edge));
        // Half the thin side, 0.5, measured along the slanted ray is 0.5 / 0.7071 = 0.7071, so the
        // hit is near 9.29.
        Assert.True(edge.distance < 9.5f);

        // Scale stretches the box: three times as deep along Z.
        box.transform.rotation = Quaternion.Identity;
        box.transform.localScale = new Vector3(1, 1, 3);
        Assert.True(Sortie.Framework.Physics.Raycast(Forward, out var scaled));
        // The depth becomes 3, so the front face is at 10 - 1.5 = 8.5.
        Assert.Equal(8.5f, scaled.distance, 4);

        // A ray that starts inside a shape does not hit it.
        var ball = Sphere("ball", new Vector3(0, 0, 0), 1f);
        var hits = Sortie.Framework.Physics.RaycastAll(Forward);
        Assert.DoesNotContain(hits, h => h.collider == ball);
        Assert.False(ball.Raycast(Forward, out _, 100));
        // The same ball is hit from outside, at 5 - 1 = 4, so the misses above come from the
        // starting point.
        Assert.True(ball.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var outside, 100));
        Assert.Equal(4f, outside.distance, 4);
    }
}
