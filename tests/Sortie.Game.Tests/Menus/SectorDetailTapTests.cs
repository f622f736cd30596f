using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Net;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Menus;

/// <summary>The sector detail as a player taps it: its refusals, its tutorial branches, its lock and its description.</summary>
public sealed class SectorDetailTapTests
{
    /// <summary>
    /// One player and what is tapped on the detail of sector 11. Before it opens the menu's
    /// prompt chain may run (its dialog answered with <see cref="Prompt"/>'s button); then the taps,
    /// then what shows: the dialog's text, the floating tips, the mode and difficulty chosen.
    /// </summary>
    public sealed record Case(string Name, uint Wave, uint RankLvl, uint RankScore, DateTime ServerDate, string? Prompt, string[] Taps,
        string? Dialog, string? Tip, uint Mode, uint Diff, Action<SectorInfoPanel>? Also = null)
    {
        public override string ToString() => Name;
    }

    private static readonly DateTime Monday = new(2026, 12, 21, 12, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Friday = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);

    private static string W(string key) => LanguageManager.GetWord(key);

    /// <summary>A case's dialog or tip: a word key.</summary>
    private static string? Text(string? key) => key is null ? null : W(key);

    public static TheoryData<Case> Cases() => new()
    {
        // The ranked mode before difficulty 0 is cleared (wave 25 with no boss left).
        new("ranked before the first difficulty", 24, 3, 0, Friday, null, ["modes/mode2"], "SectorInfoPanel.passFirst", null, 1, 0),
        // The weekly mode: the rank test comes first, then the window Thursday 05:00 to Sunday.
        new("weekly below rank level 2", 30, 1, 0, Friday, null, ["modes/mode3"], "SectorInfoPanel.nodiff6_type1", null, 1, 0),
        new("weekly on a Monday", 30, 3, 0, Monday, null, ["modes/mode3"], "SectorInfoPanel.nodiff6_type2", null, 1, 0),
        new("weekly on a Friday", 30, 3, 0, Friday, null, ["modes/mode3"], null, null, 2, 6, p =>
        {
            Assert.False(p.FindChild("diff")!.activeSelf);
            Assert.True(p.FindChild("bt_rule")!.activeSelf);
        }),
        // A difficulty above the rank level: the tip, and the toggle of the current one is on again.
        new("difficulty above the rank level", 30, 2, 1, Friday, null, ["modes/mode2", "diff/4"], null, "SectorInfoPanel.noRank", 2, 2, p =>
        {
            Assert.True(p.diffToggles[1]!.value);
            Assert.False(p.diffToggles[3]!.value);
        }),
        new("difficulty at the rank level", 30, 3, 1, Friday, null, ["modes/mode2", "diff/3"], null, null, 2, 3),
        new("coming soon", 30, 3, 0, Friday, null, ["modes/mode4"], null, "ComingSoon", 1, 0),
        // Rank level 5: one star marker, lit, and the star count.
        new("rank level 5 stars", 30, 5, 7, Friday, null, ["modes/mode2"], null, null, 2, 5, p =>
        {
            Assert.Equal([true, false, false], Enumerable.Range(1, 3).Select(i => p.FindChild($"diff/stars/{i}")!.activeSelf));
            Assert.True(p.FindChild("diff/stars/1/ok")!.activeSelf);
            Assert.False(p.FindChild("diff/stars/1/no")!.activeSelf);
            Assert.Equal("7", p.FindInChild<UILabel>("diff/starCount")!.text);
            Assert.True(p.FindChild("diff/starCount")!.activeSelf);
        }),
        new("rank level 3 stars", 30, 3, 2, Friday, null, ["modes/mode2"], null, null, 2, 3, p =>
        {
            Assert.Equal(LanguageManager.GetWord("SectorInfoPanel.rankLevel", W("SectorInfoPanel.level3")), p.FindInChild<UILabel>("diff/rankLevel")!.text);
            Assert.Equal([true, true, false], Enumerable.Range(1, 3).Select(i => p.FindChild($"diff/stars/{i}/ok")!.activeSelf));
            Assert.False(p.FindChild("diff/starCount")!.activeSelf);
        }),
        // The mode tutorial, taken from its prompt ("no" still sets it): the buttons show though no
        // mode is offered yet, the description asks for one, and a mode tap ends the lesson with its dialog.
        new("mode tutorial", 0, 1, 0, Friday, "okAndCancel/bt_CANCEL", ["modes/mode1"], "SectorInfoPanel.coachmode", null, 1, 0, p =>
        {
            Assert.All(p.modeButtons, b => Assert.True(b!.activeSelf));
            Assert.Null(p._coachEffect);
        }),
        // The rules tutorial: the ranked tap moves the pointer from the ranked button to the rules button.
        new("rules tutorial", 30, 3, 0, Friday, "okAndCancel/bt_CANCEL", ["modes/mode2"], null, null, 2, 3, p =>
            Assert.Same(p.FindChild("bt_rule")!.transform, p._coachEffect!.transform.parent)),
    };

    private static string? DialogText(MenuFixture f) =>
        f.ui.FindView<ConfirmPanel>() is { isOpen: true } c ? c.FindInChild<UILabel>("content/YOU WILL LOSE YOUR SHIP!")!.text : null;

    private static List<string> Tips() =>
        API.UIRoot!.transform.Find("Layer/TopLayerContainer/MsgPanel")!.gameObject.GetComponentsInChildren<UILabel>()
            .Where(l => l.gameObject.activeInHierarchy).Select(l => l.text).ToList();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Refusals_and_tutorial_branches_of_the_detail_as_the_player_taps(Case c)
    {
        using var f = new MenuFixture();
        var player = f.Net.Player;
        player.myDiffInfo = [new PDiffProgress { wave = c.Wave, ratio = 0 }];
        player.rank = new PRank { rankLvl = c.RankLvl, rankScore = c.RankScore };
        ServerTime.Instance.SetTime(c.ServerDate.Ticks);
        // Only the prompt a case is about is still pending.
        foreach (string mark in new[] { "CoachSquare", "CoachStrength", "CoacheMecha", "coachBlackhold", "CoachCollect", "CoachGuidance" })
            Settings.SetInt(mark + player.id.ToString(CultureInfo.InvariantCulture), 1);
        Settings.SetInt("CoachMode" + player.id.ToString(CultureInfo.InvariantCulture), c.Prompt is not null && c.Wave == 0 ? 0 : 1);
        Settings.SetInt("coachPass" + player.id.ToString(CultureInfo.InvariantCulture), c.Prompt is not null && c.Wave > 0 ? 0 : 1);
        var model = GameInfoModel.Instance;
        model.SelectSector = 0;
        model.SelectSectoring = 11;
        if (c.Prompt is not null)
        {
            CoachController.Instance.CheckCoach();
            f.Run(0.5f);
            f.Tap(f.Panel<ConfirmPanel>(), c.Prompt);
            f.Run(0.5f);
        }
        SectorInfo.instance!.ShowAndActiveCamera();
        f.ui.OpenView<SectorInfoPanel>(true);
        f.Run(0.6f);
        var panel = f.Panel<SectorInfoPanel>();
        foreach (string path in c.Taps) f.Tap(panel, path);
        f.Run(0.3f);

        Assert.Equal(Text(c.Dialog), DialogText(f));
        if (c.Tip is null) Assert.Empty(Tips());
        else Assert.Equal([Text(c.Tip)!], Tips());
        Assert.Equal((c.Mode, c.Diff), (model.SelectMode, model.SelectDiff));
        c.Also?.Invoke(panel);
        if (c.Dialog == "SectorInfoPanel.coachmode")
        {
            // Its OK ends the mode lesson for good.
            f.Tap(f.Panel<ConfirmPanel>(), "ok/bt_OK");
            Assert.True(CoachController.Instance.HasCoachMode());
            Assert.False(CoachController.Instance.coachMode);
        }
    }

    [Theory]
    // sector 11 active, sector 12 active, sector viewed -> condition shown, start label word, start enabled
    [InlineData(true, true, 12u, false, "SectorInfoPanel.fight", true)]
    [InlineData(true, false, 12u, false, "SectorInfoPanel.fight", true)]   // the next to unlock
    [InlineData(false, false, 12u, true, "SelectSectorPanel.unopen", false)] // waits for sector 11
    [InlineData(false, false, 11u, false, "SectorInfoPanel.fight", true)]
    public void The_unlock_condition_shows_only_on_a_sector_that_cannot_start(bool active11, bool active12, uint viewed, bool condition, string startWord, bool enabled)
    {
        using var f = new MenuFixture();
        var player = f.Net.Player;
        player.sectors.Find(s => s.sectorID == 11)!.isActive = active11;
        player.sectors.Find(s => s.sectorID == 12)!.isActive = active12;
        for (uint id = 13; id <= 16; id++) player.sectors.Find(s => s.sectorID == id)!.isActive = false;
        GameInfoModel.Instance.SelectSectoring = viewed;
        SectorInfo.instance!.ShowAndActiveCamera();
        f.ui.OpenView<SectorInfoPanel>(true);
        f.Run(0.6f);
        var panel = f.Panel<SectorInfoPanel>();
        Assert.Equal(condition, panel.FindChild("lock")!.activeInHierarchy);
        Assert.Equal(W("SectorDesc" + viewed), panel.FindInChild<UILabel>("lock/text")!.text);
        Assert.Equal(W(startWord), panel.FindInChild<UILabel>("bt_start/label")!.text);
        Assert.Equal(enabled, panel._start!.isEnabled);
    }

    [Theory]
    // every sector passed, first wave, mode tutorial prompt answered -> mode buttons shown, the description
    [InlineData(false, 0u, false, false, "SectorInfoPanel.sector11")] // a new player: no modes yet
    [InlineData(true, 0u, true, true, "SectorInfoPanel.pickMode")]    // the mode tutorial shows them
    [InlineData(true, 3u, false, true, "GuidancePanel.diffdesc10")]   // offered: the normal mode is chosen
    public void The_description_asks_for_a_mode_only_while_mode_buttons_show(bool allPassed, uint wave, bool tutorial, bool buttons, string key)
    {
        using var f = new MenuFixture();
        var player = f.Net.Player;
        player.myDiffInfo = [new PDiffProgress { wave = wave }];
        if (!allPassed)
            foreach (var sector in player.sectors) sector.isActive = sector.sectorID == 21;
        foreach (string mark in new[] { "CoachSquare", "CoachStrength", "CoacheMecha", "coachPass", "coachBlackhold", "CoachCollect" })
            Settings.SetInt(mark + player.id.ToString(CultureInfo.InvariantCulture), 1);
        GameInfoModel.Instance.SelectSectoring = 11;
        if (tutorial)
        {
            CoachController.Instance.CheckCoach();
            f.Run(0.5f);
            f.Tap(f.Panel<ConfirmPanel>(), "okAndCancel/bt_CANCEL");
            f.Run(0.5f);
        }
        SectorInfo.instance!.ShowAndActiveCamera();
        f.ui.OpenView<SectorInfoPanel>(true);
        f.Run(0.6f);
        var panel = f.Panel<SectorInfoPanel>();
        Assert.All(panel.modeButtons, b => Assert.Equal(buttons, b!.activeSelf));
        // The modes' title shows with the buttons only, and every button reads its mode.
        Assert.Equal(buttons, panel.FindChild("descTitle")!.activeSelf);
        Assert.All(panel.modeButtons, b => Assert.NotEqual("", b!.GetComponentInChildren<UILabel>(true)!.text.Trim()));
        string expected = key == "SectorInfoPanel.pickMode" ? LanguageManager.GetWord(key, W("Sector11")) : W(key);
        Assert.Equal(expected, panel._desc!.text);
    }

    [Fact]
    public void In_every_table_a_sectors_own_line_leaves_the_ask_for_a_mode_to_the_mode_buttons()
    {
        using var f = new MenuFixture(loadScene: false);
        foreach (string language in new[] { "ZH", "TW", "EN", "KR", "JP" })
        {
            LanguageManager.SetUp(language);
            var words = LanguageManager.GetWords();
            Assert.True(words.TryGetValue("SectorInfoPanel.pickMode", out string? pick) && pick.StartsWith("{0}", StringComparison.Ordinal), language + ": the ask names the sector first");
            string ask = pick![3..];
            foreach (uint sector in new uint[] { 11, 12, 13, 14, 15, 16, 21 })
                Assert.DoesNotContain(ask, words["SectorInfoPanel.sector" + sector.ToString(CultureInfo.InvariantCulture)]);
        }
    }
}
