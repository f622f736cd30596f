/*
 * Checks camera projection, the choice of the main camera and the list of renderers to draw, all
 * in a headless host without a window. MakeCamera builds a placed camera for the tests, which then
 * read screen points, Camera.main or the host's RenderRegistry. Switching an object or camera off
 * takes effect at once, while the tests call Step after Objects.Destroy before they look at the
 * result.
 */
using System.Numerics;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Raylib.Tests;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// The screen size fixes the expected numbers below: the centre is (216, 384) and the aspect
    /// 432 / 768 = 0.5625. xUnit makes a new instance for each test case, so each starts with its
    /// own host.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 432, ScreenHeight = 768 });

    private static Camera MakeCamera(string name, Vector3 position, Vector3 euler, bool ortho = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = Rotations.Euler(euler);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.orthographicSize = 8;
        return cam;
    }

    [Theory]
    [InlineData(false, 0f, 0f, 1f, 1f)]
    [InlineData(true, 0f, 0f, 1f, 1f)]
    [InlineData(false, 0.5f, 0.25f, 0.5f, 0.5f)]
    [InlineData(true, 0.1f, 0.6f, 0.3f, 0.4f)]
    public void ScreenAndWorldPointsRoundTrip(bool ortho, float rx, float ry, float rw, float rh)
    {
        // An off-centre camera turned about three axes shows up swapped axes or signs that a
        // straight one would hide.
        var cam = MakeCamera("Cam", new Vector3(1, 2, -10), new Vector3(10, 20, 5), ortho);
        cam.rect = new Rect(rx, ry, rw, rh);
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(3, -2, 4), new Vector3(-1, 5, 20) })
        {
            var screen = cam.WorldToScreenPoint(world);
            Assert.True(screen.Z > 0, "the points are in front of the camera");
            // The Z of the screen point carries the depth, without which the way back could not
            // tell points on one line of sight apart.
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
            var ray = cam.ScreenPointToRay(screen);
            // Projecting the world point onto the ray gives the place where the ray should meet
            // it.
            var along = Vector3.Dot(world - ray.origin, ray.direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, "the ray through the screen point passes through the world point");
        }
    }

    [Fact]
    public void PerspectiveEdgesAndCentreLandWhereTheViewSays()
    {
        var cam = MakeCamera("Cam", new Vector3(0, 0, -10), Vector3.Zero);
        cam.fieldOfView = 90;
        // Straight ahead is the centre; 45° up at distance 10 is the top edge; +X is to the right.
        Assert.Equal(new Vector3(216, 384, 10), Round(cam.WorldToScreenPoint(Vector3.Zero)));
        Assert.Equal(new Vector3(216, 768, 10), Round(cam.WorldToScreenPoint(new Vector3(0, 10, 0))));
        // At 90° the half height at distance 10 is 10, so the half width is 10 * 0.5625 = 5.625,
        // which lands on the right edge at x = 432.
        Assert.Equal(new Vector3(432, 384, 10), Round(cam.WorldToScreenPoint(new Vector3(10 * 432f / 768f, 0, 0))));
        Assert.Equal(new Vector3(0.5f, 1f, 10), Round(cam.WorldToViewportPoint(new Vector3(0, 10, 0)), 3));
        Assert.Equal(new Vector3(0, 10, 0), Round(cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10)), 3));
        // Behind the camera: negative depth.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0);
        // A set aspect holds until ResetAspect, which goes back to the screen's own ratio.
        cam.aspect = 2f;
        Assert.Equal(2f, cam.aspect);
        cam.ResetAspect();
        Assert.Equal(432f / 768f, cam.aspect, 5);
    }

    [Fact]
    public void MainIsTheTaggedCameraElseTheDeepest()
    {
        Assert.Null(Camera.main);
        var ui = MakeCamera("UI", Vector3.Zero, Vector3.Zero);
        ui.depth = 5;
        var scene = MakeCamera("Scene", Vector3.Zero, Vector3.Zero);
        scene.depth = 1;
        Assert.Same(ui, Camera.main);
        // The tag outweighs depth: the scene camera wins with depth 1 against 5.
        scene.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(scene, Camera.main);
        var second = MakeCamera("Second", Vector3.Zero, Vector3.Zero);
        second.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(scene, Camera.main); // the first enabled one
        scene.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        Assert.Same(ui, Camera.main);
        Objects.Destroy(ui.gameObject);
        _host.Step();
        Assert.Null(Camera.main);
        // The scene and second cameras still exist here, but one is disabled and the other sits on
        // an inactive object, so neither is listed.
        Assert.Empty(Camera.allCameras);
    }

    [Fact]
    public void RenderersJoinAndLeaveTheDrawListWithTheirObjects()
    {
        var registry = _host.run.Service<RenderRegistry>();
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<SpriteRenderer>();
        var c = new GameObject("C").AddComponent<MeshRenderer>();
        Assert.Equal(3, registry.renderers.Count);
        a.gameObject.SetActive(false);
        Assert.DoesNotContain(a, registry.renderers);
        Objects.Destroy(b.gameObject);
        _host.Step();
        // Only c is left: a is inactive and b destroyed.
        Assert.Equal([c], registry.renderers);
        a.gameObject.SetActive(true);
        Assert.Contains(a, registry.renderers);
        // The copy is in the list without a Step; with a and c that makes three.
        var copy = Objects.Instantiate(c.gameObject);
        Assert.Contains(copy.GetComponent<MeshRenderer>()!, registry.renderers);
        Assert.Equal(3, registry.renderers.Count);
    }

    /// <summary>
    /// Rounding absorbs float error so that whole vectors can be compared for equality.
    /// </summary>
    private static Vector3 Round(Vector3 v, int digits = 2) =>
        new(MathF.Round(v.X, digits), MathF.Round(v.Y, digits), MathF.Round(v.Z, digits));

    public void Dispose() => _host.Dispose();
}
