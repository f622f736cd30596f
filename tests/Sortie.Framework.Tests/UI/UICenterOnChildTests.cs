using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UICenterOnChildTests
{
    /// <summary>A horizontal carousel 400 × 120 around the screen centre with five cells 100 apart from x −200, each tappable.</summary>
    private static (UIScrollView view, UICenterOnChild center, List<GameObject> cells) Carousel(UIRoot root)
    {
        var go = new GameObject("Scroll");
        go.transform.SetParent(root.transform, false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIClipping.Clip;
        panel.baseClipRegion = new Vector4(0, 0, 400, 120);
        var view = go.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Horizontal;
        view.dragEffect = UIDragEffect.None;
        view.restrictWithinPanel = false;
        var grid = new GameObject("Grid");
        grid.transform.SetParent(go.transform, false);
        var center = grid.AddComponent<UICenterOnChild>();
        var cells = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            var w = UITestKit.Add<UIWidget>(grid.transform, "cell" + i, 90, 100, new Vector2(i * 100 - 200, 0));
            w.raycastTarget = true;
            w.gameObject.AddComponent<UICenterOnClick>();
            cells.Add(w.gameObject);
        }
        return (view, center, cells);
    }

    /// <summary>Where a cell is drawn, relative to the screen's centre (288, 512).</summary>
    private static float ScreenX(GameObject cell) => UITestKit.Center(cell.GetComponent<UIWidget>()!).X - 288;

    [Fact]
    public void AfterADragTheNearestCellSpringsToTheCentreInRealTimeAndIsReportedOnce()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var (_, center, cells) = Carousel(root);
        var reported = new List<string>();
        center.onCenter = go => reported.Add(go.name);
        host.run.time.timeScale = 0; // centring runs while the game stands still
        host.Step();
        // Drag left by 130: cell 3 (at 100) comes to −30, the nearest to the centre.
        UITestKit.Drag(host, new Vector2(288, 512), new Vector2(158, 512));
        Assert.Equal(["cell3"], reported);
        Assert.True(center.isSpringing);
        host.RunFrames(90);
        Assert.False(center.isSpringing);
        Assert.Equal(0, ScreenX(cells[3]), 1);
        Assert.Equal(-100, ScreenX(cells[2]), 1);

        // A small drag that leaves cell 3 nearest reports nothing new, and springs it back.
        UITestKit.Drag(host, new Vector2(288, 512), new Vector2(258, 512));
        host.RunFrames(90);
        Assert.Equal(["cell3"], reported);
        Assert.Equal(0, ScreenX(cells[3]), 1);
    }

    [Fact]
    public void CenterOnAndATapCentreTheirCell()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var (_, center, cells) = Carousel(root);
        var reported = new List<string>();
        center.onCenter = go => reported.Add(go.name);
        host.Step();
        center.CenterOn(cells[0].transform);
        host.RunFrames(90);
        Assert.Equal(0, ScreenX(cells[0]), 1);
        Assert.Same(cells[0], center.centeredObject);

        // A tap on the cell right of the centre (now cell 1 at +100).
        host.input.PressMouse(new Vector2(388, 512));
        host.Step();
        host.input.ReleaseMouse();
        host.Step();
        host.RunFrames(90);
        Assert.Equal(0, ScreenX(cells[1]), 1);
        Assert.Equal(["cell0", "cell1"], reported);
    }
}
