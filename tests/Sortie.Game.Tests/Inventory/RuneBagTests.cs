/*
 * Tests the rune bag from its filters to the bulk sale, on a small rune table and player list made
 * by each test. A test sets Table and Runes first, then opens the panel, clicks entries and calls
 * the handlers, and reads back labels and sent requests. Server replies are delivered by hand, so
 * the state before and after a reply can be checked apart. In a copy list 0 marks a free copy and
 * any other number an equipped one, which is never offered for sale.
 */
using System.Numerics;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using static Sortie.Game.Tests.Inventory.RuneWorld;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The rune catalogue, its buy-and-sell view and the bulk sale over the shipped template.</summary>
public sealed class RuneBagTests
{
    private static RuneBagPanel Open(ShopFixture f)
    {
        RuneWorld.Menu(f);
        f.panels.OpenView<RuneBagPanel>(true);
        return f.panels.FindView<RuneBagPanel>()!;
    }

    /// <summary>
    /// The path is the label's place in the template, odd name included. What comes back is the
    /// text the label shows at that moment, not the name of the node.
    /// </summary>
    internal static string Dialog(ShopFixture f) =>
        f.panels.FindView<ConfirmPanel>()!.FindInChild<Sortie.Framework.UI.UILabel>("content/YOU WILL LOSE YOUR SHIP!")!.text;

    /// <summary>
    /// Entries that do not fit the current filter stay in the list with their objects switched off,
    /// so the active flag decides what counts as shown. The result is a snapshot and has to be
    /// taken again after a filter change.
    /// </summary>
    private static List<RuneBagItem> Shown(RuneBagPanel panel) => panel._itemList.Where(i => i.gameObject.activeSelf).ToList();

    /// <summary>
    /// A property list alternates id and value. [4, 10, 9, 3] holds the ids 4 and 9, which fit
    /// groups 3 and 4 but not 2 or 5; the 10 and the 3 are values and must not be matched.
    /// </summary>
    public static TheoryData<int, float[], bool> Filters => new()
    {
        // group, property list → fits
        { 1, [0, 50], true },
        { 2, [4, 10, 9, 3], false },
        { 3, [4, 10, 9, 3], true },
        { 4, [4, 10, 9, 3], true },
        { 5, [4, 10, 9, 3], false },
        { 2, [14, 1], true },
        { 5, [13, 1], true },
        { 3, [0, 9], false },   // 9 as a value, not an id
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void A_group_takes_a_rune_with_one_of_its_property_ids(int group, float[] property, bool fits) =>
        Assert.Equal(fits, RuneBagPanel.IsFitType(group, property));

    [Fact]
    public void Every_kind_of_the_level_is_listed_owned_or_not_two_to_a_row()
    {
        using var f = new ShopFixture();
        Table([.. Enumerable.Range(1, 22).Select(i => Row((uint)i, 1, 2, [1, 1]))]);
        // No copies are given, so all 22 kinds are unowned and must still be listed.
        Runes(f, [.. Enumerable.Range(1, 22).Select(i => Rune((uint)i))]);
        var panel = Open(f);
        var shown = Shown(panel);
        Assert.Equal(22, shown.Count);
        // Entries 20 and 21 share the eleventh row: the same height, with the columns 288 units
        // apart. So many entries also show that the layout goes on well below the first screenful.
        Assert.Equal(new Vector3(17, -1200, 0), shown[20].gameObject.transform.localPosition);
        Assert.Equal(new Vector3(305, -1200, 0), shown[21].gameObject.transform.localPosition);
        Assert.Equal(LanguageManager.GetWord("RuneBagItem.unget"), shown[0].getInfo!.text);
        // Level 5 has no rune: every entry goes.
        panel.ToggleChange(panel._levelToggle[4].gameObject, true);
        Assert.Empty(Shown(panel));
    }

    [Fact]
    public void An_unowned_kind_offers_its_price_and_a_bought_copy_enables_selling()
    {
        using var f = new ShopFixture();
        Table(Row(1, 1, 2, [1, 1], price: 150, sell: 40));
        Runes(f, Rune(1));
        f.net.Player.rune = 200;
        var panel = Open(f);
        panel.ClickItem(Shown(panel)[0].gameObject);
        var view = panel._bagBuySellView!;
        Assert.Equal(("150", "40", false), (view.buyPrice!.text, view.sellPrice!.text, view.sellBtn!.isEnabled));
        view.Buy(null);
        // The second tap comes before any reply and must send nothing, or the player would pay
        // twice. The single request counted next covers both taps.
        view.Buy(null);
        Assert.Single(f.Sent<RuneRuneBuy_C2S_4_4>());
        // Nothing is owned until this reply arrives. It adds one free copy, which enables the sell
        // button and changes the count in both the view and the list entry.
        f.Deliver(new RuneRuneBuy_S2C_4_4 { code = 0, id = 1 });
        Assert.True(view.sellBtn.isEnabled);
        Assert.Equal(LanguageManager.GetWord("RuneBagItem.has", "1"), view.getInfo!.text);
        Assert.Equal(LanguageManager.GetWord("RuneBagItem.has", "1"), Shown(panel)[0].getInfo!.text);
    }

    [Fact]
    public void Too_few_rune_shards_show_the_one_button_notice_and_send_nothing()
    {
        using var f = new ShopFixture();
        Table(Row(1, 1, 2, [1, 1], price: 150));
        Runes(f, Rune(1));
        // One shard short of the price of 150, the closest case that must still be refused before
        // anything is sent.
        f.net.Player.rune = 149;
        var panel = Open(f);
        panel.ClickItem(Shown(panel)[0].gameObject);
        panel._bagBuySellView!.Buy(null);
        Assert.Empty(f.Sent<RuneRuneBuy_C2S_4_4>());
        var confirm = f.panels.FindView<ConfirmPanel>()!;
        Assert.True(confirm.isOpen);
        Assert.Equal(LanguageManager.GetWord("RuneBagBuySellView.notenough"), Dialog(f));
    }

    [Fact]
    public void Selling_sends_the_first_free_copy_and_with_only_equipped_copies_nothing()
    {
        using var f = new ShopFixture();
        Table(Row(1, 1, 2, [1, 1]), Row(2, 1, 2, [1, 1]));
        // Kind 1 has its first copy equipped, so the first free one is at index 1, counted from 0.
        // Kind 2 has a single copy, equipped, and so nothing to sell.
        Runes(f, Rune(1, 3, 0, 0), Rune(2, 4));
        var panel = Open(f);
        var view = panel._bagBuySellView!;
        panel.ClickItem(Shown(panel)[0].gameObject);
        view.SellHandle();
        Assert.Equal((1u, (byte)1), (f.link.LastSent<RuneRuneSell_C2S_4_3>().id, f.link.LastSent<RuneRuneSell_C2S_4_3>().index));
        panel.ClickItem(Shown(panel)[1].gameObject);
        view.SellHandle();
        // Still one request in total: the second sale, for kind 2, added none.
        Assert.Single(f.Sent<RuneRuneSell_C2S_4_3>());
    }

    private static RuneBagSellAllView SellAll(ShopFixture f, RuneBagPanel panel)
    {
        panel.ShowSellAll(null);
        return panel._sellAllView!;
    }

    [Fact]
    public void A_selected_level_sells_every_free_copy_at_its_price_and_a_second_tap_unselects()
    {
        using var f = new ShopFixture();
        Table(Row(1, 2, 2, [1, 1], sell: 40), Row(2, 2, 3, [1, 1], sell: 100), Row(3, 2, 1, [1, 1], sell: 500), Row(4, 1, 1, [1, 1], sell: 7));
        // Kind 3's only copy is equipped: it takes no part.
        Runes(f, Rune(1, 0, 0, 0, 5), Rune(2, 0), Rune(3, 21), Rune(4, 0));
        // Level 2 adds up to 3 × 40 for kind 1 and 1 × 100 for kind 2, which is 220. The equipped
        // copies of kinds 1 and 3 add nothing, and kind 4 belongs to level 1.
        var view = SellAll(f, Open(f));
        var level2 = view._list[1];
        view.ClickItem(level2.gameObject);
        Assert.Equal([1u, 2u], level2.sellList.Select(r => r.id));
        Assert.Equal("220", view.sellPrice!.text);
        Assert.True(level2.select!.activeSelf);
        view.ClickItem(level2.gameObject);
        Assert.Equal("0", view.sellPrice.text);
        Assert.False(level2.select.activeSelf);
        // Nothing selected: the button still sends, with an empty list.
        view.SellAllHandle(null);
        Assert.Empty(f.link.LastSent<RuneRuneSellList_C2S_4_7>().list);
    }

    [Fact]
    public void The_detail_list_takes_kinds_out_on_OK_keeps_them_on_cancel_and_a_reselect_restores_all()
    {
        using var f = new ShopFixture();
        Table(Row(1, 2, 2, [1, 1], sell: 40), Row(2, 2, 3, [1, 1], sell: 100));
        Runes(f, Rune(1, 0, 0, 0), Rune(2, 0));
        var panel = Open(f);
        var view = SellAll(f, panel);
        var level2 = view._list[1];
        view.ClickItem(level2.gameObject);
        level2.ShowSellInfo(null);
        var info = panel._bagSellAllInfoView!;
        var rows = info._itemList.Where(i => i.gameObject.activeSelf).ToList();
        Assert.Equal(new Vector3(308, 200, 0), rows[1].gameObject.transform.localPosition);
        // Unticking changes just the detail list. Closing it drops the change, so the total stays
        // at 220 and the row is ticked again when the list is next shown; OK carries it over and
        // takes off kind 2's 100.
        rows[1].select!.Set(false, true);
        info.Close(null);
        Assert.Equal("220", view.sellPrice!.text);
        level2.ShowSellInfo(null);
        Assert.True(rows[1].select!.value);
        rows[1].select!.Set(false, true);
        info.OkHandle(null);
        Assert.Equal("120", view.sellPrice.text);
        Assert.Equal([1u], level2.sellSelectList.Select(r => r.id));
        // The first click unselects the level and the second selects it anew, which puts kind 2
        // back into the choice.
        view.ClickItem(level2.gameObject);
        view.ClickItem(level2.gameObject);
        Assert.Equal("220", view.sellPrice.text);
    }

    [Fact]
    public void A_sale_keeps_equipped_copies_clears_the_choice_and_a_reopened_sale_recomputes()
    {
        using var f = new ShopFixture();
        Table(Row(1, 2, 2, [1, 1], sell: 40), Row(2, 2, 3, [1, 1], sell: 100));
        Runes(f, Rune(1, 0, 0, 0, 5), Rune(2, 0));
        var panel = Open(f);
        var view = SellAll(f, panel);
        var level2 = view._list[1];
        view.ClickItem(level2.gameObject);
        level2.ShowSellInfo(null);
        var info = panel._bagSellAllInfoView!;
        info._itemList[1].select!.Set(false, true);
        info.OkHandle(null);
        Assert.Equal("120", view.sellPrice!.text);
        // Closed and opened again: the selected level offers every kind again, and the total says so.
        view.Close(null);
        view.Show();
        Assert.Equal("220", view.sellPrice.text);
        view.SellAllHandle(null);
        // Kind 2 was taken out before the view was closed, yet it is sent here. The list sent has
        // to agree with the 220 on the button, not with the earlier choice of 120.
        Assert.Equal([1u, 2u], f.link.LastSent<RuneRuneSellList_C2S_4_7>().list);
        f.Deliver(new RuneRuneSellList_S2C_4_7 { code = 0, list = [1, 2] });
        // The reply names kinds, not copies, so the client itself drops the free ones: [0, 0, 0,
        // 5] becomes [5], and kind 2 is left with an empty list.
        Assert.Equal([(byte)5], f.net.Player.runes[0].ownList);
        Assert.Empty(f.net.Player.runes[1].ownList);
        Assert.False(level2.isSelect);
        Assert.Equal("0", view.sellPrice.text);
        Assert.Empty(level2.sellList);
    }
}
