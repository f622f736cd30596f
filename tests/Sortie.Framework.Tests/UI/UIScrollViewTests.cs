/*
 * Exercises scroll view dragging, clamping, momentum and spring-back through simulated pointer
 * drags in a headless host. Each test creates the host, then a root, then the list, and steps one
 * frame before the first drag so that the layout is in place. The scroll view moves its own
 * transform, so its local y, read by Offset, measures the scrolling: 0 is the top of the list and
 * larger values show later rows. Screen y grows upwards, and the root's centre is at (288, 512).
 */
using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UIScrollViewTests
{
    /// <summary>A vertical list 200 × 100 on screen around the centre, with ten rows of 50 laid out by a grid.</summary>
    private static (UIScrollView view, UIGrid grid) List(UIRoot root, int rows = 10, UIDragEffect effect = UIDragEffect.MomentumAndSpring)
    {
        var go = new GameObject("Scroll");
        go.transform.SetParent(root.transform, false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIClipping.Clip;
        panel.baseClipRegion = new Vector4(0, 0, 200, 100);
        var view = go.AddComponent<UIScrollView>();
        view.dragEffect = effect;
        var gridGo = new GameObject("Grid");
        gridGo.transform.SetParent(go.transform, false);
        // A row is centred on its position, so 25 makes row 0 span 0 to 50 and puts its top edge
        // on the region's top edge at 50.
        gridGo.transform.localPosition = new Vector3(0, 25, 0);
        var grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGridArrangement.Vertical;
        grid.cellHeight = 50;
        // Rows are raycast targets so that a press on one is hit and the drag can reach the scroll
        // view above it.
        for (int i = 0; i < rows; i++)
            UITestKit.Add<UIWidget>(gridGo.transform, "row" + i, 200, 50, Vector2.Zero).raycastTarget = true;
        return (view, grid);
    }

    private static float Offset(UIScrollView v) => v.transform.localPosition.Y;

    [Fact]
    public void DraggingMovesTheContentAndTheClipStaysOnScreen()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var (view, _) = List(root, effect: UIDragEffect.None);
        host.Step();
        UITestKit.Drag(host, new Vector2(288, 500), new Vector2(288, 600));
        Assert.Equal(100, Offset(view), 3);
        // The transform went up by 100, so the clip rectangle must go down by as much in local
        // space, or the window would travel with its content.
        Assert.Equal(new Rect(188, 462, 200, 100), UIPivotMath.ToScreen(view.transform.localToWorldMatrix, view.panel!.clipRect));
        // Row 2 (local y -100 in the grid) is now where row 0 was.
        var row2 = view.transform.Find("Grid/row2")!.GetComponent<UIWidget>()!;
        Assert.Equal(512 + 25, UITestKit.Center(row2).Y, 3);
    }

    [Fact]
    public void ContentIsClampedAtBothEnds()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var (view, _) = List(root, effect: UIDragEffect.Momentum);
        host.Step();
        // Pulling the top of the list down is refused.
        UITestKit.Drag(host, new Vector2(288, 500), new Vector2(288, 400));
        host.RunFrames(30);
        Assert.Equal(0, Offset(view), 3);
        // 500 units of rows in a 100 unit region: it scrolls at most 400.
        UITestKit.Drag(host, new Vector2(288, 480), new Vector2(288, 1000), steps: 8);
        // The drag covers 520 units, more than the list can scroll, so the clamp and not the
        // pointer decides where it ends.
        host.RunFrames(60);
        Assert.Equal(400, Offset(view), 3);
        Assert.Equal(Vector2.Zero, view.ConstrainOffset());
    }

    [Fact]
    public void MomentumCarriesOnAfterReleaseSlowsDownAndStops()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        // Forty rows are 2000 units, so the list can scroll 1900. A drag of 80 stays far from the
        // end, and no spring disturbs the slowdown measured below.
        var (view, _) = List(root, rows: 40);
        int stopped = 0;
        view.onStoppedMoving = () => stopped++;
        host.run.time.timeScale = 0; // menus scroll while the game is paused
        host.Step();
        UITestKit.Drag(host, new Vector2(288, 480), new Vector2(288, 560));
        float atRelease = Offset(view);
        Assert.True(view.currentMomentum.Y > 0);
        host.Step();
        float first = Offset(view) - atRelease;
        host.Step();
        float second = Offset(view) - atRelease - first;
        Assert.True(first > 0 && second > 0 && second < first, $"steps {first}, {second}");
        host.RunSeconds(3);
        float settled = Offset(view);
        host.RunFrames(10);
        // Compared without a tolerance: the list has to come to a real stop, not creep on by tiny
        // amounts.
        Assert.Equal(settled, Offset(view));
        Assert.Equal(Vector2.Zero, view.currentMomentum);
        Assert.Equal(1, stopped);
        Assert.True(settled > atRelease + 5);
    }

    [Fact]
    public void AnOverDragSpringsBackAndResetPositionReturnsToTheTop()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var (view, _) = List(root);
        host.Step();
        UITestKit.Drag(host, new Vector2(288, 500), new Vector2(288, 420));
        // Past the top the content follows at half the speed.
        Assert.True(Offset(view) < 0 && Offset(view) > -80 * 0.75f, $"offset {Offset(view)}");
        host.RunSeconds(1);
        Assert.Equal(0, Offset(view), 3);

        // 250 lies inside the scroll range of 400, so no spring would undo it; only ResetPosition
        // can bring the list back.
        view.MoveRelative(new Vector2(0, 250));
        view.ResetPosition();
        Assert.Equal(0, Offset(view), 3);
    }
}
