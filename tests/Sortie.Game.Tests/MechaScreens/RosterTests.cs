/*
 * Tests the roster panel: how it lays out its cells, which drops it accepts, how a drag follows
 * the pointer, and what the server's answers do to a cell. Most tests fill the sample roster, open
 * the panel with OpenRoster and find cells by mecha id. Requests are read from the connection
 * double, and replies are delivered by hand, so a test decides when an answer comes, or that none
 * does. Time advances just when a test runs frames, which is what lets it tell a glide from a
 * jump.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.MechaScreens;

/// <summary>The roster over the shipped template and the sample roster (1 leads, 2 owned, 3 catchable, 4 not owned, 5 closed).</summary>
public sealed class RosterTests
{
    /// <summary>
    /// Fill the player's roster before calling this, since the panel makes its cells from those
    /// records.
    /// </summary>
    private static MechaPanel OpenRoster(MechaFixture f)
    {
        var panel = f.Open<MechaPanel>();
        f.Run(0.5f); // past the open animation, which scales the panel
        return panel;
    }

    /// <summary>
    /// Looks up by mecha id, because a cell's position in the list depends on the sorting. First
    /// throws when no cell shows that id.
    /// </summary>
    private static MechaItem Cell(MechaPanel panel, uint id) => panel.cells.First(c => c.fighterVo!.fighterID == id);

    /// <summary>
    /// Given in screen space, the same space as the pointer positions fed to the input.
    /// </summary>
    private static Vector2 Centre(GameObject go) => go.GetComponent<UIWidget>()!.screenRect.center;

    [Fact]
    public void FiveRecordsMakeTheLineUpTheGridBackgroundsPedestalsAndTheEndMarker()
    {
        using var f = new MechaFixture();
        f.SampleRoster();
        var panel = OpenRoster(f);
        Assert.Equal([1u, 2u, 3u, 4u, 5u], panel.cells.Select(c => c.fighterVo!.fighterID));
        // One mecha has a slot. The other four count as the grid, whether owned or not.
        Assert.Equal((1, 4), (panel.fightLength, panel.handLength));
        // three line-up backgrounds, the grid's template and one copy per record
        Assert.Equal(3 + 1 + 5, panel.backgrounds.Count);
        // The template and its five copies fill grid places 0 to 5, so the last background is at
        // place 5.
        Assert.Equal(MechaPanel.GridPlace(5), panel.backgrounds[^1].transform.localPosition);
        // Four grid cells stand on two pedestals 330 apart; the resize test has five grid cells
        // and expects three.
        Assert.Equal(2, panel.pedestals.Count);
        Assert.Equal([new Vector3(0, 90, 0), new Vector3(0, -240, 0)], panel.pedestals.Select(p => p.transform.localPosition));
        Assert.Equal(MechaPanel.LineUpPlace(0), Cell(panel, 1).transform.localPosition);
        Assert.Equal(MechaPanel.GridPlace(0), Cell(panel, 2).transform.localPosition);
        Assert.Equal(panel.cells[^1].transform.localPosition - new Vector3(0, 300, 0), panel.endMarker!.transform.localPosition);
        Assert.False(panel.oneKeyButton!.activeSelf);
        // the looks: owned in grey or white, catchable and locked in black, closed without picture or collider
        Assert.Equal(MechaItem._liang, Cell(panel, 1).picture!.color);
        Assert.Equal(MechaItem._an, Cell(panel, 2).picture!.color);
        Assert.Equal(Color.black, Cell(panel, 4).picture!.color);
        Assert.False(Cell(panel, 5).picture!.gameObject.activeSelf);
        Assert.False(Cell(panel, 5).colliderOn);
        // A mecha not owned keeps its collider, since a tap on it still opens its details.
        Assert.True(Cell(panel, 4).colliderOn);
        // The name ends in mecha id and skin: mecha 1 with skin 0 gives jijia_1_0.
        Assert.Equal("jijia_1_0", Cell(panel, 1).picture!.spriteName);
    }

    /// <summary>
    /// Slot 0 means outside the line-up and slot 1 is the leader's. The leader cannot be removed,
    /// yet it may be dropped on an owned grid mecha, which swaps the two. An empty-slot target
    /// takes just a mecha from outside, and a grid mecha refuses one that is outside too, as
    /// nothing would change.
    /// </summary>
    public static TheoryData<string, byte, bool, bool> Drops => new()
    {
        // target (remove / slot / a grid mecha / the leader / a mecha not owned), dragged mecha's slot, → accepted
        { "remove", 0, true, false }, { "remove", 1, true, false }, { "remove", 2, true, true }, { "remove", 3, true, true },
        { "slot", 0, true, true }, { "slot", 1, true, false }, { "slot", 2, true, false },
        { "grid", 0, true, false }, { "grid", 1, true, true }, { "grid", 3, true, true },
        { "leader", 0, true, true }, { "leader", 1, true, false }, { "leader", 2, true, true },
        { "locked", 0, true, false }, { "locked", 1, true, false },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void ACellTakesTheDropsItsKindAllows(string target, byte draggedSlot, bool owned, bool accepted)
    {
        using var f = new MechaFixture();
        f.SampleRoster();
        var panel = OpenRoster(f);
        // Slots 0 to 2 are line-up places and slot 3 is the removal target. The last arm serves
        // "locked" with mecha 4, which is not owned.
        var item = target switch
        {
            "remove" => panel.slots[3],
            "slot" => panel.slots[1],
            "grid" => Cell(panel, 2),
            "leader" => Cell(panel, 1),
            _ => Cell(panel, 4),
        };
        // Id 9 is not in the sample roster, so the dragged mecha is never the same as the target.
        var dragged = MechaFixture.Fighter(9, 1, owned ? (byte)4 : (byte)2, draggedSlot);
        Assert.Equal(accepted, item.CanChange(dragged));
    }

    [Fact]
    public void DropsSendTheLineUpRequestsAndASecondDropWaitsForTheReply()
    {
        using var f = new MechaFixture();
        f.SampleRoster();
        var panel = OpenRoster(f);
        var two = Cell(panel, 2);
        panel.slots[2].DragEndHandle(two);            // any line-up slot: the next free one, 1 + 1
        Assert.Single(f.link.Sent);
        panel.slots[0].DragEndHandle(two);            // before the reply: nothing more
        Assert.Single(f.link.Sent);
        // The reply lifts the wait but moves nothing: mecha 2 still has slot 0, so its drop on the
        // leader counts as a swap from outside.
        f.Deliver(new FighterFighterChangeFight_S2C_3_2 { code = 0 });
        Cell(panel, 1).DragEndHandle(two);            // onto the leader: a swap, the target first
        // Puts mecha 2 in slot 2 by hand, standing for the server's push. Without it the removal
        // below would be refused, as for a mecha already outside.
        f.net.Player.fighters[1].fighter_index = 2;
        f.Deliver(new FighterFighterChange_S2C_3_3 { code = 0 });
        panel.slots[3].DragEndHandle(two);            // now in slot 2, it can be removed
        // The fill, the swap and the removal; the drop made before the first reply adds none.
        // Index 0 in the last request takes the mecha out.
        Assert.Equal(3, f.link.Sent.Count);
        Assert.Contains(f.link.Sent, m => m is Sortie.Protocol.Messages.Requests.FighterFighterChangeFight_C2S_3_2 { fighterID: 2, index: 2 });
        Assert.Contains(f.link.Sent, m => m is Sortie.Protocol.Messages.Requests.FighterFighterChange_C2S_3_3 { fighterID1: 1, fighterID2: 2 });
        Assert.Contains(f.link.Sent, m => m is Sortie.Protocol.Messages.Requests.FighterFighterChangeFight_C2S_3_2 { fighterID: 2, index: 0 });
    }

    /// <summary>
    /// All three sizes have the ratio 9:16, so the cases differ in scale alone and test the
    /// conversion from screen to panel units.
    /// </summary>
    [Theory]
    [InlineData(576, 1024)]
    [InlineData(1080, 1920)]
    [InlineData(432, 768)]
    public void ALongPressDragsTheCellUnderThePointerAndTheGridStays(int width, int height)
    {
        using var f = new MechaFixture(width, height);
        f.SampleRoster();
        var panel = OpenRoster(f);
        var two = Cell(panel, 2);
        var host = f.ui.host;
        var start = Centre(two.gameObject);
        host.input.PressMouse(start);
        host.RunFrames(17, 1 / 60f);                   // 0.28 s
        Assert.False(two.isDrag);
        host.RunFrames(3, 1 / 60f);                    // past 0.3 s
        Assert.True(two.isDrag);
        // Taken once the drag has begun. The pointer then travels a quarter of the screen height,
        // which would scroll the grid if the scroll view still followed it.
        float scrollY = panel.scrollView!.transform.localPosition.Y;
        var to = start + new Vector2(width * 0.1f, height * 0.25f);
        for (int i = 1; i <= 6; i++)
        {
            host.input.SetMousePosition(Vector2.Lerp(start, to, i / 6f));
            host.Step(1 / 60f);
        }
        var at = Centre(two.gameObject);
        // Compared in screen pixels, with two allowed for rounding.
        Assert.True(Vector2.Distance(to, at) < 2f, $"the cell is at {at}, the pointer at {to}");
        Assert.Equal(scrollY, panel.scrollView.transform.localPosition.Y, 2);
        // over the second line-up slot: released there, the next free slot is asked for
        var slot = Centre(panel.slots[1].gameObject);
        host.input.SetMousePosition(slot);
        // This step lets the drag notice the slot under the pointer before the button is released.
        host.Step(1 / 60f);
        Assert.Same(panel.slots[1], two.dragOverTarget);
        host.input.ReleaseMouse();
        host.Step(1 / 60f);
        Assert.Contains(f.link.Sent, m => m is Sortie.Protocol.Messages.Requests.FighterFighterChangeFight_C2S_3_2 { fighterID: 2, index: 2 });
        Assert.False(two.isDrag);
    }

    /// <summary>A press held past the long-press time, a drag in six steps to the drop point and the release there.</summary>
    private static void LongPressAndDrag(Sortie.Framework.Hosting.HeadlessHost host, Vector2 start, Vector2 drop, Action? held = null)
    {
        host.input.PressMouse(start);
        // 20 frames are 0.33 s, just past the long press of 0.3 s.
        host.RunFrames(20, 1 / 60f);
        // Runs after the long press and before the first move, so a caller can check that the drag
        // began without any movement.
        held?.Invoke();
        for (int i = 1; i <= 6; i++)
        {
            host.input.SetMousePosition(Vector2.Lerp(start, drop, i / 6f));
            host.Step(1 / 60f);
        }
        host.input.ReleaseMouse();
        // The release takes effect in this step; without it the drop would not have been handled
        // on return.
        host.Step(1 / 60f);
    }

    [Theory]
    [InlineData("slot")]
    [InlineData("leader")]
    public void ADropTheServerRefusesGlidesBackToItsPlaceWhenTheRefusalComes(string onto)
    {
        using var f = new MechaFixture();
        f.SampleRoster();
        var panel = OpenRoster(f);
        var two = Cell(panel, 2);
        var host = f.ui.host;
        var start = Centre(two.gameObject);
        // The two targets lead to different requests, a slot change and a swap, so the refusal
        // delivered below has to be of the matching kind.
        var drop = Centre(onto == "slot" ? panel.slots[1].gameObject : Cell(panel, 1).gameObject);
        LongPressAndDrag(host, start, drop, () => Assert.True(two.isDrag));
        Assert.Single(f.link.Sent);
        // Until the answer the cell waits where it fell.
        f.Run(0.5f);
        // Half a second without an answer leaves the cell at the drop, so the return seen later is
        // caused by the refusal and not by a timer.
        Assert.True(Vector2.Distance(drop, Centre(two.gameObject)) < 2f);
        if (onto == "slot") f.Deliver(new FighterFighterChangeFight_S2C_3_2 { code = 5 });
        else f.Deliver(new FighterFighterChange_S2C_3_3 { code = 5 });
        f.Run(0.1f);
        var midway = Centre(two.gameObject); // gliding from the drop, not jumping
        // Being more than two pixels from both ends 0.1 s after the refusal shows that the cell is
        // in motion.
        Assert.True(Vector2.Distance(midway, drop) > 2f && Vector2.Distance(midway, start) > 2f, $"the cell is at {midway}");
        f.Run(0.5f);
        Assert.Same(panel.handbookParent!.transform, two.transform.parent);
        Assert.Equal(MechaPanel.GridPlace(0), two.transform.localPosition);
        Assert.True(Vector2.Distance(start, Centre(two.gameObject)) < 1f);
        Assert.Equal((1, 4), (panel.fightLength, panel.handLength));
        // The line-up is open for the next drop.
        panel.slots[1].DragEndHandle(two);
        // A second request proves that the refusal also ended the wait begun by the first drop.
        Assert.Equal(2, f.link.Sent.Count);
    }

    [Fact]
    public void ADropWhileTheConnectionIsDownGoesBackAtOnce()
    {
        using var f = new MechaFixture();
        f.SampleRoster();
        var panel = OpenRoster(f);
        var two = Cell(panel, 2);
        var host = f.ui.host;
        var start = Centre(two.gameObject);
        // Cut after the panel has opened, so the drop is the first thing to meet the lost
        // connection.
        f.link.isConnect = false; // no answer will come
        LongPressAndDrag(host, start, Centre(panel.slots[1].gameObject));
        // No frames run between the release and this check, so the cell is back within the
        // release's own step.
        Assert.Same(panel.handbookParent!.transform, two.transform.parent);
        Assert.True(Vector2.Distance(start, Centre(two.gameObject)) < 1f);
    }

    [Fact]
    public void AMoveBeforeTheLongPressScrollsTheGridAndDragsNothing()
    {
        using var f = new MechaFixture();
        f.SampleRoster();
        var panel = OpenRoster(f);
        var two = Cell(panel, 2);
        var host = f.ui.host;
        var start = Centre(two.gameObject);
        float scrollY = panel.scrollView!.transform.localPosition.Y;
        host.input.PressMouse(start);
        // This frame and the five moves of 20 pixels take 0.1 s in all, well inside the long-press
        // time.
        host.Step(1 / 60f);
        for (int i = 1; i <= 5; i++)
        {
            host.input.SetMousePosition(start + new Vector2(0, 20 * i));
            host.Step(1 / 60f);
        }
        // Another half second with the button held passes 0.3 s, which shows that the early move
        // cancelled the long press for good.
        host.RunFrames(30, 1 / 60f);
        Assert.False(two.isDrag);
        Assert.True(two.hasMove);
        Assert.NotEqual(scrollY, panel.scrollView.transform.localPosition.Y);
        host.input.ReleaseMouse();
        host.Step(1 / 60f);
        Assert.Empty(f.link.Sent);
    }

    [Fact]
    public void TheLineUpPushGlidesTheCellsAndASkinChangeJumps()
    {
        using var f = new MechaFixture();
        f.SampleRoster();
        var panel = OpenRoster(f);
        f.Deliver(new FighterFighterUpdate_S2C_3_4 { info = [new PFighter { fighterID = 2, fighter_index = 2 }] });
        var two = Cell(panel, 2);
        // The parent changes at once, while the position follows: not there after 0.2 s, there
        // after 0.45 s.
        Assert.Equal(two.transform.parent, panel.fightParent!.transform);
        f.Run(0.2f);
        Assert.NotEqual(MechaPanel.LineUpPlace(1), two.transform.localPosition);
        f.Run(0.25f);
        Assert.Equal(MechaPanel.LineUpPlace(1), two.transform.localPosition);
        Assert.Equal((2, 3), (panel.fightLength, panel.handLength));

        var moved = f.net.Player.fighters.First(x => x.fighterID == 2);
        // The slot is altered without a push, so the skin reply is what makes the panel place the
        // cell again. No frames run before the check, hence a jump.
        moved.fighter_index = 0;
        f.Deliver(new FighterChangeSkin_S2C_3_8 { fighter = new PFighter { fighterID = 2, skin = moved.skin } });
        Assert.Equal(MechaPanel.GridPlace(0), Cell(panel, 2).transform.localPosition);
    }

    [Fact]
    public void TheCellsAreMadeAgainWhenTheRosterChangesSize()
    {
        using var f = new MechaFixture();
        f.SampleRoster();
        var panel = OpenRoster(f);
        f.panels.CloseView<MechaPanel>(false, null);
        // Removes the records at indexes 3 and 4, mechas 4 and 5, while the panel is closed.
        f.net.Player.fighters.RemoveRange(3, 2);
        panel = OpenRoster(f);
        Assert.Equal(3, panel.cells.Count);
        Assert.Equal(3 + 1 + 3, panel.backgrounds.Count);
        f.net.Player.fighters.Add(MechaFixture.Fighter(4, 1, 2, 0));
        f.net.Player.fighters.Add(MechaFixture.Fighter(5, 1, 1, 0));
        f.net.Player.fighters.Add(MechaFixture.Fighter(8, 1, 2, 0));
        // Refreshes the open panel. The records were added as 4, 5, 8, but closed mecha 5 is shown
        // after 8, so the order comes from the panel and not from the list.
        panel.Refresh(false);
        Assert.Equal([1u, 2u, 3u, 4u, 8u, 5u], panel.cells.Select(c => c.fighterVo!.fighterID));
        Assert.Equal(3 + 1 + 6, panel.backgrounds.Count);
        Assert.Equal(3, panel.pedestals.Count);
        // Six distinct objects: no two entries of the list share a cell.
        Assert.Equal(6, panel.cells.Select(c => c.gameObject).Distinct().Count());
    }

    [Fact]
    public void ATapOpensTheDetailsOfThatMechaAndTheOneKeyEffectLandsOnItsCell()
    {
        using var f = new MechaFixture();
        f.SampleRoster();
        var panel = OpenRoster(f);
        var locked = Cell(panel, 4);
        locked.OnClick();
        f.Run(0.5f);
        Assert.False(panel.isOpen);
        var details = f.panels.FindView<MechaDetailsPanel>();
        Assert.NotNull(details);
        Assert.Equal(4u, details!.currentFighter!.fighterID);
        Assert.Contains("CloseDoor True", f.menu.Calls);

        // The details are closed first so that the roster can be opened again for the second half.
        f.panels.CloseView<MechaDetailsPanel>(false, null);
        panel = OpenRoster(f);
        // This is the very record from the player's list. The one in the last call shares its id
        // but is another object; that call has no assertion after it and passes if it does not
        // throw.
        var one = f.net.Player.fighters.First(x => x.fighterID == 1);
        ClientSeams.Current.MechaScreens.MechaPanel.ShowChangeEffect(one);
        // Accepts the effect under its cloned name or, failing that, takes the cell's last child;
        // the name is then compared without the suffix.
        var effect = Cell(panel, 1).transform.Find("ui_tiaozheng_effect(Clone)") ?? Cell(panel, 1).transform.GetChild(Cell(panel, 1).transform.childCount - 1);
        Assert.Equal("ui_tiaozheng_effect", effect.gameObject.name.Replace("(Clone)", ""));
        // a record no cell shows: nothing
        ClientSeams.Current.MechaScreens.MechaPanel.ShowChangeEffect(new PFighter { fighterID = 1 });
    }
}
