/*
 * Drives the rune screen through its panel and reads back what it draws and what it sends. Tests
 * set the rune table with Table and the player's copies with Runes before Open, then tap slots
 * with ClickItem, which brings up the list for an empty slot or the change view for a filled one.
 * Requests are read from the recorded connection, and replies are delivered by hand, so a test can
 * stop between the two. In a rune's list of copies, 0 is a free copy and any other number is the
 * slot that holds it.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using static Sortie.Game.Tests.Inventory.RuneWorld;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The rune screen over the shipped template: bonus texts, slots, the list and change views.</summary>
public sealed class RuneTests
{
    /// <summary>
    /// Expected texts are built from the same language table the screen reads, so the assertions
    /// hold in whichever language is active.
    /// </summary>
    private static string W(int id) => LanguageManager.GetWord("Property" + id);

    /// <summary>
    /// Expects the table and runes to be set already, because tests read the slots and totals
    /// straight after it returns.
    /// </summary>
    private static RunePanel Open(ShopFixture f)
    {
        f.panels.OpenView<RunePanel>(true);
        var panel = f.panels.FindView<RunePanel>()!;
        Assert.True(panel.isOpen);
        return panel;
    }

    /// <summary>
    /// The input is a flat list of id and value pairs. In the first case 7, 5 becomes +5% and 1, 20
    /// becomes a plain +20, so the id alone decides whether the percent sign is added.
    /// </summary>
    [Fact]
    public void The_bonus_text_words_each_pair_and_marks_percentages()
    {
        using var f = new ShopFixture();
        Assert.Equal(W(7) + " [00FFDF]+5%[-]\n" + W(1) + " [00FFDF]+20[-]\n", RuneBagItem.GetContent([7, 5, 1, 20]));
        // A trailing odd element is left out; 0.5 keeps its point in any culture.
        Assert.Equal(W(3) + " [00FFDF]+0.5[-]\n", RuneBagItem.GetContent([3, 0.5f, 9]));
        // The detail list closes ids 9 and 10 plainly and every other id as a percentage.
        Assert.Equal(W(9) + " [00FFDF]+3[-]\n" + W(1) + " [00FFDF]+20%[-]\n", RuneBagSellAllInfoItem.GetContent([9, 3, 1, 20]));
    }

    /// <summary>
    /// Columns fill in ascending id order, alternating. Ids 1, 3, 4 and 7 remain, so the first
    /// column takes 1 and 4, the second 3 and 7. The total level counts each equipped copy at its
    /// row's level: 2 copies × 1, 3 copies × 2, then 1 and 1, which makes 10. The free copy of rune
    /// 1 adds nothing.
    /// </summary>
    [Fact]
    public void The_totals_sum_equipped_copies_in_two_alternating_columns_and_never_show_id_0()
    {
        using var f = new ShopFixture();
        Table(Row(1, 1, 2, [7, 5]), Row(2, 2, 3, [3, 0.3f, 0, 50]), Row(3, 1, 1, [1, 10]), Row(4, 1, 1, [4, 2]));
        Runes(f, Rune(1, 1, 2, 0), Rune(2, 11, 12, 13), Rune(3, 21), Rune(4, 22));
        var panel = Open(f);
        // 7: two copies of 5; 3: three copies of 0.3 (not 0.90000004); 1 and 4 once; id 0 is dropped.
        Assert.Equal(W(1) + " [00FFDF]+10[-]\n" + W(4) + " [00FFDF]+2[-]\n", panel.property1!.text);
        Assert.Equal(W(3) + " [00FFDF]+0.9[-]\n" + W(7) + " [00FFDF]+10%[-]\n", panel.property2!.text);
        Assert.Equal(LanguageManager.GetWord("RunePanel.totalLv") + "10", panel.level!.text);
    }

    /// <summary>
    /// The search goes upward from the tapped slot and wraps. With 3 and 7 empty and 7 tapped,
    /// nothing above 7 is free, so it comes round to 3. When the tapped slot was the last empty
    /// one, there is no next slot and 0 is expected.
    /// </summary>
    public static TheoryData<byte[], int, int> NextEmpty => new()
    {
        // filled slots, slot tapped → slot selected next (0: none)
        { Enumerable.Range(1, 10).Select(i => (byte)i).ToArray(), 10, 11 },
        { Enumerable.Range(1, 30).Where(i => i is not (3 or 7)).Select(i => (byte)i).ToArray(), 7, 3 },
        { Enumerable.Range(1, 30).Select(i => (byte)i).ToArray(), 30, 0 },
        { [1, 2], 2, 3 },
    };

    /// <summary>
    /// The tapped slot is taken out of the filled list first, so the tap lands on an empty slot.
    /// The test then adds it to the copies and calls RefreshView(2) itself, which checks the
    /// selection step without the network reply.
    /// </summary>
    [Theory]
    [MemberData(nameof(NextEmpty))]
    public void After_an_equip_the_next_empty_slot_is_selected_whatever_its_type(byte[] filled, int tapped, int next)
    {
        using var f = new ShopFixture();
        RuneWorld.Menu(f);
        Table(Row(1, 1, 2, [1, 1]));
        Runes(f, Rune(1, [.. filled.Where(b => b != tapped)]));
        var panel = Open(f);
        panel.ClickItem(panel._itemList[tapped - 1].gameObject);
        // The equip reply: the tapped slot is now filled.
        f.net.Player.runes[0].ownList.Add((byte)tapped);
        panel.RefreshView(2);
        if (next == 0)
        {
            // With no slot left to select, the info block comes back and the selection marker is
            // hidden.
            Assert.Null(panel._preClick);
            Assert.True(panel.info!.activeSelf);
            Assert.False(panel._select!.gameObject.activeSelf);
        }
        else
        {
            Assert.Equal(next, panel._preClick!.pos);
            // The marker is moved under the selected slot's transform, so its parent shows which
            // slot it marks.
            Assert.Same(panel._itemList[next - 1].gameObject!.transform, panel._select!.transform.parent);
        }
    }

    [Fact]
    public void The_list_offers_free_runes_of_the_slot_type_newest_first_and_equips_the_first_free_copy()
    {
        using var f = new ShopFixture();
        RuneWorld.Menu(f);
        Table(Row(1, 1, 2, [1, 1]), Row(2, 1, 3, [1, 1]), Row(3, 1, 2, [9, 2]), Row(4, 1, 2, [4, 1]));
        // Kind 4 has no free copy; kind 2 is of another type.
        Runes(f, Rune(1, 5, 0, 0, 0), Rune(2, 0), Rune(3, 0), Rune(4, 6));
        var panel = Open(f);
        panel.ClickItem(panel._itemList[0].gameObject);
        var view = panel._bagView!;
        Assert.True(view.gameObject!.activeSelf);
        var shown = view._itemList.Where(i => i.gameObject.activeSelf).ToList();
        // Rune 3 stands after rune 1 in the player's list and is shown before it. The counts are
        // free copies: rune 1 holds 5, 0, 0, 0, which gives x3.
        Assert.Equal([3u, 1u], shown.Select(i => i.runeVo!.id));
        Assert.Equal(["x1", "x3"], shown.Select(i => i.getInfo!.text));
        Assert.Equal(new Vector3(293, 200, 0), shown[1].gameObject.transform.localPosition);
        shown[1].EquipItem(null);
        var equip = f.link.LastSent<RuneRuneEquip_C2S_4_5>();
        // The index is the copy's position in the rune's list, counted from 0. Copy 0 sits in slot
        // 5, so the first free one is 1. The slot number, pos, counts from 1.
        Assert.Equal((1u, (byte)1, (byte)1), (equip.id, equip.index, equip.pos));
        // A second tap before the reply sends nothing more.
        shown[1].EquipItem(null);
        Assert.Single(f.Sent<RuneRuneEquip_C2S_4_5>());
        // The reply does three things the next lines rely on: it binds the rune to slot 1, moves
        // the selection on to slot 2, and lifts the lock so that the same row can send again.
        f.Deliver(new RuneRuneEquip_S2C_4_5 { code = 0, id = 1, index = 1, pos = 1 });
        Assert.Equal(2, panel._preClick!.pos);
        Assert.Same(f.net.Player.runes[0], panel._itemList[0].vo);
        shown[1].EquipItem(null);
        Assert.Equal(2, f.Sent<RuneRuneEquip_C2S_4_5>().Count());
    }

    /// <summary>
    /// Slot 1 is filled, so the tap opens the change view instead of the list. Closing is driven by
    /// the animator, so the object must stay active until the close state has run its length.
    /// </summary>
    [Fact]
    public void A_sub_view_goes_off_only_when_its_close_state_reaches_its_end()
    {
        using var f = new ShopFixture();
        RuneWorld.Menu(f);
        Table(Row(1, 1, 2, [1, 1]));
        Runes(f, Rune(1, 1));
        var panel = Open(f);
        panel.ClickItem(panel._itemList[0].gameObject);
        var change = panel._changeView!;
        Assert.True(change.gameObject!.activeSelf);
        f.ui.Step(0.3f);
        change.Left(null);
        // The request names the copy by its position in the rune's list, here 0, and not by slot
        // 1, which holds it.
        Assert.Equal((1u, (byte)0), (f.link.LastSent<RuneRuneLeft_C2S_4_6>().id, f.link.LastSent<RuneRuneLeft_C2S_4_6>().index));
        float length = change._animator!.GetCurrentAnimatorStateInfo(0).length;
        Assert.True(length > 0.1f, "the close state has a real length");
        // Half the length leaves the view active and waiting. The next 0.6 brings the total to 1.1
        // lengths, past the end, and one more step lets the view switch itself off.
        f.ui.Step(length * 0.5f);
        Assert.True(change.gameObject.activeSelf);
        Assert.True(change._waitToClose);
        f.ui.Step(length * 0.6f);
        f.ui.Step();
        Assert.False(change.gameObject.activeSelf);
        // The take-off reply reopens the list for the same slot.
        f.Deliver(new RuneRuneLeft_S2C_4_6 { code = 0, id = 1, index = 0 });
        Assert.True(panel._bagView!.gameObject!.activeSelf);
        Assert.Equal((byte)1, panel._bagView.pos);
        Assert.Null(panel._itemList[0].vo);
    }

    /// <summary>
    /// Slots 1 and 2 take the same rune type and slot 11 another, so the second tap must keep the
    /// moved position and the third must return to the start.
    /// </summary>
    [Fact]
    public void The_list_keeps_its_scroll_for_the_same_type_and_resets_it_for_another()
    {
        using var f = new ShopFixture();
        RuneWorld.Menu(f);
        Table(Enumerable.Range(1, 8).Select(i => Row((uint)i, 1, 2, [1, 1])).Append(Row(9, 1, 3, [1, 1])).ToArray());
        Runes(f, [.. Enumerable.Range(1, 9).Select(i => Rune((uint)i, 0))]);
        var panel = Open(f);
        panel.ClickItem(panel._itemList[0].gameObject);
        var scroll = panel._bagView!.scroll!;
        var start = scroll.transform.localPosition;
        scroll.MoveRelative(new Vector2(0, 120));
        var moved = scroll.transform.localPosition;
        Assert.NotEqual(start, moved);
        panel.ClickItem(panel._itemList[1].gameObject);
        Assert.Equal(moved, scroll.transform.localPosition);
        panel.ClickItem(panel._itemList[10].gameObject);
        Assert.Equal(start, scroll.transform.localPosition);
    }

    /// <summary>
    /// The slots are emptied by the reply and not by the tap. The reply here sets just its code, so
    /// the screen has to clear the slots from the player's own runes.
    /// </summary>
    [Fact]
    public void Taking_all_off_sends_at_once_and_the_reply_empties_every_slot()
    {
        using var f = new ShopFixture();
        RuneWorld.Menu(f);
        Table(Row(1, 3, 2, [1, 1]));
        Runes(f, Rune(1, 1, 2, 3));
        var panel = Open(f);
        Assert.Equal(3, panel._itemList.Count(i => i.vo is not null));
        panel.LeftAll(null);
        Assert.Single(f.Sent<RuneRuneLeftall_C2S_4_2>());
        f.Deliver(new RuneRuneLeftall_S2C_4_2 { code = 0 });
        Assert.All(panel._itemList, i => Assert.Null(i.vo));
        Assert.Equal("", panel.property1!.text + panel.property2!.text);
        Assert.Equal(LanguageManager.GetWord("RunePanel.totalLv") + "0", panel.level!.text);
    }

    /// <summary>
    /// Slots run from 1 to 30. A copy placed in slot 31 must neither fill a slot nor stop the panel
    /// from opening, and the log line has to name the slot.
    /// </summary>
    [Fact]
    public void A_slot_past_30_is_skipped_with_a_log_line_and_a_reply_after_closing_does_nothing_more()
    {
        using var f = new ShopFixture();
        RuneWorld.Menu(f);
        Table(Row(1, 1, 2, [1, 1]));
        Runes(f, Rune(1, 31, 0));
        var panel = Open(f);
        Assert.All(panel._itemList, i => Assert.Null(i.vo));
        Assert.Contains(f.ui.host.log.Entries, e => e.Message.Contains("slot 31"));
        // No slot was tapped (the panel closed before the reply): neither after-action selects anything.
        panel.RefreshView(2);
        panel.RefreshView(1);
        Assert.Null(panel._preClick);
        Assert.False(panel._bagView!.gameObject!.activeSelf);
    }

    /// <summary>
    /// Returning closes the panel first, so the test runs a second before it looks for the hub call
    /// and the hidden return button.
    /// </summary>
    [Fact]
    public void The_rune_screen_takes_the_bar_and_shows_the_mecha_and_its_return_opens_the_hub()
    {
        using var f = new ShopFixture();
        var menu = RuneWorld.Menu(f);
        Table(Row(1, 1, 2, [1, 1]));
        Runes(f);
        var panel = Open(f);
        Assert.Contains("ShowMecha True", menu.calls);
        Assert.Equal(LanguageManager.GetWord("RunePanel.storage"), menu.leftText);
        menu.returnCallback!();
        f.Run(1f);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Contains("OpenHub", menu.calls);
        Assert.False(menu.returnShown);
    }
}
