/*
 * Tests how the bag lays the player's goods out as a grid four cells wide and how its tabs filter
 * them. Open stores the goods on the player and then opens the panel, which fills one cell per
 * entry and pads with empty cells to at least twenty, or to a whole row beyond that. Tests then
 * switch toggles or reopen the panel and read the cells again.
 */
using System.Numerics;
using Sortie.Game.Inventory;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The bag grid over the shipped template.</summary>
public sealed class BagTests
{
    private static BagPanel Open(ShopFixture f, params PGoods[] goods)
    {
        f.net.Player.goods = [.. goods];
        f.panels.OpenView<BagPanel>(true);
        return f.panels.FindView<BagPanel>()!;
    }

    private static PGoods G(uint id, uint num) => new() { goodsID = id, num = num };

    /// <summary>
    /// Padding cells stay active, so a cell counts as filled by the goods it holds and not by its
    /// visibility.
    /// </summary>
    private static int Filled(BagPanel panel) => panel.items.Count(i => i.goods is not null);

    [Fact]
    public void No_goods_show_twenty_empty_cells_in_five_rows()
    {
        using var f = new ShopFixture();
        var panel = Open(f);
        Assert.Equal(20, panel.items.Count);
        Assert.All(panel.items, i => Assert.True(i.gameObject.activeSelf));
        Assert.All(panel.items, i => Assert.False(i.icon!.gameObject.activeSelf));
        // Cell 19 is the last column of the fifth row.
        Assert.Equal(new Vector3(135, -380, 0), panel.items[19].gameObject.transform.localPosition);
        Assert.Equal(-1, panel.currentType);
    }

    [Fact]
    public void Twenty_one_entries_make_twenty_four_cells_the_twenty_first_at_minus_177_minus_484()
    {
        using var f = new ShopFixture();
        // The same id repeated takes 21 separate cells, so entries are not added together. Their
        // counts run from 0 to 20, which gives the first cell the zero case.
        var goods = Enumerable.Range(0, 21).Select(i => G(10008, (uint)i)).ToArray();
        var panel = Open(f, goods);
        Assert.Equal(24, panel.items.Count);
        // Cell 20 opens the sixth row, 104 units below the fifth: -380 - 104 = -484. The row is
        // filled up to 24 cells.
        Assert.Equal(new Vector3(-177, -484, 0), panel.items[20].gameObject.transform.localPosition);
        Assert.Equal(21, Filled(panel));
        Assert.All(panel.items.Skip(21), i => Assert.True(i.gameObject.activeSelf && !i.icon!.gameObject.activeSelf));
        Assert.Equal("0", panel.items[0].num!.text); // a count of 0 shows 0
        Assert.Equal("icon_revive", panel.items[0].icon!.spriteName);
    }

    [Fact]
    public void The_tabs_filter_by_goods_type_and_all_shows_everything_again()
    {
        using var f = new ShopFixture();
        // These goods split over the tabs: 10000 and 10004 under type 1, 20001 under type 2, and
        // 10008 under neither, so it shows only on the first tab, whose type is -1.
        var panel = Open(f, G(10000, 5), G(20001, 2), G(10004, 3), G(10008, 1));
        Assert.Equal(4, Filled(panel));
        panel.toggles[3].Set(true); // mechas: none held
        Assert.Equal(3, panel.currentType);
        Assert.Equal(0, Filled(panel));
        Assert.Equal(20, panel.items.Count(i => i.gameObject.activeSelf));
        panel.toggles[1].Set(true);
        Assert.Equal([10000u, 10004u], panel.items.Where(i => i.goods is not null).Select(i => i.goods!.goodsID));
        panel.toggles[2].Set(true);
        Assert.Equal([20001u], panel.items.Where(i => i.goods is not null).Select(i => i.goods!.goodsID));
        panel.toggles[0].Set(true);
        Assert.Equal(-1, panel.currentType);
        Assert.Equal(4, Filled(panel));
        // Switches the toggles off one by one; the handler is then called by hand for the state
        // where none is on.
        foreach (var toggle in panel.toggles) toggle.Set(false, false);
        panel.ClickToggle(null, false); // no toggle on counts as a fifth tab: type 4, runes
        Assert.Equal(4, panel.currentType);
        Assert.Equal(0, Filled(panel));
    }

    [Fact]
    public void A_goods_id_without_a_row_keeps_its_count_and_shows_no_icon()
    {
        using var f = new ShopFixture();
        var panel = Open(f, G(99999, 4));
        Assert.Equal("", panel.items[0].icon!.spriteName);
        Assert.Equal("4", panel.items[0].num!.text);
        Assert.Single(f.Problems, e => e.Message.Contains("goods 99999 has no row"));
    }

    [Fact]
    public void Reopening_starts_on_the_first_tab()
    {
        using var f = new ShopFixture();
        var panel = Open(f, G(10000, 5), G(20001, 2));
        // Leaves the bag on another tab, so the reopened panel must reset both the toggle and the
        // filter.
        panel.toggles[2].Set(true);
        panel.BackHandle();
        f.Run(1f);
        // The close has to be complete here, so that the next OpenView starts from a hidden panel.
        Assert.False(panel.gameObject.activeSelf);
        f.panels.OpenView<BagPanel>(true);
        Assert.True(panel.toggles[0].value);
        Assert.Equal(-1, panel.currentType);
        Assert.Equal(2, Filled(panel));
    }
}
