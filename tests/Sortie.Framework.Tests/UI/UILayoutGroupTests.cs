/*
 * Checks that grids and tables place their children in the parent's local space, and do so again
 * when the set of children changes. Children are added under the layout object, the host is
 * stepped, and local positions are compared; X grows to the right and Y falls with each row.
 * Changes show only after a step, and the tests allow two after a destroy.
 */
using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UILayoutGroupTests
{
    private static Vector2 Pos(Transform t) => new(t.localPosition.X, t.localPosition.Y);

    [Fact]
    public void GridLaysOutAgainAfterChildrenAreAddedRemovedAndHidden()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var grid = new GameObject("grid");
        grid.transform.SetParent(root.transform, false);
        var g = grid.AddComponent<UIGrid>();
        g.cellWidth = 100;
        g.cellHeight = 50;
        g.maxPerLine = 2;
        var cells = new List<UIWidget>();
        // The far-off start position proves that the grid moved the cells, since none of the
        // expected places match it.
        for (int i = 0; i < 3; i++) cells.Add(UITestKit.Add<UIWidget>(grid.transform, "c" + i, 90, 40, new Vector2(999, 999)));
        host.Step();
        // With two cells per line, the third wraps to column 0 of row 1, at Y = -50.
        Assert.Equal([new(0, 0), new(100, 0), new(0, -50)], cells.Select(c => Pos(c.transform)).ToArray());

        var added = UITestKit.Add<UIWidget>(grid.transform, "c3", 90, 40, new Vector2(999, 999));
        host.Step();
        Assert.Equal(new Vector2(100, -50), Pos(added.transform));

        Objects.Destroy(cells[0].gameObject);
        host.Step();
        host.Step();
        Assert.Equal(new Vector2(0, 0), Pos(cells[1].transform));
        Assert.Equal(new Vector2(100, 0), Pos(cells[2].transform));
        Assert.Equal(new Vector2(0, -50), Pos(added.transform));

        // A hidden child gives up its cell, so the next one moves to the origin.
        cells[1].gameObject.SetActive(false);
        host.Step();
        Assert.Equal(new Vector2(0, 0), Pos(cells[2].transform));

        g.sorting = UILayoutSorting.Alphabetic;
        g.arrangement = UIGridArrangement.Vertical;
        added.gameObject.name = "a";
        // The set of children is unchanged here, so the flag asks for the new layout. "a" sorts
        // before "c2", and the vertical arrangement puts the second cell below the first.
        g.repositionNow = true;
        host.Step();
        Assert.Equal(new Vector2(0, 0), Pos(added.transform));
        Assert.Equal(new Vector2(0, -50), Pos(cells[2].transform));
    }

    [Fact]
    public void TablePlacesChildrenOfDifferentSizesByRowsAndColumns()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var table = new GameObject("table");
        table.transform.SetParent(root.transform, false);
        var t = table.AddComponent<UITable>();
        t.columns = 2;
        t.padding = new Vector2(5, 5);
        var a = UITestKit.Add<UIWidget>(table.transform, "a", 100, 40, Vector2.Zero);
        var b = UITestKit.Add<UIWidget>(table.transform, "b", 60, 80, Vector2.Zero);
        var c = UITestKit.Add<UIWidget>(table.transform, "c", 50, 20, Vector2.Zero);
        // With a top left pivot, the local position is the corner itself, so the expected values
        // need no half sizes.
        foreach (var w in new[] { a, b, c }) w.pivot = UIPivot.TopLeft;
        host.Step();
        // Column 0 is 110 wide, row 0 is 90 tall (b's 80 plus padding).
        Assert.Equal(new Vector2(5, -5), Pos(a.transform));
        // Padding applies on both sides: X is column 0's 100 + 2 × 5, plus 5 before b.
        Assert.Equal(new Vector2(115, -5), Pos(b.transform));
        Assert.Equal(new Vector2(5, -95), Pos(c.transform));

        Objects.Destroy(b.gameObject);
        host.RunFrames(2);
        // c takes b's old cell, and X stays 115 because a still sets the width of column 0.
        Assert.Equal(new Vector2(115, -5), Pos(c.transform));
    }
}
