/*
 * Tests the hangar panel, where a mecha's abilities are raised tab by tab. Open gives the player
 * one mecha and a purse, opens the panel and turns the ring to a tab; the tests then read the
 * state, words, price and bar that the tab shows. Purchases go through Upgrate to the connection
 * double, and a delivered reply raises the level. Other tests cover the order in which the model
 * and the UI are drawn, and the timed way back to the details.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.MechaScreens;

/// <summary>Strengthening over the shipped template and rows (mecha 1 skin 0: maxima 16, 15, 6, 8, 10, 15, 0, 0).</summary>
public sealed class StrengtheningTests
{
    /// <summary>
    /// Each ability at its maximum for mecha 1 with skin 0, which is what makes the awakening on
    /// tab 6 available.
    /// </summary>
    private static readonly uint[] Full = [16, 15, 6, 8, 10, 15, 0, 0];

    /// <summary>
    /// The default gold and chips are ample, so a test that leaves them alone is not stopped by the
    /// price. The second of running time lets the ring settle on the tab.
    /// </summary>
    private static HangarPanel Open(MechaFixture f, PFighter fighter, int tab, uint gold = 100000, uint chips = 100)
    {
        f.net.Player.fighters = [fighter];
        f.net.Player.gold = gold;
        f.net.Player.chips = chips;
        var panel = f.Open<HangarPanel>();
        panel.SetFighter(fighter);
        panel.ring!.CenterOn(panel.tabs[tab].gameObject);
        f.Run(1f);
        return panel;
    }

    /// <summary>
    /// Expected texts are looked up by key, so the tests hold whatever the language table says.
    /// </summary>
    private static string W(string key) => LanguageManager.GetWord(key);

    /// <summary>
    /// Full at mecha level 4 and full at level 5 are different states with the same word. On tab 6
    /// the sixth ability decides: 14 of 15 leaves the awakening inactive, 15 of 15 allows it.
    /// </summary>
    public static TheoryData<int, uint[], uint, uint, string, bool, string> States => new()
    {
        // tab, levels, mecha level → state, state word, button shown, button word
        { 0, [3, 1, 0, 0, 0, 0, 0, 0], 1, HangarPanel.CAN_UPGRATE, "HangarPanel.upneed", true, "MechaDetailsPanel.levelup" },
        { 0, [16, 1, 0, 0, 0, 0, 0, 0], 4, HangarPanel.FULL_PHASE, "HangarPanel.full", false, "MechaDetailsPanel.levelup" },
        { 0, [16, 1, 0, 0, 0, 0, 0, 0], 5, HangarPanel.FULL_LEVEL, "HangarPanel.full", false, "MechaDetailsPanel.levelup" },
        { 6, [16, 15, 6, 8, 10, 14, 0, 0], 1, HangarPanel.UN_ACTIVE, "HangarPanel.5active", false, "MechaDetailsPanel.active" },
        { 6, Full, 1, HangarPanel.CAN_ACTIVE, "HangarPanel.canactive", true, "MechaDetailsPanel.active" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheChosenTabDecidesStateWordsAndButton(int tab, uint[] levels, uint mechaLevel, uint state, string word, bool button, string buttonWord)
    {
        using var f = new MechaFixture();
        var fighter = MechaFixture.Fighter(1, 0, 4, 1, levels);
        // The Fighter helper gives owned mechas level 1, so the level under test is set
        // afterwards.
        fighter.level = mechaLevel;
        var panel = Open(f, fighter, tab);
        Assert.Equal(tab, panel.type);
        Assert.Equal((state, W(word), button, W(buttonWord)), (panel.status, panel.stateText, panel.button!.activeSelf, panel.buttonText));
        // The price is shown exactly when the button is.
        Assert.Equal(button, panel.priceGroup!.activeSelf);
    }

    [Fact]
    public void AnActivatedAwakeningSaysSoAndHasNoButtonOrBar()
    {
        using var f = new MechaFixture();
        // The 1 at index 6 marks the awakening as already activated.
        var panel = Open(f, MechaFixture.Fighter(1, 0, 4, 1, [16, 15, 6, 8, 10, 15, 1, 0]), 6);
        Assert.Equal(W("HangarPanel.hasactive"), panel.stateText);
        Assert.False(panel.button!.activeSelf);
        Assert.False(panel.bar!.gameObject.activeSelf);
        Assert.False(panel.progressShown);               // maximum 0: no level text
    }

    [Theory]
    [InlineData(1u, 0, 3u, "3/16", 425, 1)]             // one gold pair: the price group at x 50
    [InlineData(1u, 0, 9u, "9/16", 425, 2)]             // gold and chips from level 8: at x 0
    [InlineData(2u, 2, 4u, "4/8", 566, 1)]              // 8 × 425 / 6
    public void TheBarLengthFillAndPriceFollowTheTab(uint mecha, int tab, uint level, string progress, int length, int pairs)
    {
        using var f = new MechaFixture();
        var levels = new uint[] { 10, 1, 0, 0, 0, 0, 0, 0 };
        levels[tab] = level;
        // Skin 0 goes with mecha 1 and skin 1 with mecha 2, so that each has shipped rows to read
        // its maxima from.
        var fighter = MechaFixture.Fighter(mecha, mecha == 1 ? 0u : 1u, 4, 1, levels);
        var panel = Open(f, fighter, tab);
        // For a maximum of 8 the length is 8 × 425 / 6 = 566.67, cut to 566.
        Assert.Equal((progress, length), (panel.progressText, panel.barLength));
        Assert.Equal(level / (float)panel.mymax, panel.bar!.value, 3);
        Assert.Equal(pairs, panel.priceCells.Count(c => c.shown));
        Assert.Equal(pairs == 1 ? 50f : 0f, panel.priceGroup!.transform.localPosition.X);
        Assert.Equal(10000u, panel.priceCells[0].goodsId);
        // The price is that of the next level: 400 gold from level 3, 1000 from level 9.
        Assert.Equal(100 * (level + 1), panel.priceCells[0].amount);
        // The chips follow the level less six, so level 9 asks for 3.
        if (pairs == 2) Assert.Equal((10013u, level - 6), (panel.priceCells[1].goodsId, panel.priceCells[1].amount));
    }

    [Fact]
    public void ABuySendsOnceUntilTheReplyAndTheFillStartsWhereTheLastEnded()
    {
        using var f = new MechaFixture();
        var fighter = MechaFixture.Fighter(1, 0, 4, 1, [8, 1, 0, 0, 0, 0, 0, 0]);
        var panel = Open(f, fighter, 0);
        // Level 8 of 16 gives 0.5, the value from which the next fill must start.
        Assert.Equal(0.5f, panel.preValue, 3);
        panel.Upgrate(null);
        panel.Upgrate(null);                               // a double tap buys once
        Assert.Single(f.link.Sent);
        Assert.Equal((1u, 0u, (byte)0), f.link.Sent.OfType<FighterUpgrade_C2S_3_6>().Select(r => (r.fighterID, r.skin, r.type)).Single());
        // The reply alone raises the level from 8 to 9 here; no roster push is delivered.
        f.Deliver(new FighterUpgrade_S2C_3_6 { code = 0, fighterID = 1, skin = 0, type = 0 });
        Assert.Equal(9u, fighter.ability[0]);
        f.Run(0.2f);
        // half way from the last fill 8/16 to 9/16
        Assert.InRange(panel.bar!.value, 0.51f, 0.555f);
        f.Run(0.5f);
        Assert.Equal(9 / 16f, panel.bar.value, 3);
        Assert.Equal("9/16", panel.progressText);
        Assert.NotNull(panel.closeUp);
        Assert.True(panel.closeUp!.transform.Find("xqmesh/effect/part_hp")!.gameObject.activeSelf);
        // Goes through because the reply has ended the wait, which brings the total to two
        // requests.
        panel.Upgrate(null);
        Assert.Equal(2, f.link.Sent.Count);
    }

    [Fact]
    public void TheCloseUpIsALitModelDrawnOverThePanelAndUnderTheTopLayer()
    {
        using var f = new MechaFixture();
        // The client's three UI cameras, as the main scene has them.
        var cameras = new Dictionary<int, UICamera>();
        foreach (var (layer, depth) in new[] { (LayerManager.LowUILayer, 0f), (LayerManager.NormalUILayer, 1f), (LayerManager.TopUILayer, 2f) })
        {
            var cam = new GameObject("camera" + layer).AddComponent<UICamera>();
            // The mask has a single bit, so each camera draws its own layer and no other.
            cam.cullingMask = 1 << layer;
            cam.depth = depth;
            cameras[layer] = cam;
        }
        var panel = Open(f, MechaFixture.Fighter(1, 0, 4, 1), 0);
        var closeUp = panel.closeUp!;
        // Inactive children are included, since a part lit later must be on the model layer as
        // well.
        Assert.All(closeUp.GetComponentsInChildren<Transform>(true), t => Assert.Equal(LayerManager.ModelLayer, t.gameObject.layer));
        Assert.Empty(closeUp.GetComponentsInChildren<UIWidget>(true));
        var body = closeUp.transform.Find("xqmesh/body")!.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(body);
        Assert.Contains(body, r => r.sharedMaterial?.shaderName == "Standard");
        // None of the UI cameras covers the model layer, so the close-up depends on the panel's
        // own camera.
        Assert.Null(UICamera.FindCameraForLayer(LayerManager.ModelLayer));

        var camera = panel.modelCamera!.modelCamera!;
        Assert.True(camera.isActiveAndEnabled && camera.DrawsLayer(LayerManager.ModelLayer));
        var panelCamera = UICamera.FindCameraForLayer(panel.gameObject.layer)!;
        Assert.NotSame(cameras[LayerManager.TopUILayer], panelCamera);
        f.Run(0.1f);
        var order = new FrameDrawOrder();
        var list = f.ui.host.run.Service<UIDrawList>();
        order.Build(f.ui.host.run.Service<RenderRegistry>().cameras, list);
        var steps = order.steps.ToArray();
        int model = Array.FindIndex(steps, s => s.camera == camera);
        // A step without a camera is a run of UI drawing, recognised by the depth of its UI
        // camera.
        int panelRun = Array.FindIndex(steps, s => s.camera is null && s.depth == panelCamera.depth);
        // The lower bound also rejects -1, the result when no such step is found; the upper bound
        // puts the panel before the model.
        Assert.InRange(panelRun, 0, model - 1);
        // What follows the model must lie deeper than the panel's camera, which leaves room for
        // the top layer but not for more of the panel.
        Assert.All(steps.Skip(model + 1), s => Assert.True(s.depth > panelCamera.depth));
        // The model stands on its holder: the camera sees UI world space.
        var holder = closeUp.transform.parent!.GetComponent<UIWidget>()!;
        var seen = camera.WorldToScreenPoint(closeUp.transform.position);
        Assert.Equal(holder.screenRect.center.X, seen.X, 1);
        Assert.Equal(holder.screenRect.center.Y, seen.Y, 1);

        // A closed panel is only deactivated: its camera then draws nothing.
        f.panels.CloseView<HangarPanel>(false, null);
        f.Run(0.1f);
        order.Build(f.ui.host.run.Service<RenderRegistry>().cameras, list);
        // The order is built anew after the closing, then searched for the camera object kept from
        // when the panel was open.
        Assert.DoesNotContain(order.steps.ToArray(), s => s.camera == camera);
    }

    [Fact]
    public void TooLittleGoldSendsNothing()
    {
        using var f = new MechaFixture();
        // Level 3 to 4 costs 100 × 4 = 400, so 399 is one short.
        var panel = Open(f, MechaFixture.Fighter(1, 0, 4, 1, [3, 1, 0, 0, 0, 0, 0, 0]), 0, gold: 399);
        panel.Upgrate(null);
        Assert.Empty(f.link.Sent);
    }

    [Fact]
    public void ATabChangeSoundsOnceAndLightsExactlyItsParts()
    {
        using var f = new MechaFixture();
        var fighter = MechaFixture.Fighter(1, 0, 4, 1);
        var panel = Open(f, fighter, 0);
        panel.ring!.CenterOn(panel.tabs[1].gameObject);
        f.Run(1f);
        Assert.Equal(1, panel.type);
        var parts = panel.closeUp!.transform.Find("xqmesh/effect")!;
        // Goes through the direct children and keeps the active ones, so a part left lit from tab
        // 0 would appear in the list and fail the comparison.
        var lit = Enumerable.Range(0, parts.childCount).Select(parts.GetChild).Where(t => t.gameObject.activeSelf).Select(t => t.gameObject.name);
        Assert.Equal(["part_shield"], lit);
        Assert.Equal(HangarProperty.LIGHT, panel.tabs[1].status);
        Assert.All(panel.tabs.Where(t => t._index != 1), t => Assert.Equal(HangarProperty.DARK, t.status));
        // the same tab again changes nothing
        panel.SetProperty(panel.tabs[1].gameObject);
        Assert.Equal(1, panel.type);
    }

    [Fact]
    public void AMissingAbilityRowShowsNoPriceAndNoButton()
    {
        using var f = new MechaFixture();
        // level 20 of kind 0 has no row
        var panel = Open(f, MechaFixture.Fighter(1, 0, 4, 1, [20, 1, 0, 0, 0, 0, 0, 0]), 0);
        Assert.Null(panel.sysAbilityData);
        Assert.DoesNotContain(panel.priceCells, c => c.shown);
        Assert.False(panel.button!.activeSelf);
        // The log entry names the missing level, which lets a gap in the tables be traced.
        Assert.Contains(f.ui.host.log.Entries, e => e.Message.Contains("no ability row 20"));
    }

    [Fact]
    public void BackWaitsHalfASecondThenFadesClosesAndReopensTheDetails()
    {
        using var f = new MechaFixture();
        var fighter = MechaFixture.Fighter(1, 0, 4, 1);
        f.net.Player.fighters = [fighter];
        // The details get their mecha beforehand, because going back reopens them and they must
        // still show it.
        var details = f.panels.GetView<MechaDetailsPanel>()!;
        details.SetMecha(fighter);
        var panel = Open(f, fighter, 0);
        // Closed here, so that finding the details open at the end can be credited to the way
        // back.
        f.panels.CloseView<MechaDetailsPanel>(false, null);
        panel.BackHandle();
        // Still open at 0.45 s and closed at 0.55 s, which brackets the half-second wait; by 1.05
        // s the details are open.
        f.Run(0.45f);
        Assert.True(panel.isOpen);
        f.Run(0.1f);
        Assert.False(panel.isOpen);
        f.Run(0.5f);
        Assert.True(details.isOpen);
        Assert.Equal(0u, details.currentSkin!.skin);
        // Calls logged before the capsule is shown are skipped, and the next three must then match
        // in this order without a gap.
        Assert.Equal(["ShowCapsule True", "HandleCloseAction", "PlayShowAction"], f.menu.Calls.SkipWhile(c => c != "ShowCapsule True").Take(3));
    }
}
