using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UICenterOnChildTests
{
    /// <summary>A horizontal ring 300 wide around the screen centre with five children 100 apart, child 0 at the centre.</summary>
    private static (UIScrollView view, UICenterOnChild center, List<GameObject> children) Ring(UIRoot root)
    {
        var go = new GameObject("Ring");
        go.transform.SetParent(root.transform, false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIClipping.Clip;
        panel.baseClipRegion = new Vector4(0, 0, 300, 100);
        var view = go.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Horizontal;
        var content = new GameObject("content");
        content.transform.SetParent(go.transform, false);
        var children = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            var w = UITestKit.Add<UIWidget>(content.transform, "item" + i, 80, 80, new Vector2(i * 100, 0));
            w.raycastTarget = true;
            w.gameObject.AddComponent<UICenterOnClick>();
            children.Add(w.gameObject);
        }
        var center = content.AddComponent<UICenterOnChild>();
        return (view, center, children);
    }

    /// <summary>Where a child is on screen, relative to the ring's centre (x).</summary>
    private static float FromCentre(GameObject child) => child.GetComponent<UIWidget>()!.screenRect.center.X - 288;

    [Theory]
    [InlineData(UIDragEffect.None)]
    [InlineData(UIDragEffect.MomentumAndSpring)]
    public void WhenADragOrItsMomentumEndsTheNearestChildSpringsToTheCentreAndIsReportedOnce(UIDragEffect effect)
    {
        using var host = UITestKit.Host();
        var (view, center, children) = Ring(UITestKit.Root());
        view.dragEffect = effect;
        var reported = new List<string?>();
        center.onCenter = go => reported.Add(go?.name);
        host.run.time.timeScale = 0; // centring runs on unscaled time
        host.Step();
        // 230 to the left: without momentum item 2 is nearest; with it the content runs on first.
        UITestKit.Drag(host, new Vector2(288, 512), new Vector2(288 - 230, 512), steps: 10);
        if (effect == UIDragEffect.None) Assert.Equal(children[2], center.centeredObject);
        else Assert.Null(center.centeredObject);
        host.RunSeconds(6);
        Assert.NotNull(center.centeredObject);
        Assert.Equal(0, FromCentre(center.centeredObject!), 1);
        if (effect != UIDragEffect.None) Assert.NotEqual(children[2], center.centeredObject);
        Assert.False(center.isSpringing);
        Assert.Equal(new[] { center.centeredObject!.name }, reported);
        Assert.False(view.restrictWithinPanel);
    }

    [Fact]
    public void CenterOnSpringsThereAndACallbackComesOnlyWhenTheChildChanges()
    {
        using var host = UITestKit.Host();
        var (_, center, children) = Ring(UITestKit.Root());
        int calls = 0;
        int finished = 0;
        center.onCenter = _ => calls++;
        center.onFinished = () => finished++;
        host.run.time.timeScale = 0;
        host.Step();
        center.CenterOn(children[4].transform);
        host.Step();
        float early = FromCentre(children[4]);
        Assert.True(early > 0 && early < 400, $"one frame in: {early}");
        host.RunSeconds(3);
        Assert.Equal(0, FromCentre(children[4]), 1);
        Assert.Equal((1, 1), (calls, finished));

        center.CenterOn(children[4].transform);
        host.RunSeconds(1);
        Assert.Equal(1, calls);

        center.CenterOn(children[1]);
        host.RunSeconds(3);
        Assert.Equal(0, FromCentre(children[1]), 1);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ATapCentresTheTappedChild()
    {
        using var host = UITestKit.Host();
        var (_, center, children) = Ring(UITestKit.Root());
        GameObject? got = null;
        center.onCenter = go => got = go;
        host.Step();
        var at = UITestKit.Center(children[1].GetComponent<UIWidget>()!);
        host.input.PressMouse(at);
        host.Step();
        host.input.ReleaseMouse();
        host.Step();
        host.RunSeconds(3);
        Assert.Equal(children[1], got);
        Assert.Equal(0, FromCentre(children[1]), 1);
    }

    [Fact]
    public void TheDragSwitchTurnedOffMidDragStopsTheViewAndOffFromThePressNeverMovesIt()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var go = new GameObject("Scroll");
        go.transform.SetParent(root.transform, false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIClipping.Clip;
        panel.baseClipRegion = new Vector4(0, 0, 200, 100);
        var view = go.AddComponent<UIScrollView>();
        view.restrictWithinPanel = false;
        var cell = UITestKit.Add<UIWidget>(go.transform, "cell", 200, 100, Vector2.Zero);
        cell.raycastTarget = true;
        var sw = cell.gameObject.AddComponent<UIDragScrollView>();
        host.Step();

        host.input.PressMouse(new Vector2(288, 512));
        host.Step();
        host.input.SetMousePosition(new Vector2(288, 540));
        host.Step();
        float moved = view.transform.localPosition.Y;
        Assert.Equal(28, moved, 2);
        sw.enabled = false;
        host.input.SetMousePosition(new Vector2(288, 600));
        host.Step();
        host.input.ReleaseMouse();
        host.RunSeconds(1);
        Assert.Equal(moved, view.transform.localPosition.Y, 2);
        Assert.Equal(Vector2.Zero, view.currentMomentum);
        Assert.False(view.isDragging);

        UITestKit.Drag(host, new Vector2(288, 512), new Vector2(288, 600));
        host.RunSeconds(1);
        Assert.Equal(moved, view.transform.localPosition.Y, 2);
    }
}
