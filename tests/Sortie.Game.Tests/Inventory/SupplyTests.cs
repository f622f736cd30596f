/*
 * Drives the supply screen with the test in the server's place: requests are read out of
 * f.Link.Sent, replies and pushes go in through f.Link.Deliver, and f.Step and f.Run move the
 * clock. Open prepares the common start, and the tests then act on two objects that must agree:
 * the panel, with its button, labels and reward cells, and the chest in the scene, with its boxes
 * and animator. Some tests call the panel's handlers directly, while Tap goes through the raycast
 * to prove a widget can be reached. Two theories need no scene and check how SupplyBox picks an
 * animation state.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Menus;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The supply screen over the menu scene's chest, on the manual clock.</summary>
public sealed class SupplyTests
{
    /// <summary>
    /// Needs the fixture to exist first, because the chest is taken from the scene's
    /// Supply.instance. The counts are written straight to the controller without a push, so the
    /// screen opens on them as its starting numbers. box1 is the mecha tab's count and box2 the
    /// rune tab's; the defaults leave a chest on both, so the open button is usable at once.
    /// </summary>
    private static (SupplyPanel Panel, Supply Chest, FakeMenu Menu) Open(MenuFixture f, uint box1 = 3, uint box2 = 1)
    {
        var menu = new FakeMenu();
        InventoryHooks.Current.Menu = menu;
        var supply = f.Net.Supply;
        supply.box1Num = box1;
        supply.box2Num = box2;
        var chest = Supply.instance!;
        chest.Show();
        f.ui.OpenView<SupplyPanel>(true);
        f.Step();
        return (f.Panel<SupplyPanel>(), chest, menu);
    }

    /// <summary>
    /// Keys cycle through three parts: five rewards get 30001, 30002, 30003, 30001, 30002. The
    /// first is 30001 for any n above zero, which the reward cell test relies on when it looks for
    /// Mecha1 in the first cell.
    /// </summary>
    private static PKv[] Parts(int n) => [.. Enumerable.Range(0, n).Select(i => new PKv { key = 30001u + (uint)(i % 3), val = 1 })];

    /// <summary>
    /// Asks layer 0 of the first box about each known state name and returns the one that matches.
    /// An empty string means none of the five is playing, so a failed comparison prints the state
    /// that was found.
    /// </summary>
    private static string Animated(Supply chest)
    {
        var animator = chest.supplyBox1!.animator!;
        foreach (var s in new[] { "effect_baoxiang_buy1", "effect_baoxiang_stand", "effect_baoxiang_open", "effect_baoxiang_close", "effect_baoxiang_close2" })
            if (animator.GetCurrentAnimatorStateInfo(0).IsName(s)) return s;
        return "";
    }

    /// <summary>
    /// The waits sit on either side of two limits. 2.4 s is short of the 2.5 s wait and 0.2 s more
    /// passes it; after OK, 0.5 s is inside the 0.8 s lock and 0.4 s more, 0.9 s in all, is past
    /// it.
    /// </summary>
    [Fact]
    public void Opening_hides_the_button_shows_OK_after_two_and_a_half_seconds_and_packing_up_locks_leaving_for_0_8()
    {
        using var f = new MenuFixture();
        var (panel, chest, menu) = Open(f);
        panel.OpenHandle(null);
        // A second tap before the reply opens nothing more.
        panel.OpenHandle(null);
        // Sent keeps the requests of the whole test, so a single entry after two taps proves that
        // the second sent nothing.
        Assert.Single(f.Link.Sent.OfType<SupplyOpen_C2S_12_2>());
        f.Link.Deliver(new SupplyOpen_S2C_12_2 { code = 0, num = 2, list = [.. Parts(5)] });
        Assert.True(panel._isOpening);
        Assert.False(panel.bt_kaiqi!.gameObject.activeSelf);
        Assert.Equal("effect_baoxiang_open", Animated(chest));
        // Five rewards came for five cells, so none may stay hidden.
        Assert.All(chest.supplyBox1!.cells, c => Assert.True(c.activeSelf));
        f.Run(2.4f);
        Assert.False(panel.bt_kaiqi.gameObject.activeSelf);
        f.Run(0.2f);
        Assert.True(panel.bt_kaiqi.gameObject.activeSelf);
        Assert.Equal(LanguageManager.GetWord("ConfirmPanel.OK"), panel.kaiLabel!.text);
        // OK packs up: the chest shuts with chests left, the button waits 0.8 s, leaving is refused meanwhile.
        panel.OpenHandle(null);
        Assert.False(panel.chubaoGo!.activeSelf);
        // The reply's num is the count left. With 2 left the chest plays the waiting close, not
        // the last one.
        Assert.Equal("effect_baoxiang_close2", Animated(chest));
        Assert.False(panel.bt_kaiqi.isEnabled);
        f.Run(0.5f);
        panel.BackHandle();
        Assert.True(panel.isOpen);
        f.Run(0.4f);
        Assert.False(panel._isOpening);
        Assert.True(panel.bt_kaiqi.isEnabled);
        // The OK tap went through the same OpenHandle as the opening tap; the count staying at one
        // shows that it packed up and did not ask for another chest.
        Assert.Single(f.Link.Sent.OfType<SupplyOpen_C2S_12_2>());
        // The same call that was refused during the lock now closes the panel, and the second that
        // follows lets the closing finish before isOpen is read.
        panel.BackHandle();
        f.Run(1f);
        Assert.False(panel.isOpen);
        Assert.Contains("SetIdle", menu.calls);
        Assert.Single(f.Link.Sent.OfType<SupplyOpen_C2S_12_2>());
    }

    /// <summary>
    /// What decides is whether the earlier count was zero, not how many chests came: 0 to 5 plays
    /// the same state as 0 to 1, while 2 to 3 goes to the stand state. Null expects no state at
    /// all, as in both rows that end at 0.
    /// </summary>
    public static TheoryData<uint, uint, string?> Arrivals => new()
    {
        // count shown before, count now → state played on a refresh of the mecha tab
        { 0, 1, "effect_baoxiang_buy1" },
        { 0, 5, "effect_baoxiang_buy1" },
        { 2, 3, "effect_baoxiang_stand" },
        { 1, 0, null },
        { 0, 0, null },
    };

    /// <summary>
    /// boxActive is derived from the new count, so the rows cover a box that is active exactly when
    /// it holds chests.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_refresh_plays_the_arrival_only_from_zero(uint before, uint now, string? state) =>
        Assert.Equal(state, SupplyBox.StateFor(before, now, boxActive: now > 0));

    /// <summary>
    /// The argument is the count left after the opening: 0 gives the plain close, and 1 stands for
    /// a chest still waiting.
    /// </summary>
    [Theory]
    [InlineData(0u, "effect_baoxiang_close")]
    [InlineData(1u, "effect_baoxiang_close2")]
    public void Packing_up_plays_the_last_or_the_waiting_close(uint left, string state) => Assert.Equal(state, SupplyBox.PackUpState(left));

    /// <summary>
    /// The mecha tab starts at zero, so its button is hidden until the push. The push raises only
    /// box1, from 0 to 1, and leaves box2 at 2, so the button and the arrival state can come from
    /// the mecha count alone.
    /// </summary>
    [Fact]
    public void A_chest_arrives_on_the_push_the_rune_tab_has_none_and_tabs_or_leaving_open_nothing()
    {
        using var f = new MenuFixture();
        var (panel, chest, _) = Open(f, box1: 0, box2: 2);
        Assert.False(panel.bt_kaiqi!.gameObject.activeSelf);
        f.Link.Deliver(new SupplyInfo_S2C_12_1 { box1Num = 1, box2Num = 2 });
        Assert.True(panel.bt_kaiqi.gameObject.activeSelf);
        Assert.Equal("effect_baoxiang_buy1", Animated(chest));
        panel.SetType(SupplyController.RUNE);
        Assert.False(chest.supplyBox1!.gameObject.activeSelf);
        panel.SetType(SupplyController.MECHA);
        panel.BackHandle();
        f.Run(1f);
        Assert.Empty(f.Link.Sent.OfType<SupplyOpen_C2S_12_2>());
    }

    /// <summary>
    /// Calling a handler directly would pass even with the widget covered by another. This finds
    /// the widget by its path under the panel, checks that a raycast at its centre hits that very
    /// object, and only then taps the point; the failure message names the path.
    /// </summary>
    private static void Tap(MenuFixture f, SupplyPanel panel, string path)
    {
        var widget = panel.FindInChild<Sortie.Framework.UI.UIWidget>(path)!;
        var point = widget.screenRect.center;
        Assert.True(Sortie.Framework.UI.UICamera.Raycast(point) == widget.gameObject, $"{path} is not on top at its centre");
        f.host.Tap(point);
        f.Step();
    }

    /// <summary>
    /// The two counts differ, 0 and 3, so a label that read the wrong tab's count would show at
    /// once.
    /// </summary>
    [Fact]
    public void Each_tab_counts_its_own_chests_above_its_open_button()
    {
        using var f = new MenuFixture();
        var (panel, _, _) = Open(f, box1: 0, box2: 3);
        f.Run(1f); // past the open animation
        Assert.Equal(LanguageManager.GetWord("SupplyPanel.num", "0"), panel._num!.text);
        Assert.False(panel.bt_kaiqi!.gameObject.activeSelf);
        Tap(f, panel, "tabs/rune");
        Assert.Equal(SupplyController.RUNE, f.Net.Supply.currentType);
        Assert.Equal(LanguageManager.GetWord("SupplyPanel.num", "3"), panel._num.text);
        Assert.True(panel.bt_kaiqi.gameObject.activeSelf);
        // A rune chest opened: the rune count falls with the reply, on the same label.
        Tap(f, panel, "bt_kaiqi");
        // num is the rune count left, 3 - 1 = 2. The 2.6 s that follow pass the 2.5 s wait, so the
        // next tap on the same button is OK and not another opening.
        f.Link.Deliver(new SupplyOpen_S2C_12_2 { code = 0, num = 2, list = [new PKv { key = 1, val = 1 }] });
        f.Run(2.6f);
        Tap(f, panel, "bt_kaiqi");
        Assert.Equal(LanguageManager.GetWord("SupplyPanel.num", "2"), panel._num.text);
        // Outlasts the 0.8 s lock after packing up before the other tab is tapped.
        f.Run(1f);
        Tap(f, panel, "tabs/mecha");
        Assert.Equal(LanguageManager.GetWord("SupplyPanel.num", "0"), panel._num.text);
        Assert.False(panel.bt_kaiqi.gameObject.activeSelf);
    }

    /// <summary>
    /// The third row is the limit: seven rewards fill five cells and the other two get none. Cells
    /// beyond the number of rewards must be inactive, which the count of active cells checks.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(7, 5)]
    public void The_reward_cells_show_as_many_rewards_as_came_up_to_five(int count, int shown)
    {
        using var f = new MenuFixture();
        var (panel, _, _) = Open(f);
        panel.OpenHandle(null);
        f.Link.Deliver(new SupplyOpen_S2C_12_2 { code = 0, num = 2, list = [.. Parts(count)] });
        Assert.Equal(shown, panel._list.Count(c => c.gameObject.activeSelf));
        string mecha = LanguageManager.GetWord("Mecha1");
        Assert.Equal(mecha + "x1", panel._list[0].name!.text);
        Assert.Equal("icon_mecha_1", panel._list[0].icon!.spriteName);
    }

    [Fact]
    public void A_reward_without_a_row_is_skipped_with_a_log_line()
    {
        using var f = new MenuFixture();
        var (panel, _, _) = Open(f);
        panel.OpenHandle(null);
        // The unknown key comes first on purpose: the known reward must move up into cell 0 and
        // leave no gap.
        f.Link.Deliver(new SupplyOpen_S2C_12_2 { code = 0, num = 2, list = [new PKv { key = 39999, val = 1 }, new PKv { key = 30002, val = 2 }] });
        Assert.Equal(1, panel._list.Count(c => c.gameObject.activeSelf));
        Assert.Equal(LanguageManager.GetWord("Mecha2") + "x2", panel._list[0].name!.text);
        Assert.Contains(f.host.log.Entries, e => e.Message.Contains("39999"));
        // Goods that name no mecha show their own name word and the count.
        Assert.True(panel._list[1].SetInfo(new PKv { key = 10008, val = 4 }));
        Assert.Equal(LanguageManager.GetWord("Goods.10008") + "x4", panel._list[1].name!.text);
    }

    /// <summary>
    /// Gold of exactly 10000 is enough for ten, so the check lets an equal amount through. At that
    /// rate five come to 5000, and 4999 is one short.
    /// </summary>
    [Fact]
    public void Buying_ten_asks_for_ten_thousand_gold_and_sends_ten_and_too_little_gold_offers_the_store()
    {
        using var f = new MenuFixture();
        Open(f);
        f.Net.Player.gold = 10000;
        f.ui.OpenView<SupplyBuyPanel>(true);
        var buy = f.Panel<SupplyBuyPanel>();
        buy.BuySupply(10);
        var confirm = f.Panel<ConfirmPanel>();
        // The last part of the path is the label's object name in the layout, not the text on
        // screen, and must stay as it is for the lookup to work.
        Assert.Equal(LanguageManager.GetWord("SupplyBuyPanel.mechabuy", 10000u), confirm.FindInChild<Sortie.Framework.UI.UILabel>("content/YOU WILL LOSE YOUR SHIP!")!.text);
        confirm.OKHandle();
        var sent = f.Link.Sent.OfType<SupplyBuy_C2S_12_3>().Single();
        Assert.Equal(((ushort)1, (ushort)10), (sent.type, sent.num));

        f.Net.Player.gold = 4999;
        f.ui.OpenView<SupplyBuyPanel>(true);
        buy.BuySupply(5);
        f.Panel<ConfirmPanel>().OKHandle();
        // Still the one request from the first purchase: the second OK opened the store offer in a
        // new confirmation and sent nothing.
        Assert.Single(f.Link.Sent.OfType<SupplyBuy_C2S_12_3>());
        Assert.Equal(LanguageManager.GetWord("MoneyUtil.tobuygold"), f.Panel<ConfirmPanel>().FindInChild<Sortie.Framework.UI.UILabel>("content/YOU WILL LOSE YOUR SHIP!")!.text);
    }

    /// <summary>
    /// The bar has one return and one left callback, so the dialog has to replace the panel's and
    /// put them back on closing. The test keeps both from before, presses left to open the dialog,
    /// and closes it through the dialog's own return callback.
    /// </summary>
    [Fact]
    public void The_buy_dialog_takes_the_bar_and_gives_it_back()
    {
        using var f = new MenuFixture();
        var (panel, _, menu) = Open(f);
        var back = menu.returnCallback;
        var left = menu.leftCallback;
        Assert.NotNull(back);
        Assert.NotNull(left);
        left!();
        f.Step();
        Assert.NotSame(back, menu.returnCallback);
        Assert.False(menu.leftShown);
        menu.returnCallback!();
        f.Run(1f);
        // Equal and not Same, because delegates compare by target and method: a callback handed
        // over again as a new delegate object still counts as the panel's.
        Assert.Equal(back, menu.returnCallback);
        Assert.Equal(left, menu.leftCallback);
        Assert.True(menu.leftShown);
        Assert.True(panel.isOpen);
    }

    /// <summary>
    /// 540 by 1200 is a ratio of 0.45, below 9/16 = 0.5625, so the vertical angle has to grow to
    /// keep the same width in view. The expected value comes from the game's own helper; the last
    /// assertion checks the direction without it.
    /// </summary>
    [Fact]
    public void A_narrow_screen_widens_the_chest_camera_to_keep_the_9_16_width()
    {
        using var f = new MenuFixture();
        var chest = Supply.instance!;
        var camera = chest._camera!;
        Assert.Equal(chest._oldFileOfView, camera.fieldOfView, 3);
        f.host.run.screen.SetSize(540, 1200);
        f.Step();
        f.Step();
        Assert.Equal(API.AdjustFieldOfView(chest._oldFileOfView, camera), camera.fieldOfView, 3);
        Assert.True(camera.fieldOfView > chest._oldFileOfView);
    }
}
