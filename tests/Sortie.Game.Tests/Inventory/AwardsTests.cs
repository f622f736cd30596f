/*
 * Tests the cell that shows one kind of goods with its count, and the popup that lays such cells
 * out in a row. Cell tests build a bare widget, call SetInfo and read the sprite, label and
 * positions, or tap it and compare the calls recorded by the fixture's mecha seam. Popup tests
 * pass a flat list of goods id and count pairs through the client seam, or deliver a server reply
 * that leads there. Opening and closing run on animation clips, so these tests advance the clock
 * between steps.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using static Sortie.Game.Tests.Net.Seam;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The goods cell over widgets made here, and the reward popup with its shipped template.</summary>
public sealed class AwardsTests
{
    /// <summary>
    /// Builds the children a cell works with: an icon, and a count label if asked for. The button
    /// goes on the root object, and its presence is what makes the cell report hasButton.
    /// </summary>
    private static GameObject Widget(bool label, bool button)
    {
        var go = new GameObject("cell");
        if (button)
        {
            go.AddComponent<UIWidget>();
            go.AddComponent<UIButton>();
        }
        var icon = new GameObject("icon");
        icon.transform.SetParent(go.transform, false);
        icon.AddComponent<UISprite>();
        if (label)
        {
            var num = new GameObject("num");
            num.transform.SetParent(go.transform, false);
            // Starting away from zero lets the tests tell a label that SetInfo placed from one it
            // left alone, which still reads (7, 7).
            num.transform.localPosition = new Vector3(7, 7, 0);
            num.AddComponent<UILabel>();
        }
        return go;
    }

    /// <summary>
    /// With setPos on, only the two money rows that have a label move: the icon goes to x -32 and
    /// the label to y -8. Supplies and mechas stay put and blank their count, 10004 has setPos off
    /// and keeps its place, and money without a label keeps its icon at 0.
    /// </summary>
    public static TheoryData<uint, uint, bool, bool, string, string?, float, float, float> Cells => new()
    {
        // goods, count, label, setPos → sprite, label text, icon x, label x, label y
        { 10000, 1000000, true, true, "icon_gold", "1000000", -32, -5, -8 },
        { 10001, 0, true, true, "icon_diamond", "0", -32, 3, -8 },
        { 10004, 12, true, false, "icon_cube", "12", 0, 7, 7 },
        { 20001, 5, true, true, "icon_supply", "", 0, 7, 7 },
        { 30002, 1, true, true, "icon_mecha_2", "", 0, 7, 7 },
        { 10000, 50, false, true, "icon_gold", null, 0, 0, 0 },
        { 99999, 5, true, true, "", "", 0, 7, 7 },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_cell_shows_the_goods_icon_size_count_and_places_for_money(uint goods, uint count, bool withLabel, bool setPos,
        string sprite, string? text, float iconX, float labelX, float labelY)
    {
        using var f = new ShopFixture();
        var cell = new AwardsItem(Widget(withLabel, button: false));
        cell.SetInfo(goods, count, true, setPos);

        Assert.Equal(sprite, cell.icon!.spriteName);
        // Null means the widget has no label at all, while an empty string means the label is
        // there and was blanked.
        Assert.Equal(text, cell.num?.text);
        Assert.Equal(iconX, cell.icon.transform.localPosition.X);
        if (cell.num is { } num) Assert.Equal(new Vector3(labelX, labelY, 0), num.transform.localPosition);
        // Goods without a table row have no goodsData, so the size and atlas checks below cannot
        // run for them; the one logged problem is checked instead.
        if (goods == 99999)
        {
            Assert.Null(cell.goodsData);
            Assert.Single(f.Problems, e => e.Message.Contains("goods 99999 has no row"));
        }
        else
        {
            Assert.Equal((64, 64), (cell.icon.width, cell.icon.height));
            Assert.Equal("UI/Atlas/" + GoodsIcons.AtlasName(cell.goodsData!.type), cell.icon.atlas!.resourcePath);
            Assert.Empty(f.Problems);
        }
    }

    /// <summary>
    /// The expected calls are compared in order, so for mechas and their skins the card panel must
    /// be opened before the mecha is selected. An empty array means the tap does nothing, which
    /// covers money, supplies and an id without a row.
    /// </summary>
    public static TheoryData<uint, object[]> Taps => new()
    {
        { 31012, [new Open(Panel.CatchMechaPanel), new SetCurrentMecha(1, 2, false, null)] },
        { 30001, [new Open(Panel.CatchMechaPanel), new SetCurrentMecha(1, 1, false, null)] },
        { 32000, [new SetFocus(10005000)] },
        { 10000, [] },
        { 20001, [] },
        { 99999, [] },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_opens_the_card_for_mechas_and_skins_and_the_handbook_for_weapon_skins(uint goods, object[] calls)
    {
        using var f = new ShopFixture();
        var cell = new AwardsItem(Widget(true, button: true));
        Assert.True(cell.hasButton);
        cell.SetInfo(goods, 1, true, true);
        cell.ClickGoods(cell.gameObject);
        Assert.Equal(calls, f.mecha.Calls);
    }

    [Fact]
    public void A_cell_without_a_button_ignores_taps_for_every_type()
    {
        using var f = new ShopFixture();
        var go = Widget(true, button: false);
        var cell = new AwardsItem(go);
        cell.SetInfo(31012, 1, true, true);
        Assert.False(cell.hasButton);
        // Without a button no click handler is attached, so a tap has nothing to run even for
        // goods that would open the card.
        Assert.Null(UIEventListener.Get(go).onClick);
        Assert.Empty(f.mecha.Calls);
    }

    /// <summary>
    /// Cells that are switched off can remain in panel.awards, so the tests look only at active
    /// ones, in list order.
    /// </summary>
    private static List<AwardsItem> Shown(AwardsPanel panel) => panel.awards.Where(a => a.gameObject.activeSelf).ToList();

    /// <summary>
    /// Cells stand 100 units apart and are centred on 0, so n cells start at -50 * (n - 1): two
    /// start at -50, three at -100. The third row has five numbers; the last has no partner and is
    /// dropped, leaving two cells. An empty list still opens the popup.
    /// </summary>
    public static TheoryData<uint[], float[]> Pairs => new()
    {
        { [], [] },
        { [10000, 100], [0] },
        { [10000, 100, 10004, 5, 7], [-50, 50] },
        { [10000, 100, 10004, 5, 10008, 1], [-100, 0, 100] },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_popup_shows_every_pair_in_a_row_at_y_92_and_opens(uint[] content, float[] xs)
    {
        using var f = new ShopFixture();
        ClientSeams.Current.Inventory.AwardsPanel.Show([.. content]);
        var panel = f.panels.FindView<AwardsPanel>()!;
        Assert.True(panel.isOpen);
        var shown = Shown(panel);
        Assert.Equal(xs, shown.Select(a => a.gameObject.transform.localPosition.X));
        Assert.All(shown, a => Assert.Equal(92f, a.gameObject.transform.localPosition.Y));
        // Pair i starts at content[2 * i], the goods id, with its count right after it.
        for (int i = 0; i < shown.Count; i++) Assert.Equal(content[2 * i], shown[i].goodsData!.id);
        // Copies sit under the template's parent.
        Assert.All(panel.awards, a => Assert.Equal(panel.FindChild("info/awardInfo")!.transform, a.gameObject.transform.parent));
        Assert.Equal(LanguageManager.GetWord("AwardsPanel.title"), panel.FindInChild<UILabel>("title")!.text);
        Assert.Equal(LanguageManager.GetWord("ConfirmPanel.OK"), panel.FindInChild<UILabel>("ok/bt_OK/OK")!.text);
    }

    [Fact]
    public void A_second_show_while_open_replays_the_opening_with_the_new_goods_and_OK_closes_after_its_clip()
    {
        using var f = new ShopFixture();
        var seam = ClientSeams.Current.Inventory.AwardsPanel;
        seam.Show([10000, 100, 10004, 5, 10008, 1]);
        var panel = f.panels.FindView<AwardsPanel>()!;
        // Lets the first opening finish, so the open state seen after the second Show belongs to
        // that call.
        f.Run(1f);
        seam.Show([10001, 7]);
        var animator = panel.GetComponent<Sortie.Framework.Animation.Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("AwardsPanel_open"));
        Assert.Equal([0f], Shown(panel).Select(a => a.gameObject.transform.localPosition.X));
        Assert.Equal("7", Shown(panel)[0].num!.text);

        f.Run(1f);
        panel.OKHandle(null);
        Assert.True(panel.gameObject.activeSelf); // the close clip runs first
        // The popup must still be there 0.1 seconds into the close and gone by 0.3, so the clip
        // has to end between those times.
        f.Run(0.1f);
        Assert.True(panel.gameObject.activeSelf);
        f.Run(0.2f);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void The_sign_in_reply_and_the_daily_task_reply_both_end_in_the_popup()
    {
        using var f = new ShopFixture();
        // The reply carries only a code, so the goods shown must come from the client's own state
        // and tables: sign-in day count 2 gives 300 of goods 10000.
        f.net.Player.signindate = 2;
        f.Deliver(new CollectSignHandle_S2C_13_4 { code = 0 });
        var panel = f.panels.FindView<AwardsPanel>()!;
        Assert.True(panel.isOpen);
        Assert.Equal((10000u, "300"), (Shown(panel)[0].goodsData!.id, Shown(panel)[0].num!.text));

        // The popup is closed first, or the isOpen check after the task reply would pass on the
        // sign-in popup alone.
        panel.OKHandle(null);
        f.Run(1f);
        // Takes a shipped task whose award holds at least one goods id and count pair, since the
        // last check compares its first number.
        var task = Sortie.Game.Foundation.DataCenter.Instance.getDicByType<Sortie.Data.Records.SysTaskData>()!.Values.First(t => t.award.Count >= 2);
        f.net.Player.taskList.Add(new PTask { task_id = task.id, status = 2 });
        f.Deliver(new TaskAwardDaily_S2C_6_2 { code = 0, id = task.id });
        Assert.True(panel.isOpen);
        Assert.Equal(task.award[0], Shown(panel)[0].goodsData!.id);
    }
}
