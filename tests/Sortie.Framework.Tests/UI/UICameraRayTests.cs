/*
 * Checks that UICamera.ScreenPointToRay and the physics raycast agree with where widgets are
 * drawn: at two screen sizes, a ray through a widget's screen point must meet the box collider of
 * the same size on that widget.
 */
using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UICameraRayTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(432, 768)]
    public void ARayThroughAScreenPointHitsTheColliderOfTheWidgetDrawnThere(int width, int height)
    {
        using var host = UITestKit.Host(width, height);
        var root = UITestKit.Root();
        var camGo = new GameObject("Camera");
        camGo.transform.SetParent(root.transform, false);
        var cam = camGo.AddComponent<UICamera>();
        var cell = UITestKit.Add<UIWidget>(root.transform, "cell", 150, 200, new Vector2(-150, 100));
        var box = cell.gameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(150, 200, 1);
        var other = UITestKit.Add<UIWidget>(root.transform, "other", 150, 200, new Vector2(150, 100));
        other.gameObject.AddComponent<BoxCollider>().size = new Vector3(150, 200, 1);
        host.Step();

        var centre = UITestKit.Center(cell);
        // RaycastAll returns what the ray passes through, so the single name also proves that the
        // ray misses the other box, 300 units to the right.
        var hits = Sortie.Framework.Physics.RaycastAll(cam.ScreenPointToRay(new Vector3(centre, 0)));
        Assert.Equal(new[] { "cell" }, hits.Select(h => h.collider.gameObject.name));
        // just inside the drawn edge still hits, just outside does not
        var rect = cell.screenRect;
        Assert.Single(Sortie.Framework.Physics.RaycastAll(cam.ScreenPointToRay(new Vector3(rect.xMax - 1, rect.center.Y, 0))));
        // Two pixels are about 1.1 units on the 1080 screen and 2.7 on the 432 one, enough to
        // leave the box.
        Assert.DoesNotContain(Sortie.Framework.Physics.RaycastAll(cam.ScreenPointToRay(new Vector3(rect.xMin - 2, rect.center.Y, 0))), h => h.collider.gameObject == cell.gameObject);
    }
}
