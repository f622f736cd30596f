using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using Sortie.Game.Battle;

namespace Sortie.Game.Tests.MechaScreens;

/// <summary>The weapon handbook: the stat sheet from the tables, the skin cells, the carousel, the back road and 2_18.</summary>
public sealed class HandbookPanelTests
{
    private static void Book(MechaScreenFixture f, params PHandbook[] entries) => f.net.Player.handbooks = [.. entries];

    private static SysWeaponData Weapon(uint key) => DataCenter.Instance.getSysVoByID<SysWeaponData>(key)!;

    public static TheoryData<uint, bool, string, string, string, string> Stats => new()
    {
        // crit 0.5 on the bullet, boss damage twice the damage, cd 0.25
        { 101000, false, "50%几率暴击\n对首领伤害×2.0", "10.0", "4.0", "直射" },
        // equal damages and no crit; cd 10 shows "-"
        { 101000, true, "无", "14.0", "-", "直射、穿透" },
        // no damage of its own: the bullet its barrage makes names shoot point 9104
        { 102000, false, "无", "9.0", "2.0", "散射" },
        // the first shoot point with damage is the second one of the list
        { 103000, false, "对首领伤害×2.0", "7.0", "2.0", "穿透" },
        // no shoot point has damage, the bullet names none: P0's own damage 0 and no boss line
        { 103000, true, "无", "0.0", "2.0", "穿透、直射" },
    };

    [Theory]
    [MemberData(nameof(Stats))]
    public void TheSheetComputesEachFireModeFromTheTables(uint key, bool rage, string effects, string damage, string speed, string kinds)
    {
        using var f = new MechaScreenFixture();
        Assert.Equal([effects, damage, speed, kinds], HandbookDetailView.StatTexts(Weapon(key), rage, active: true));
    }

    [Fact]
    public void AnUnknownWeaponShowsQuestionMarksAndMissingRowsShowDashesInAnyCulture()
    {
        using var f = new MechaScreenFixture();
        Assert.Equal(["?", "?", "?", "?"], HandbookDetailView.StatTexts(Weapon(101000), false, active: false));
        var broken = new SysWeaponData { id = 990, shootpoint = [424242], type = [1] };
        Assert.Equal(["-", "-", "-", "直射"], HandbookDetailView.StatTexts(broken, false, active: true));
        var noBarrage = new SysWeaponData { id = 991, shootpoint = [20002] };
        DataCenter.Instance.getSysVoByID<SysShootpointData>(20002)!.barrage_list = [0, 777777];
        Assert.Equal("-", HandbookDetailView.StatTexts(noBarrage, false, active: true)[0]);
        var culture = CultureInfo.CurrentCulture;
        try
        {
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("0,5", 0.5f.ToString("F1"));
            Assert.Equal(["10.0", "4.0"], HandbookDetailView.StatTexts(Weapon(101000), false, true)[1..3]);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void SkinCellsFollowTheOwnedSkinsByPosition()
    {
        using var f = new MechaScreenFixture();
        // Weapon 101 has three open rows; the player owns skins 0 and 2 and wears the base.
        Book(f, new PHandbook { id = 101, skin = 0, active = true, skins = [0, 2] }, new PHandbook { id = 10007, active = true, skins = [0] });
        var panel = f.Handbook;
        panel.ShowHandbook();
        var sheet = panel.detail!;
        sheet.SetInfo(f.net.Player.handbooks[0]);
        var (cell1, cell2) = (sheet.weaponSkins[0], sheet.weaponSkins[1]);
        Assert.Equal((WeaponSkinItem.NOT_OWNED, 101001u, "wuqi_a11_wg_1"), (cell1.status, cell1.data!.unikey, cell1.icon!.spriteName));
        Assert.Equal((WeaponSkinItem.OWNED, 101002u, "wuqi_a11_wg_2"), (cell2.status, cell2.data!.unikey, cell2.icon!.spriteName));
        Assert.Equal(HanbookItem.Silhouette, cell1.icon.color);
        Assert.Equal(Color.white, cell2.icon.color);
        Assert.Equal("wuqi_a11", sheet.icon!.spriteName);
        Assert.True(sheet.selectMark!.activeSelf);
        Assert.False(cell2.selectMark!.activeSelf);

        // Only an owned cell asks for its skin; the main icon asks for the base.
        cell1.ChangeWeaponSkin();
        Assert.Empty(f.Sent<SectorChangeWeaponSkin_C2S_2_18>());
        cell2.ChangeWeaponSkin();
        Assert.Equal((101u, 2u), (f.link.LastSent<SectorChangeWeaponSkin_C2S_2_18>().weapon, f.link.LastSent<SectorChangeWeaponSkin_C2S_2_18>().skin));
        // The reply stores the skin and the open sheet redraws.
        f.Deliver(new SectorChangeWeaponSkin_S2C_2_18 { weapon = 101, skin = 2, code = 0 });
        Assert.True(cell2.selectMark.activeSelf);
        Assert.False(sheet.selectMark.activeSelf);

        // A weapon with one row: no skin cells and no chosen mark.
        sheet.SetInfo(f.net.Player.handbooks[1]);
        Assert.All(sheet.weaponSkins, c => Assert.False(c.gameObject!.activeSelf));
        Assert.False(sheet.selectMark.activeSelf);
    }

    [Fact]
    public void AnUnknownEntryStillSendsTheBaseSkinFromItsIcon()
    {
        using var f = new MechaScreenFixture();
        Book(f, new PHandbook { id = 103, active = false, skins = [0] });
        var panel = f.Handbook;
        panel.ShowHandbook();
        var sheet = panel.detail!;
        Assert.Same(f.net.Player.handbooks[0], sheet.GetVo());
        Assert.True(sheet.activeMark!.activeSelf);
        Assert.Equal("怒气消耗：?", sheet.power!.text);
        Assert.All(sheet.weaponSkins, c => Assert.False(c.gameObject!.activeSelf));
        sheet.ClickIcon();
        var sent = f.link.LastSent<SectorChangeWeaponSkin_C2S_2_18>();
        Assert.Equal((103u, 0u), (sent.weapon, sent.skin));
    }

    [Fact]
    public void FocusOnASkinShowsThatRowAloneAndAKeyWithoutARowChangesNothing()
    {
        using var f = new MechaScreenFixture();
        var panel = f.Handbook;
        panel.SetFocus(101002);
        Assert.True(panel.isOpen);
        Assert.True(panel.isFocus);
        Assert.False(panel.carousel!.activeSelf);
        Assert.Equal("针刺步枪·白隼", panel.title!.text);
        var sheet = panel.detail!;
        Assert.Equal("wuqi_a11_wg_2", sheet.icon!.spriteName);
        Assert.Equal("10.0", sheet.normalValues[1]!.text);
        Assert.All(sheet.weaponSkins, c => Assert.False(c.gameObject!.activeSelf));

        var shown = sheet.GetVo();
        panel.SetFocus(777000);
        Assert.Same(shown, sheet.GetVo());
        Assert.Equal("针刺步枪·白隼", panel.title.text);
        Assert.Contains(f.Log(LogLevel.Warning), m => m.Contains("no weapon row 777000"));
    }

    [Fact]
    public void TheCarouselKeepsTheServersOrderLeavesOutWeaponsWithoutRowsAndPlacesCellsOnTheirFirstFill()
    {
        using var f = new MechaScreenFixture();
        Book(f, new PHandbook { id = 102, active = true, skins = [0] }, new PHandbook { id = 777, active = true },
            new PHandbook { id = 101, active = true, skins = [0] }, new PHandbook { id = 103, active = false });
        var panel = f.Handbook;
        panel.ShowHandbook();
        Assert.Equal("武器图签", panel.title!.text);
        Assert.Equal([102u, 101u, 103u], panel.items.Select(i => i.vo!.id));
        Assert.Equal([-280f, -180f, -80f], panel.items.Select(i => i.gameObject!.transform.localPosition.X));
        Assert.All(panel.items, i => Assert.Equal(new Vector3(0.8f), i.gameObject!.transform.localScale));
        Assert.Equal(["蜂群发射器", "针刺步枪", "?"], panel.items.Select(i => i.title!.text));
        Assert.True(panel.items[2].active!.activeSelf);
        Assert.Equal(HanbookItem.Silhouette, panel.items[2].icon!.color);
        Assert.Contains(f.Log(LogLevel.Warning), m => m.Contains("weapon 777 has no weapon row"));

        // A later fill keeps the cells where they stand.
        panel.items[0].gameObject!.transform.localPosition = new Vector3(5, 0, 0);
        panel.ShowHandbook();
        Assert.Equal(5f, panel.items[0].gameObject!.transform.localPosition.X);
    }

    [Fact]
    public void CentringChoosesOneCellShowsItsRecordAndClosingUnchoosesIt()
    {
        using var f = new MechaScreenFixture();
        Book(f, new PHandbook { id = 102, active = true, skins = [0] }, new PHandbook { id = 101, active = true, skins = [0] },
            new PHandbook { id = 103, active = false });
        var panel = f.Handbook;
        panel.ShowHandbook();
        // Nearest the centre at the start: the third cell (x −80).
        Assert.Equal([1, 1, 2], panel.items.Select(i => i.status));
        Assert.Same(f.net.Player.handbooks[2], panel.detail!.GetVo());

        panel.items[0].gameObject!.GetComponent<UICenterOnClick>()!.OnClick();
        Assert.Equal([2, 1, 1], panel.items.Select(i => i.status));
        Assert.Same(f.net.Player.handbooks[0], panel.detail.GetVo());
        f.Run(1f);
        // The clip region stays on screen while the content moves: the cell now stands at the panel's centre.
        Assert.Equal(panel.transform.position.X, panel.items[0].gameObject!.transform.position.X, 1);

        panel.SetProperty(null);
        Assert.Equal([2, 1, 1], panel.items.Select(i => i.status));
        panel.BackHandle();
        Assert.All(panel.items, i => Assert.Equal(HanbookItem.UNSELECT, i.status));
    }

    [Fact]
    public void BackGoesToThePauseScreenInABattleToTheHubOverTheCapsuleElseJustCloses()
    {
        using var f = new MechaScreenFixture();
        Book(f, new PHandbook { id = 101, active = true, skins = [0] });
        var panel = f.Handbook;

        // Menu with the capsule: the hub opens once the close has played.
        f.neighbours.CapsuleShown = true;
        panel.ShowHandbook();
        f.Run(0.5f);
        panel.BackHandle();
        Assert.Empty(f.neighbours.Calls);
        f.Run(0.5f);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(["OpenHub"], f.neighbours.Calls);

        // No capsule: only closed.
        f.neighbours.Calls.Clear();
        f.neighbours.CapsuleShown = false;
        panel.SetFocus(101000);
        f.Run(0.5f);
        panel.BackHandle();
        f.Run(0.5f);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Empty(f.neighbours.Calls);

        // In a battle: the pause screen the weapon entry had closed.
        f.scenes.Fight = true;
        var screens = new Sortie.Game.Tests.Battle.RecordingScreens();
        BattleContext.Current.Screens = screens;
        panel.SetFocus(101000);
        panel.BackHandle();
        Assert.False(panel.isOpen);
        Assert.Equal(["pause"], screens.calls);
    }
}
