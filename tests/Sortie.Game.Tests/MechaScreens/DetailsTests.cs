/*
 * Exercises the mecha details panel as a player would meet it, from the shipped tables to the
 * texts, buttons and messages that result. A test creates a MechaFixture, gives the player a
 * single fighter and opens the panel on it through Show, then calls the panel's handlers directly.
 * Results are read from the panel's own fields and from what the fixture records: menu calls, log
 * entries and sent messages. Slides need simulated time from Run, and a server answer reaches the
 * panel only through Deliver, so the order of these calls is part of what is tested.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.MechaScreens;

/// <summary>The mecha details over the shipped template and rows (mecha 1: skins 0, 1, 2; 1002 has no passive word).</summary>
public sealed class DetailsTests
{
    /// <summary>
    /// Replaces the player's whole fighter list before the panel reads it, so a second Show in one
    /// test leaves only the newest fighter. The short Run comes before any assertion, so callers
    /// see the panel after its opening frames.
    /// </summary>
    private static MechaDetailsPanel Show(MechaFixture f, PFighter fighter)
    {
        f.net.Player.fighters = [fighter];
        var panel = f.panels.GetView<MechaDetailsPanel>()!;
        panel.SetMecha(fighter);
        f.Run(0.3f);
        return panel;
    }

    private static string W(string key, params object[] args) => LanguageManager.GetWord(key, args);

    /// <summary>
    /// The five markers form a closed ring: the selected index is the element minus one, and the
    /// lit ones are its two neighbours, wrapping at the ends. Element 1 selects index 0 and lights
    /// 4 and 1; element 5 selects index 4 and lights 3 and 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, new[] { 4, 1 })]
    [InlineData(2, 1, new[] { 0, 2 })]
    [InlineData(3, 2, new[] { 1, 3 })]
    [InlineData(4, 3, new[] { 2, 4 })]
    [InlineData(5, 4, new[] { 3, 0 })]
    public void TheElementRingSelectsTheMechasElementAndLightsTheTwoItMeets(int element, int selected, int[] lit)
    {
        var states = new int[5];
        // For element 1 this gives SELECT, LIGHT, DARK, DARK, LIGHT.
        for (int k = 0; k < 5; k++) states[k] = k == selected ? MechaProperty.SELECT : lit.Contains(k) ? MechaProperty.LIGHT : MechaProperty.DARK;
        // element = role row property: mecha 1 skin 0 (1), mecha 4 (2), mecha 2 (3), mecha 3 (4), mecha 8 (5)
        var (id, skin) = element switch { 1 => (1u, 0u), 2 => (4u, 1u), 3 => (2u, 1u), 4 => (3u, 1u), _ => (8u, 1u) };
        using var f = new MechaFixture();
        var panel = Show(f, MechaFixture.Fighter(id, skin, 4, 1));
        Assert.Equal(states, panel.markers.Select(m => m.status));
        Assert.True(panel.markers[selected].infoShown);
        Assert.Equal(W("MechaDetailsPanel.kezhi") + "\n25%", panel.markers[selected].relationText);
        // Which slot is centred is checked only after this further Run, whereas the marker states
        // above already hold once Show returns.
        f.Run(2f);
        Assert.Same(panel.markers[selected].slot, panel.ring!.centeredObject);
    }

    [Fact]
    public void TheWhereToGetTextFollowsTheKindOfItsRowAndIsEmptyForAnOwnedSkin()
    {
        using var f = new MechaFixture();
        // skins 0 (owned, kind 0), 1 (kind 3: the achievement awarding goods 31011), 2 (kind 0, sector 11)
        var fighter = MechaFixture.Fighter(1, 0, 4, 1, null, 0, 1, 2);
        var panel = Show(f, fighter);
        Assert.Equal("", panel.GetInfoContent());
        panel.SetCurrentMechaOBJ(fighter.skinList[2]);
        string sector = W("Sector11");
        Assert.Equal(W("HangarPanel.getinfo", W("MechaDetailsPanel.getStart1", ColorUtil.GetBlueStr(sector))), panel.GetInfoContent());
        panel.SetCurrentMechaOBJ(fighter.skinList[1]);
        string record = W("AchieveData.2601", 0, 3);
        // The achievement word is filled with progress 0 and target 3, and the panel must drop the
        // "0/" so that only the target remains: "0/3" reads "3". The replacement is made on the
        // inner sentence, before it goes into the outer one.
        Assert.Equal(W("HangarPanel.getinfo", W("MechaDetailsPanel.getInfo", ColorUtil.GetBlueStr(record)).Replace("0/", "")), panel.GetInfoContent());
        Assert.DoesNotContain("0/", panel.GetInfoContent());
        Assert.Equal("Notobtained_open", panel.overlayState);
        // kind 1 (mecha 3: sector 13 at difficulty 2) and kind 2 (mecha 4: "getWay1")
        var three = Show(f, MechaFixture.Fighter(3, 1, 3, 0));
        Assert.Equal(W("HangarPanel.getinfo", W("MechaDetailsPanel.getStart2", ColorUtil.GetBlueStr(W("Sector13")), ColorUtil.GetBlueStr(W("SectorInfoPanel.diff2")))), three.GetInfoContent());
        var four = Show(f, MechaFixture.Fighter(4, 1, 2, 0));
        Assert.Equal(W("HangarPanel.getinfo", W("MechaDetailsPanel.getWay1")), four.GetInfoContent());
    }

    /// <summary>Every skin of the shipped rows, seen before it is owned, says where it is obtained.</summary>
    public static TheoryData<uint, uint> ShippedSkins()
    {
        // The fixture is needed although nothing reads f: the rows come from the DataCenter
        // singleton it sets up. Only plain ids leave this method, so the cases stay valid once the
        // fixture is disposed.
        using var f = new MechaFixture();
        var data = new TheoryData<uint, uint>();
        // Rows without a skill yield no case. Sorting by unikey keeps the order of the cases
        // stable.
        foreach (var row in DataCenter.Instance.getDicByType<Sortie.Data.Records.SysRoleData>()!.Values.Where(r => r.skill.Count > 0).OrderBy(r => r.unikey))
            data.Add(row.id, row.skinID);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedSkins))]
    public void A_skin_not_owned_names_where_it_is_obtained(uint id, uint skin)
    {
        using var f = new MechaFixture();
        var panel = Show(f, MechaFixture.Fighter(id, skin, 2, 0));
        string text = panel.GetInfoContent();
        Assert.StartsWith(W("HangarPanel.getinfo", "").TrimEnd(), text);
        // The outer sentence with an empty argument is the shortest text possible, so anything
        // longer proves that a way was filled in.
        Assert.True(text.Length > W("HangarPanel.getinfo", "").Length, $"mecha {id} skin {skin}: \"{text}\" names no way");
        Assert.DoesNotContain(f.ui.host.log.Entries, e => e.Message.Contains("gives no way", StringComparison.Ordinal));
    }

    [Fact]
    public void A_row_with_no_way_to_obtain_leaves_the_line_out_and_says_so()
    {
        using var f = new MechaFixture();
        var row = DataCenter.Instance.getSysVoByID<Sortie.Data.Records.SysRoleData>(2002u, false)!;
        // Row keys are the mecha id times 1000 plus the skin, so 2002 is mecha 2, skin 2. The list
        // is emptied on the row the DataCenter hands out, and this must happen before Show,
        // because the panel builds its line from that row.
        row.get_desc = [];
        var panel = Show(f, MechaFixture.Fighter(2, 2, 2, 0));
        Assert.Equal("", panel.GetInfoContent());
        Assert.Contains(f.ui.host.log.Entries, e => e.Message.Contains("role 2002 gives no way to obtain skin 2", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(12, 3, "[系列机体]")]
    [InlineData(2, 3, "[当前机体]出战时")]
    public void ExtraValuesGoBehindTheSeriesOrTheCurrentPrefix(uint first, uint second, string prefix)
    {
        using var f = new MechaFixture(); // the shipped Chinese words
        var values = new List<PKv> { new() { key = first, val = 5 }, new() { key = second, val = 7 } };
        // The prefix stands once, in front of the first value, and the values follow without a
        // separator. Keys 12 and 2 both use the word PropertyExtra2 (12 % 10 = 2); only the prefix
        // tells them apart.
        Assert.Equal(prefix + W("PropertyExtra" + (first % 10), "5") + W("PropertyExtra3", "7"), MechaDetailsPanel.OtherValueText(values));
        // An empty list gives no text at all, not a lone prefix.
        Assert.Equal("", MechaDetailsPanel.OtherValueText([]));
    }

    [Fact]
    public void OneSkillHidesTheFirstPanelTwoPlaceBoth()
    {
        using var f = new MechaFixture();
        var two = Show(f, MechaFixture.Fighter(1, 0, 4, 1));
        Assert.True(two.firstSkillPanel!.activeSelf);
        Assert.Equal(-326f, two.secondSkillPanel!.transform.localPosition.Y);
        var one = Show(f, MechaFixture.Fighter(8, 1, 4, 1));        // role 8001 has one skill
        Assert.False(one.firstSkillPanel!.activeSelf);
        // With the first panel hidden, the second moves up by 70, from -326 to -256.
        Assert.Equal(-256f, one.secondSkillPanel!.transform.localPosition.Y);
        // no passive word: the firepower line with value 5 of 1002
        var fighter = MechaFixture.Fighter(1, 2, 4, 1, null, 2);
        var passive = Show(f, fighter);
        Assert.Equal(W("MechaDetailsPanel.poweradd", "5"), passive.passiveText);
    }

    [Fact]
    public void ArrowsSlideBetweenSkinsTheTextsChangeAfterTheSlideAndADoubleTapMovesOnce()
    {
        using var f = new MechaFixture();
        var model = new GameObject("model");
        // The slide moves this transform, so it has to be in place before the arrows are used.
        f.menu.model = model.transform;
        var single = Show(f, MechaFixture.Fighter(2, 1, 4, 1));
        Assert.False(single.preShown || single.nextShown);

        // Wearing the middle one of three skins opens the panel at index 1, where both arrows have
        // somewhere to go.
        var fighter = MechaFixture.Fighter(1, 1, 4, 1, null, 0, 1, 2);
        var panel = Show(f, fighter);
        Assert.Equal(1, panel.currentIndex);
        Assert.True(panel.preShown && panel.nextShown);
        panel.NextHandle();
        panel.NextHandle();                                        // ignored: a slide runs
        // The skin in view is still the old one here, since it changes only when the slide has
        // run.
        Assert.Equal(1u, panel.currentSkin!.skin);
        f.Run(0.05f);
        Assert.True(model.transform.localPosition.X > 0);         // the old model leaves to the right
        f.Run(0.3f);
        Assert.Equal((2, 2u), (panel.currentIndex, panel.currentSkin!.skin));
        Assert.Equal(0f, model.transform.localPosition.X, 3);
        Assert.False(panel.nextShown);
        Assert.Contains("SetCecha 1 2", f.menu.Calls);
        // the worn skin 1 is owned and in view: the note shows, the use button hides; skin 2 is not owned
        Assert.False(panel.useShown);
        panel.PreHandle();
        f.Run(0.4f);
        Assert.Equal(1u, panel.currentSkin!.skin);
        Assert.True(panel.selectShown);
        Assert.False(panel.useShown);
    }

    [Fact]
    public void AnotherOwnedSkinOffersTheUseButtonAndTheReplyMovesTheNote()
    {
        using var f = new MechaFixture();
        var fighter = MechaFixture.Fighter(1, 0, 4, 1, null, 0, 1, 2);
        // Ownership is set on the skin's record before Show. Skin 1 is then owned but not worn,
        // the one state in this test that offers the use button.
        fighter.skinList[1].isOwn = true;
        var panel = Show(f, fighter);
        panel.SetCurrentMechaOBJ(fighter.skinList[1]);
        Assert.True(panel.useShown);
        Assert.False(panel.selectShown);
        panel.ChangeSkin();
        panel.ChangeSkin();                                        // waits for the reply
        Assert.Single(f.link.Sent);
        // Code 0 with the new skin in the fighter is enough to switch button and note; the test
        // does not select the skin again.
        f.Deliver(new FighterChangeSkin_S2C_3_8 { code = 0, fighter = new PFighter { fighterID = 1, skin = 1 } });
        Assert.False(panel.useShown);
        Assert.True(panel.selectShown);
    }

    /// <summary>The floating tips shown, oldest first.</summary>
    private static List<string> Tips(MechaFixture f) =>
        f.ui.root.transform.Find("Layer/TopLayerContainer/MsgPanel")!.gameObject.GetComponentsInChildren<Sortie.Framework.UI.UILabel>(false).Select(l => l.text).ToList();

    /// <summary>
    /// Each step isolates one check. Level 5 with a skin not owned must give the level tip, which
    /// proves that the level is tested first; level 1 with an owned skin gives the second tip. Only
    /// level 1 with a skin not owned sends a request.
    /// </summary>
    [Fact]
    public void TheUnlockRefusesInOrderThenSendsTheLevelUp()
    {
        using var f = new MechaFixture();
        var fighter = MechaFixture.Fighter(1, 0, 4, 1, null, 0, 1);
        var panel = Show(f, fighter);
        fighter.level = 5;                                         // at the highest level, even on a skin not owned
        panel.SetCurrentMechaOBJ(fighter.skinList[1]);
        panel.LevelUpHandle(null);
        fighter.level = 1;                                         // an owned skin in view
        panel.SetCurrentMechaOBJ(fighter.skinList[0]);
        panel.LevelUpHandle(null);
        Assert.Empty(f.link.Sent);
        Assert.Equal([W("MechaDetailsPanel.maxlevel"), W("MechaDetailsPanel.nostrength")], Tips(f));
        panel.SetCurrentMechaOBJ(fighter.skinList[1]);
        panel.LevelUpHandle(null);
        panel.LevelUpHandle(null);                                 // waits for the reply
        Assert.Single(f.link.Sent.OfType<Sortie.Protocol.Messages.Requests.FighterLevelUp_C2S_3_5>(), r => r.fighterID == 1 && r.skin == 1);
        // Counting all messages, not just level-up requests, also rules out that a refusal or the
        // repeated call sent something else.
        Assert.Single(f.link.Sent);
    }

    [Fact]
    public void TheStrengthenButtonShowsOnlyForAnOwnedMecha()
    {
        using var f = new MechaFixture();
        Show(f, MechaFixture.Fighter(4, 1, 2, 0));
        // Only the latest ShowLeftBtn call counts, since it decides what the player sees; other
        // recorded menu calls are filtered out.
        Assert.Equal("ShowLeftBtn False", f.menu.Calls.Last(c => c.StartsWith("ShowLeftBtn", StringComparison.Ordinal)));
        Show(f, MechaFixture.Fighter(1, 0, 4, 1));
        Assert.Equal("ShowLeftBtn True", f.menu.Calls.Last(c => c.StartsWith("ShowLeftBtn", StringComparison.Ordinal)));
    }
}
